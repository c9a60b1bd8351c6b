/*
 * Gathers the catalogue lists and page texts into one answer, serialized through WireJsonContext
 * as the data of an ApiEnvelope. Lists left unset go out as [].
 */
namespace DinoCare.Server.Wire;

/// <summary>The home page: catalogues, links and service status.</summary>
public sealed record HomePageModel
{
    public IReadOnlyList<SceneModel> SceneList { get; init; } = [];
    public IReadOnlyList<DinosaurModel> DinosaurList { get; init; } = [];
    public IReadOnlyList<NurseryPropModel> FoodList { get; init; } = [];
    public IReadOnlyList<NurseryPropModel> ToyList { get; init; } = [];
    public IReadOnlyList<QteModel> QteList { get; init; } = [];
    public IReadOnlyList<string> ImageDomain { get; init; } = [];
    public string TermsConditions { get; init; } = "";
    public string PrivatePolicy { get; init; } = "";
    public string Notification { get; init; } = "";
    public string NotificationEn { get; init; } = "";
    /// <summary>
    /// Left unset this is 0, which ServiceStatusInfo counts as down, so the page's builder must set
    /// it.
    /// </summary>
    public int Status { get; init; }
}
