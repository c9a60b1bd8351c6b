using DinoCare.Content;

namespace DinoCare.Content.Tests;

/// <summary>One build with the review copies of the models (.glb under "models/" and in the species bundles), shared by the tests that read them.</summary>
public sealed class BuiltReviewContent : IDisposable
{
    public BuiltReviewContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dinocare-review-" + Guid.NewGuid().ToString("N"));
        Files = ContentBuilder.Build(Folder, new BuildOptions { ReviewModels = true });
    }

    public string Folder { get; }

    public IReadOnlyList<BuiltFile> Files { get; }

    public byte[] Read(string relativePath) => File.ReadAllBytes(Path.Combine(Folder, relativePath));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
