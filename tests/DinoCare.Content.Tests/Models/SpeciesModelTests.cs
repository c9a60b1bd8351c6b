/*
 * Reads the .glb models written by a review build and checks their clips, node count, gene skins
 * and survival of a write and read. `Model` maps a species number to its prefix and parses that
 * species' file afresh on each call, so tests share the build but no model objects. The last test
 * takes the clips from a species bundle instead and expects the same names.
 */
using DinoCare.Content.Bundles;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Models;

namespace DinoCare.Content.Tests.Models;

public sealed class SpeciesModelTests(BuiltReviewContent built) : IClassFixture<BuiltReviewContent>
{
    /// <summary>
    /// Species numbers index `SpeciesClips.Prefixes`; number 2 is Rex, for example.
    /// </summary>
    public static TheoryData<int> Species => new() { 0, 1, 2, 3 };

    /// <summary>The clip suffixes the game itself plays by name.</summary>
    public static TheoryData<string> PlayedByName => new() { "_Walk_Forward", "_Run_Forward", "_Idle_Default", "_Nap", "_Nap_End", "_Listen" };

    [Theory]
    [MemberData(nameof(Species))]
    public void Every_clip_of_the_species_list_is_on_the_model_in_order_with_its_wrap_mode(int species)
    {
        var prefix = SpeciesClips.Prefixes[species];
        var model = Model(species);

        // Compares as sequences, so an extra, missing or reordered clip fails.
        Assert.Equal(SpeciesClips.Names(prefix), model.Clips.Select(c => c.Name));
        Assert.True(model.Clips.Count >= 20);
        foreach (var clip in model.Clips)
        {
            // The whole name is compared, not its ending or beginning: a loop suffix "_Nap"
            // matches "Rex_Nap" but not "Rex_Nap_End".
            bool loops = SpeciesClips.LoopSuffixes.Any(s => clip.Name == prefix + s);
            Assert.Equal(loops ? WrapMode.Loop : WrapMode.Once, clip.WrapMode);
            Assert.InRange(clip.Length, 0.3f, 6f);
        }
    }

    [Theory]
    [MemberData(nameof(PlayedByName))]
    public void The_clips_the_game_plays_by_name_exist_for_every_species(string suffix)
    {
        for (int species = 0; species < 4; species++)
        {
            Assert.NotNull(Model(species).FindClip(SpeciesClips.Prefixes[species] + suffix));
        }
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void The_model_stays_small_and_holds_three_gene_skins(int species)
    {
        var prefix = SpeciesClips.Prefixes[species];
        var model = Model(species);

        int nodes = 0;
        // Recurses through the children from each root, so the total covers the whole hierarchy.
        void Count(ModelNode n)
        {
            nodes++;
            n.Children.ForEach(Count);
        }

        model.Roots.ForEach(Count);
        Assert.InRange(nodes, 12, 16);
        foreach (var gene in new[] { "Toxic", "Camo", "Bio" })
        {
            var skin = Assert.Single(model.Materials, m => m.Name == prefix + "_" + gene);
            Assert.NotNull(skin.Image);
            bool glows = skin.Emission.R + skin.Emission.G + skin.Emission.B > 0f;
            // Works in both directions: the Bio skin must have some emission, and Toxic and Camo
            // must have none.
            Assert.Equal(gene == "Bio", glows);
        }
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void A_glb_round_trip_keeps_every_clip_length_and_its_keys(int species)
    {
        // `written` was itself parsed from the built file, so the path is read, write, read again.
        var written = Model(species);
        using var again = new MemoryStream();
        GlbWriter.Write(written, again);
        // The callback answers null to each request, so the comparison rests on what the written
        // bytes contain.
        var read = GlbReader.Read(again.ToArray(), null, static (_, _) => null);

        Assert.Equal(written.Clips.Select(c => (c.Name, c.Length, c.WrapMode)), read.Clips.Select(c => (c.Name, c.Length, c.WrapMode)));
        var walk = read.FindClip(SpeciesClips.Prefixes[species] + SpeciesClips.WalkForward)!;
        var body = walk.FindCurve("Body")!;
        var original = written.FindClip(walk.Name)!.FindCurve("Body")!;
        // Key times must match one by one. The rotation is compared at a single moment, 0.3 into
        // the walk, and without tolerance, so the float values have to survive unchanged.
        Assert.Equal(original.Translation!.Times, body.Translation!.Times);
        Assert.Equal(original.Rotation!.Sample(0.3f), body.Rotation!.Sample(0.3f));
    }

    private ModelAsset Model(int species) =>
        GlbReader.Read(built.Read($"{ContentBuilder.ModelsFolder}/{SpeciesClips.Prefixes[species]}.glb"), null, static (_, _) => null);

    /// <summary>The same clips come out of the bundle's own copy of the model.</summary>
    [Fact]
    public void The_bundle_carries_the_model_with_its_clips()
    {
        // The bundle is named by species number, while its clips carry the prefix, hence "2"
        // together with "Rex".
        var bundle = DinoCare.Engine.Content.AssetBundle.FromBytes("2", built.Read("2"), null);
        Assert.Equal(SpeciesClips.Names("Rex"), ClipSource.Clips(bundle, "Rex").Select(c => c.Name));
    }
}
