namespace DinoCare.Game;

/// <summary>
/// One downloadable content file: its id (the file name in the persistent-data folder, the bundle name and the
/// prefix of its settings keys), where to fetch it, its size in bytes as the server declares it, and the
/// server's modification time, which serves as its version.
/// </summary>
public sealed class HotPatchItem
{
    public HotPatchItem(string id, string? url, int size, long time)
    {
        this.id = id;
        this.url = url;
        this.size = size;
        this.time = time;
    }

    public string id { get; set; }

    /// <summary>Empty or absent: nothing to download.</summary>
    public string? url { get; set; }

    public int size { get; set; }

    public long time { get; set; }
}
