using System.Security.Cryptography;
using System.Text;
using DinoCare.Content;
using DinoCare.Deployment;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.Deployment;

/// <summary>The built-in store's generated part: built when its stamp is missing or stale, swapped in whole.</summary>
public sealed class GeneratedContentTests
{
    [Fact]
    public void Built_when_missing_kept_while_current_and_built_again_when_the_stamp_differs()
    {
        using var temp = new TempFolder();
        var folder = GeneratedContent.BuiltInFolder(temp.Path);
        var stamp = folder + GeneratedContent.StampEnding;

        Assert.True(GeneratedContent.EnsureBuiltIn(temp.Path));
        Assert.True(File.Exists(Path.Combine(folder, "Data", "language.json")));
        Assert.True(File.Exists(Path.Combine(folder, "Sound", "forest.wav")));
        Assert.True(File.Exists(Path.Combine(folder, "Scenes", "door.json")));
        Assert.True(GeneratedContent.IsCurrent(folder));

        // Current: nothing is written, a file added by hand stays.
        var extra = Path.Combine(folder, "Data", "extra.json");
        File.WriteAllText(extra, "[]");
        Assert.False(GeneratedContent.EnsureBuiltIn(temp.Path));
        Assert.True(File.Exists(extra));

        // Another builder's stamp: the folder is replaced whole, the leftovers of a build cut short removed.
        File.WriteAllText(stamp, "0.0.0.0 another-build\n");
        var leftover = Directory.CreateDirectory(folder + ".building-cut-short").FullName;
        Assert.False(GeneratedContent.IsCurrent(folder));
        Assert.True(GeneratedContent.EnsureBuiltIn(temp.Path));
        Assert.False(File.Exists(extra));
        Assert.False(Directory.Exists(leftover));
        Assert.Equal(GeneratedContent.Stamp, File.ReadAllText(stamp).Trim());
        Assert.Equal(["Resources"], Directory.GetDirectories(Path.GetDirectoryName(folder)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// The stamp is the builder's version and the hash of what the content is made from (the builder's, the game's
    /// and the engine's sources, the fonts, the builder's project file) as they are in the tree, so another build of
    /// the same sources (another folder, machine or configuration, a change to the server, the executable or the
    /// window backend) keeps the content, and any change to one of those files rebuilds it.
    /// </summary>
    [Fact]
    public void The_stamp_is_the_builders_version_and_the_hash_of_its_own_files()
    {
        var root = RepositoryRoot();
        var project = Path.Combine(root, "src", "DinoCare.Content");
        IEnumerable<string> Sources(string name)
        {
            var dir = Path.Combine(root, "src", name);
            string[] skipped = [Path.Combine(dir, "bin") + Path.DirectorySeparatorChar, Path.Combine(dir, "obj") + Path.DirectorySeparatorChar];
            return Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
                .Where(f => !skipped.Any(s => f.StartsWith(s, StringComparison.Ordinal)));
        }

        var files = Sources("DinoCare.Content").Concat(Sources("DinoCare.Game")).Concat(Sources("DinoCare.Engine"))
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "resources", "Fonts"), "*.ttf"))
            .Append(Path.Combine(project, "DinoCare.Content.csproj"));
        var lines = files
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/') + " " + Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(f))))
            .Order(StringComparer.Ordinal);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")))));

        Assert.Equal("1.1.0.0 " + hash, GeneratedContent.Stamp);
        Assert.DoesNotContain(typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToString("N"), GeneratedContent.Stamp, StringComparison.Ordinal);
    }

    [Fact]
    public void An_assembly_without_the_inputs_hash_has_no_stamp()
    {
        var error = Assert.Throws<InvalidOperationException>(() => GeneratedContent.MakeStamp(typeof(GeneratedContentTests).Assembly));
        Assert.Equal("DinoCare.Window.Tests carries no \"ContentInputs\" hash", error.Message);
    }

    [Fact]
    public void A_folder_without_its_stamp_is_built_again()
    {
        using var temp = new TempFolder();
        var folder = GeneratedContent.BuiltInFolder(temp.Path);
        Directory.CreateDirectory(Path.Combine(folder, "Data"));
        File.WriteAllText(Path.Combine(folder, "Data", "language.json"), "half");

        Assert.True(GeneratedContent.EnsureBuiltIn(temp.Path));
        Assert.NotEqual("half", File.ReadAllText(Path.Combine(folder, "Data", "language.json")));
    }

    [Fact]
    public void The_store_looks_beside_the_executable_first_then_in_the_generated_folder()
    {
        using var temp = new TempFolder();
        var store = GeneratedContent.Store(temp.Path);

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), store.Roots[0]);
        Assert.Equal(Path.GetFullPath(GeneratedContent.BuiltInFolder(temp.Path)), store.Roots[1]);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DinoCare.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("DinoCare.sln not found above " + AppContext.BaseDirectory);
    }
}
