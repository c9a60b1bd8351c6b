/*
 * Parses the catalogue JSON of a finished content build and holds it against the files in the same
 * folder and the constants in code. The `built` fixture is one build shared by the tests of the
 * class. One test recomputes size, MD5 and write time for the listed bundles, one compares names,
 * kinds and slot ids, and the last runs the catalogue builder again on that folder and compares
 * its result with the stored file.
 */
using System.Security.Cryptography;
using System.Text.Json;
using DinoCare.Content.Catalogue;
using DinoCare.Content.Props;
using DinoCare.Content.Worlds;

namespace DinoCare.Content.Tests.Catalogue;

public sealed class ServerCatalogueTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    [Fact]
    public void Every_listed_bundle_has_the_size_md5_and_time_the_catalogue_declares()
    {
        using var doc = JsonDocument.Parse(built.Read(ServerCatalogue.FileName));
        var files = new[] { "scenes", "kinds", "props", "mini_games" }
            .SelectMany(list => doc.RootElement.GetProperty(list).EnumerateArray())
            .Select(e => e.GetProperty("file"))
            .ToList();
        // The `Loading` bundle is optional: with it in the folder the catalogue must list 24
        // files, without it 23, so it is taken off before the comparison.
        Assert.Equal(1 + 12 + 6 + 4, files.Count - (File.Exists(Path.Combine(built.Folder, ServerCatalogue.Loading)) ? 1 : 0));
        foreach (var file in files)
        {
            var path = file.GetProperty("path").GetString()!;
            var bytes = built.Read(path);
            Assert.Equal(bytes.LongLength, file.GetProperty("size").GetInt64());
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), file.GetProperty("md5").GetString());
            Assert.Equal(ServerCatalogue.FileTime, file.GetProperty("mtime").GetInt64());
            // The JSON holds Unix seconds and the file system a UTC DateTime, so the constant is
            // converted. This proves the file itself was stamped, not just described.
            Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(ServerCatalogue.FileTime).UtcDateTime, File.GetLastWriteTimeUtc(Path.Combine(built.Folder, path)));
        }
    }

    [Fact]
    public void The_catalogue_names_the_world_bundle_every_kind_and_the_slot_ids()
    {
        using var doc = JsonDocument.Parse(built.Read(ServerCatalogue.FileName));
        var root = doc.RootElement;
        Assert.Equal(ServerCatalogue.Version, root.GetProperty("version").GetInt32());
        Assert.Contains(root.GetProperty("scenes").EnumerateArray(), s => s.GetProperty("name").GetString() == WorldNames.Bundle && s.GetProperty("id").GetString() == WorldNames.Bundle);

        var kinds = root.GetProperty("kinds").EnumerateArray().ToList();
        var pairs = kinds.Select(k => (k.GetProperty("main_type").GetString(), k.GetProperty("sub_type").GetString())).ToHashSet();
        // The set merges repeated pairs, so 12 counts distinct main_type and sub_type
        // combinations.
        Assert.Equal(12, pairs.Count);
        foreach (var kind in kinds)
        {
            // The path is the main type alone, so kinds that differ only in sub_type point at one
            // bundle.
            Assert.Equal(kind.GetProperty("main_type").GetString(), kind.GetProperty("file").GetProperty("path").GetString());
            // Foods may be any selection of the treats, while the toys below must be the full list
            // in its order.
            Assert.All(kind.GetProperty("food_ids").EnumerateArray(), id => Assert.Contains(id.GetString(), PropIds.Treats));
            Assert.Equal(PropIds.Toys, kind.GetProperty("toy_ids").EnumerateArray().Select(i => i.GetString()!));
        }

        var props = root.GetProperty("props").EnumerateArray().ToList();
        Assert.Equal(PropIds.Treats, props.Where(p => p.GetProperty("kind").GetString() == "treat").Select(p => p.GetProperty("id").GetString()!));
        Assert.Equal(PropIds.Toys, props.Where(p => p.GetProperty("kind").GetString() == "toy").Select(p => p.GetProperty("id").GetString()!));
        var games = root.GetProperty("mini_games").EnumerateArray().Select(g => (g.GetProperty("type").GetString(), g.GetProperty("level").GetString())).ToHashSet();
        Assert.Equal(4, games.Count);
        Assert.Contains(("抢食", "成功"), games);
        Assert.Contains(("玩具转盘", "失败"), games);
    }

    [Fact]
    public void The_catalogue_is_the_same_on_a_second_build()
    {
        // Holds only while the output depends on nothing that changes between calls, such as the
        // current time.
        Assert.Equal(built.Read(ServerCatalogue.FileName), ServerCatalogue.Build(built.Folder));
    }
}
