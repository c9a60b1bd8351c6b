/*
 * Describes one entry of the home page's scene_list, with separate links and sizes for Android and
 * iOS; UserView hands the list out unchanged.
 */
namespace DinoCare.Game;

/// <summary>A downloadable scene bundle; "Loading" is the splash bundle.</summary>
public sealed class SceneModel
{
    public string? id { get; set; }

    public int status { get; set; }

    public long ctime { get; set; }

    public long mtime { get; set; }

    public string? name { get; set; }

    public string? android_url { get; set; }

    public int android_size { get; set; }

    public string? ios_url { get; set; }

    public int ios_size { get; set; }
}
