namespace DinoCare.Game;

/// <summary>A row of "language": a text by id in Chinese and English, with a note for the table's editors.</summary>
public sealed class LanguageData
{
    public int id { get; set; }

    public string ch { get; set; } = "";

    public string en { get; set; } = "";

    public string note { get; set; } = "";
}
