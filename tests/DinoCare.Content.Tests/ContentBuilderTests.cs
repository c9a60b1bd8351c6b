/*
 * Builds content into folders and compares what is on disk with a second build, with the build's
 * own listing, and with a build that also writes the .glb models. `Snapshot` turns a folder into a
 * sorted map from relative path to MD5, which the first two tests use as their view of the disk.
 * The third opens the species bundles of both kinds of build and compares their entries.
 */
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

        // Two empty folders would compare equal, so an empty build has to fail here.
        Assert.NotEmpty(a);
        // Both maps sort ordinally, so this compares the sets of paths. It also guards the loop,
        // where `b[path]` would throw on a missing key.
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

        // Only the disk side is sorted here, so the listing must already come in ordinal order,
        // with no file missing or extra.
        Assert.Equal(onDisk.Keys.Order(StringComparer.Ordinal), built.Files.Select(f => f.RelativePath));
        foreach (var file in built.Files)
        {
            Assert.Equal(onDisk[file.RelativePath], file.Md5);
            Assert.Equal(new FileInfo(Path.Combine(built.Folder, file.RelativePath)).Length, file.Size);
        }

        // The species bundles sit at the top beside the other bundles and the catalogue.
        var top = built.Files.Where(f => !f.RelativePath.Contains('/')).Select(f => f.RelativePath).ToHashSet();
        // The first argument is the superset, so further files at the top level are allowed.
        Assert.Subset(top, new HashSet<string> { "0", "1", "2", "3", "R6B2", "catalogue.json" });
    }

    [Fact]
    public void The_review_copies_of_the_models_are_written_only_when_asked_for()
    {
        using var plain = new BuiltContent();
        using var review = new BuiltReviewContent();

        Assert.False(Directory.Exists(Path.Combine(plain.Folder, ContentBuilder.ModelsFolder)));
        Assert.DoesNotContain(plain.Files, f => f.RelativePath.EndsWith(".glb", StringComparison.Ordinal));
        var reviewed = review.Files.Where(f => f.RelativePath.StartsWith(ContentBuilder.ModelsFolder + "/", StringComparison.Ordinal)).Select(f => f.RelativePath);
        Assert.Equal(["models/Raptor.glb", "models/Rex.glb", "models/Steg.glb", "models/Trike.glb"], reviewed);

        // The index is the species number, which is also the bundle's name: bundle "2" holds Rex.
        // The listing above is alphabetical instead.
        string[] prefixes = ["Raptor", "Steg", "Rex", "Trike"];
        for (int species = 0; species < 4; species++)
        {
            var name = species.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var small = DinoCare.Engine.Content.AssetBundle.FromBytes(name, plain.Read(name), null);
            var large = DinoCare.Engine.Content.AssetBundle.FromBytes(name, review.Read(name), null);
            Assert.DoesNotContain(small.Entries, e => e.Kind == "binary");
            var glb = Assert.Single(large.Entries, e => e.Kind == "binary");
            Assert.Equal((prefixes[species], "glb"), (glb.Name, glb.Format));

            // Apart from the .glb the two bundles hold the same assets, and the plain one is smaller by about its size.
            Assert.Equal(small.Entries.Select(e => (e.Name, e.Kind, e.Length)), large.Entries.Where(e => e.Kind != "binary").Select(e => (e.Name, e.Kind, e.Length)));
            // The review bundle must be larger by at least the .glb itself; whatever is needed to
            // store the extra entry may come on top.
            Assert.True(small.SizeBytes + glb.Length <= large.SizeBytes);
        }
    }

    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Forward slashes make the keys match `RelativePath` in the listing whatever separator
            // the platform uses.
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            result[relative] = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
        }

        return result;
    }
}
