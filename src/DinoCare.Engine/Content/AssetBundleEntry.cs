namespace DinoCare.Engine.Content;

/// <summary>One asset listed in a bundle's manifest.</summary>
/// <param name="Name">The asset's name; unique in the bundle together with its kind.</param>
/// <param name="Kind">The <see cref="AssetKind.Name"/> it loads as.</param>
/// <param name="Format">The format its bytes are in (a file ending without the dot, e.g. "png").</param>
/// <param name="Offset">Where its bytes start in the bundle file.</param>
/// <param name="Length">How many bytes it has.</param>
public sealed record AssetBundleEntry(string Name, string Kind, string Format, long Offset, long Length);
