namespace DinoCare.Engine.Content;

/// <summary>An asset turned into bytes for a bundle, with the format they are in.</summary>
public sealed record EncodedAsset(string Format, byte[] Bytes);
