using DinoCare.Content;

namespace DinoCare.Content.Tests;

/// <summary>One build with the review copies of the models (.glb under "models/" and in the species bundles), shared by the tests that read them.</summary>
public sealed class BuiltReviewContent : IDisposable
{
    private readonly TempFolder _folder = new("dinocare-review");

    public BuiltReviewContent() => Files = ContentBuilder.Build(Folder, new BuildOptions { ReviewModels = true });

    public string Folder => _folder.Path;

    public IReadOnlyList<BuiltFile> Files { get; }

    public byte[] Read(string relativePath) => File.ReadAllBytes(Path.Combine(Folder, relativePath));

    public void Dispose() => _folder.Dispose();
}
