using System.Security.Cryptography;

namespace DinoCare.Content.Tests;

public sealed class ContentBuilderTests
{
    [Fact]
    public void Two_builds_write_the_same_files_with_the_same_bytes()
    {
        using var first = new BuiltContent();
        using var second = new BuiltContent();

        var a = Snapshot(first.Folder);
        var b = Snapshot(second.Folder);

        Assert.NotEmpty(a);
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (path, md5) in a)
        {
            Assert.True(md5 == b[path], $"{path} differs between two builds");
        }
    }

    [Fact]
    public void The_listing_gives_each_file_its_size_and_md5()
    {
        using var built = new BuiltContent();
        var onDisk = Snapshot(built.Folder);

        Assert.Equal(onDisk.Keys.Order(StringComparer.Ordinal), built.Files.Select(f => f.RelativePath));
        foreach (var file in built.Files)
        {
            Assert.Equal(onDisk[file.RelativePath], file.Md5);
            Assert.Equal(new FileInfo(Path.Combine(built.Folder, file.RelativePath)).Length, file.Size);
        }

        // The species bundles sit at the top beside the other bundles and the catalogue.
        var top = built.Files.Where(f => !f.RelativePath.Contains('/')).Select(f => f.RelativePath).ToHashSet();
        Assert.Subset(top, new HashSet<string> { "0", "1", "2", "3", "R6B2", "catalogue.json" });
    }

    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            result[relative] = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
        }

        return result;
    }
}
