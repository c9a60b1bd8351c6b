/*
 * Holds one entry of the home page's qte_list; UserView.GetQteModel picks the first one whose type
 * and level both match.
 */
namespace DinoCare.Game;

/// <summary>One outcome ("成功" or "失败") of one mini-game ("玩具转盘" or "抢食").</summary>
public sealed class QteModel
{
    public string? id { get; set; }

    public int status { get; set; }

    public long ctime { get; set; }

    public long mtime { get; set; }

    public string? name { get; set; }

    public string? introduce { get; set; }

    /// <summary>
    /// Compared exactly, case included, with the type asked for.
    /// </summary>
    public string? type { get; set; }

    /// <summary>
    /// GetQteModel compares its result argument with this text, not with the number in result
    /// below.
    /// </summary>
    public string? level { get; set; }

    public int difficulty { get; set; }

    public int probability { get; set; }

    public string? cover { get; set; }

    public int friendship { get; set; }

    public int health_point { get; set; }

    public int energy { get; set; }

    public int result { get; set; }

    public string? android_url { get; set; }

    public string? ios_url { get; set; }

    public int android_size { get; set; }

    public int ios_size { get; set; }
}
