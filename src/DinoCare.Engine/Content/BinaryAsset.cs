namespace DinoCare.Engine.Content;

/// <summary>Raw bytes that a later step decodes (sounds, models): the bytes and the format they were stored as.</summary>
public sealed class BinaryAsset(string name, string format, byte[] bytes)
{
    public string Name { get; } = name;

    /// <summary>The file ending the bytes were stored with, e.g. "glb" or "wav".</summary>
    public string Format { get; } = format;

    public byte[] Bytes { get; } = bytes;
}
