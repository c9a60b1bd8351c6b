/*
 * Holds one entry of the home page's food_list or toy_list, filled by exact JSON member name, so a
 * renamed property would silently keep its default.
 */
namespace DinoCare.Game;

/// <summary>A treat or a toy of the nursery.</summary>
public sealed class NurseryPropModel
{
    public string? id { get; set; }

    /// <summary>
    /// Stays 0 when the answer leaves it out.
    /// </summary>
    public int status { get; set; }

    public long ctime { get; set; }

    public long mtime { get; set; }

    public string? name { get; set; }

    public string? introduce { get; set; }

    public string? cover { get; set; }

    public int friendship { get; set; }

    public int health_point { get; set; }

    public int energy { get; set; }

    public string? android_url { get; set; }

    public string? ios_url { get; set; }

    public int android_size { get; set; }

    public int ios_size { get; set; }
}
