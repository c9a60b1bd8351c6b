namespace DinoCare.Game;

/// <summary>The language the texts are shown in.</summary>
public enum LanguageStatus
{
    Chinese = 0,
    English = 1,
}
