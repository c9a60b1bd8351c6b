/*
 * Carries one scene entry of HomePageModel.SceneList, with a separate link and size for Android
 * and iOS, written as android_url, android_size and so on.
 */
namespace DinoCare.Server.Wire;

/// <summary>A downloadable scene bundle.</summary>
public sealed record SceneModel
{
    public string Id { get; init; } = "";
    public int Status { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public string Name { get; init; } = "";
    public string AndroidUrl { get; init; } = "";
    public int AndroidSize { get; init; }
    public string IosUrl { get; init; } = "";
    public int IosSize { get; init; }
}
