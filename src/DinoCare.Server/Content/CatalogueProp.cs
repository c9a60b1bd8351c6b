namespace DinoCare.Server.Content;

/// <summary>A treat (<see cref="Kind"/> "treat") or a toy ("toy") and its bundle.</summary>
public sealed record CatalogueProp
{
    public const string Treat = "treat";
    public const string Toy = "toy";

    public required string Id { get; init; }
    public required string Kind { get; init; }
    public required string Name { get; init; }
    public string Introduce { get; init; } = "";
    public required CatalogueFile File { get; init; }
}
