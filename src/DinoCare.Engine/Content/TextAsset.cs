using System.Text;

namespace DinoCare.Engine.Content;

/// <summary>A text file (the JSON data tables, texts): its UTF-8 bytes and the decoded text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(string name, ReadOnlySpan<byte> utf8)
    {
        Name = name;
        Bytes = utf8.ToArray();
        var body = utf8.StartsWith(Encoding.UTF8.Preamble) ? utf8[Encoding.UTF8.Preamble.Length..] : utf8;
        Text = Encoding.UTF8.GetString(body);
    }

    public string Name { get; }

    public string Text { get; }

    /// <summary>The bytes as stored (including a byte-order mark, if the file has one).</summary>
    public byte[] Bytes { get; }
}
