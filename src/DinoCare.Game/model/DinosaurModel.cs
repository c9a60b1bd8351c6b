/*
 * Holds plain data without validation: an unset string or list reads as null and an unset number
 * as 0, so readers must allow for both.
 */
namespace DinoCare.Game;

/// <summary>A kind of dinosaur, one per fossil and gene; <c>main_type</c> and <c>sub_type</c> are the indexes in decimal.</summary>
public sealed class DinosaurModel
{
    public string? id { get; set; }

    public int status { get; set; }

    public long ctime { get; set; }

    public long mtime { get; set; }

    public string? name { get; set; }

    /// <summary>
    /// Kept as text, so it needs parsing before it can serve as an index.
    /// </summary>
    public string? main_type { get; set; }

    public string? sub_type { get; set; }

    public string? character { get; set; }

    public string? introduce { get; set; }

    public string? cover { get; set; }

    /// <summary>
    /// Null when never set, which is distinct from an empty list.
    /// </summary>
    public List<string>? action_id_list { get; set; }

    public List<string>? food_id_list { get; set; }

    public List<string>? toy_id_list { get; set; }

    public string? android_url { get; set; }

    public int android_size { get; set; }

    public string? ios_url { get; set; }

    public int ios_size { get; set; }

    public int amount { get; set; }
}
