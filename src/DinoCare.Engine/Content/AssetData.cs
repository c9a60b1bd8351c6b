namespace DinoCare.Engine.Content;

/// <summary>The stored form of one asset: its name, its format (the file ending, e.g. "png") and its bytes.</summary>
public readonly record struct AssetData(string Name, string Format, ReadOnlyMemory<byte> Bytes);
