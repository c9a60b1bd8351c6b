namespace DinoCare.Content.Catalogue;

/// <summary>One bundle the catalogue lists: its path under the content folder, size, MD5 and modification time (Unix seconds).</summary>
public sealed record CatalogueEntry(string Path, long Size, string Md5, long Mtime);
