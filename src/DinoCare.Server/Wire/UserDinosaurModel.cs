/*
 * Describes one dinosaur inside UserModel, which holds two of these: the current one and the
 * released one. Either is sent as an object of empty defaults, not null, when unset.
 */
namespace DinoCare.Server.Wire;

/// <summary>The visitor's own dinosaur; every text is empty when the visitor has none.</summary>
public sealed record UserDinosaurModel
{
    public string Id { get; init; } = "";
    public string DinosaurId { get; init; } = "";
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public string Name { get; init; } = "";
    public string TypeName { get; init; } = "";
    public string MainType { get; init; } = "";
    public string SubType { get; init; } = "";
    public string Introduction { get; init; } = "";
    public string Cover { get; init; } = "";
    public string Level { get; init; } = "";
    /// <summary>
    /// Starts as a new object, so an unset value is written with value 0 and mtime 0.
    /// </summary>
    public DinosaurIndexModel Friendship { get; init; } = new();
    public DinosaurIndexModel HealthPoint { get; init; } = new();
    public DinosaurIndexModel Energy { get; init; } = new();
}
