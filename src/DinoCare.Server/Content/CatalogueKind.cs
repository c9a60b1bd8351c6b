namespace DinoCare.Server.Content;

/// <summary>A dinosaur kind: species (<see cref="MainType"/> "0".."3") and gene (<see cref="SubType"/> "0".."2"),
/// the treats it eats, the toys it plays with and its species bundle.</summary>
public sealed record CatalogueKind
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required string MainType { get; init; }
    public required string SubType { get; init; }
    public string Character { get; init; } = "";
    public string Introduce { get; init; } = "";
    public IReadOnlyList<string> FoodIds { get; init; } = [];
    public IReadOnlyList<string> ToyIds { get; init; } = [];
    public required CatalogueFile File { get; init; }
}
