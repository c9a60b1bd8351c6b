namespace DinoCare.Server.Content;

/// <summary>A scene bundle: "Loading" (the splash) and the world bundle.</summary>
public sealed record CatalogueScene
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required CatalogueFile File { get; init; }
}
