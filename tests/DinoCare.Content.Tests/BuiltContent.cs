using DinoCare.Content;

namespace DinoCare.Content.Tests;

/// <summary>One build of the content into a temporary folder, shared by the tests that read it.</summary>
public sealed class BuiltContent : IDisposable
{
    public BuiltContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dinocare-content-" + Guid.NewGuid().ToString("N"));
        Files = ContentBuilder.Build(Folder);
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
