using DinoCare.Content;

namespace DinoCare.Content.Tests;

/// <summary>One build of the content into a temporary folder, shared by the tests that read it.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly TempFolder _folder = new("dinocare-content");

    public BuiltContent() => Files = ContentBuilder.Build(Folder);

    public string Folder => _folder.Path;

    public IReadOnlyList<BuiltFile> Files { get; }

    public byte[] Read(string relativePath) => File.ReadAllBytes(Path.Combine(Folder, relativePath));

    public void Dispose() => _folder.Dispose();
}
