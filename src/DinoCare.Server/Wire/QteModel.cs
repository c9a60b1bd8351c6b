/*
 * Carries one mini-game outcome to the client as an element of HomePageModel.QteList, with
 * snake-case keys taken from the member names. Unset texts are written as "" and unset numbers as
 * 0.
 */
namespace DinoCare.Server.Wire;

/// <summary>One outcome of one mini-game.</summary>
public sealed record QteModel
{
    public string Id { get; init; } = "";
    public int Status { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public string Name { get; init; } = "";
    public string Introduce { get; init; } = "";
    public string Type { get; init; } = "";
    public string Level { get; init; } = "";
    public int Difficulty { get; init; }
    public int Probability { get; init; }
    public string Cover { get; init; } = "";
    public int Friendship { get; init; }
    public int HealthPoint { get; init; }
    public int Energy { get; init; }
    /// <summary>
    /// Not nullable, so a result never set reads the same on the wire as a result of 0.
    /// </summary>
    public int Result { get; init; }
    public string AndroidUrl { get; init; } = "";
    public string IosUrl { get; init; } = "";
    public int AndroidSize { get; init; }
    public int IosSize { get; init; }
}
