namespace DinoCare.Server.Content;

/// <summary>The announcement pictures shown while the service is down, as paths in the content folder.</summary>
public sealed record CatalogueAnnouncements
{
    public string Zh { get; init; } = "";
    public string En { get; init; } = "";
}
