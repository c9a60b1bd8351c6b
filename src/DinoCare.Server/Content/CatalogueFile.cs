namespace DinoCare.Server.Content;

/// <summary>One file of the content folder: its path relative to the folder ("/" separated), its size in
/// bytes and its modification time in Unix seconds, which is also the item's version for the client.</summary>
public sealed record CatalogueFile
{
    public required string Path { get; init; }
    public long Size { get; init; }
    public long Mtime { get; init; }
}
