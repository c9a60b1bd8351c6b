using System.Text.Json;

namespace DinoCare.Server.Content;

/// <summary>The catalogue the content builder writes as <see cref="FileName"/> at the top of the content folder:
/// the scenes, kinds, props and mini-games the home page lists, each with its file.</summary>
public sealed record ContentCatalogue
{
    public const string FileName = "catalogue.json";
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;
    public IReadOnlyList<CatalogueScene> Scenes { get; init; } = [];
    public IReadOnlyList<CatalogueKind> Kinds { get; init; } = [];
    public IReadOnlyList<CatalogueProp> Props { get; init; } = [];
    public IReadOnlyList<CatalogueMiniGame> MiniGames { get; init; } = [];
    public CatalogueAnnouncements Announcements { get; init; } = new();

    public static ContentCatalogue Read(string path)
    {
        using var stream = File.OpenRead(path);
        var catalogue = JsonSerializer.Deserialize(stream, CatalogueJsonContext.Default.ContentCatalogue)
            ?? throw new InvalidDataException($"{path} is empty.");
        if (catalogue.Version != CurrentVersion)
        {
            throw new InvalidDataException($"{path} has version {catalogue.Version}; this server reads version {CurrentVersion}.");
        }
        return catalogue;
    }

    public void Write(string path)
    {
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        {
            JsonSerializer.Serialize(stream, this, CatalogueJsonContext.Default.ContentCatalogue);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
