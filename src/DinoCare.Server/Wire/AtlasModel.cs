namespace DinoCare.Server.Wire;

/// <summary>The kinds of the visitor's atlas: raised (created for the visitor, from the life log) and called to
/// the front in the park, each sorted by kind id.</summary>
public sealed record AtlasModel
{
    public IReadOnlyList<string> Raised { get; init; } = [];
    public IReadOnlyList<string> Called { get; init; } = [];
}
