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
}
