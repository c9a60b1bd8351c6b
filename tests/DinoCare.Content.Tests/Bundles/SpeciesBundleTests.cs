/*
 * Checks the four species bundles of one shared content build as the game would load them. The
 * template test goes furthest: it opens a bundle in a headless engine, instantiates a dinosaur,
 * gives it its clips and looks at its parts. The other tests read bundles straight from bytes to
 * compare the nursery and park agents and to match the sounds with those the sound library makes.
 */
using DinoCare.Content.Bundles;
using DinoCare.Content.Sounds;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Tests.Bundles;

public sealed class SpeciesBundleTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// Four species times four templates gives 16 cases, so a failure names the species and the
    /// template it belongs to.
    /// </summary>
    public static TheoryData<int, string> Templates()
    {
        var data = new TheoryData<int, string>();
        for (int species = 0; species < 4; species++)
        {
            foreach (var name in new[] { "model_hud", "model_nursery", "model_dna", "model_tools" })
            {
                data.Add(species, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_instantiates_headless_with_the_parts_the_game_expects(int species, string templateName)
    {
        // Comes before the bundle is opened, because the templates carry components that have to
        // be known by the time they are loaded.
        ComponentTypes.Register();
        var prefix = SpeciesClips.Prefixes[species];
        var bundleName = species.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var host = new HeadlessHost();
        var bundle = new AssetBundleStore(built.Folder, host.Runtime.MainThread, null).Open(bundleName);
        Assert.NotNull(bundle);

        var template = bundle.Load<SceneObject>(templateName);
        Assert.NotNull(template);
        var dino = SceneObject.Instantiate(template, null, host.Runtime);
        var player = dino.GetComponent<ClipPlayer>();
        Assert.NotNull(player);
        // The clips are loaded from the bundle apart from the template, so they have to be added
        // to the player before Play and HasClip can find them.
        ClipSource.AddTo(player, ClipSource.Clips(bundle, prefix));
        // Two frames let the new components start and update before the checks look at them.
        host.Step(2);

        Assert.Equal(prefix, dino.Name);
        Assert.Equal(Layers.Entity, dino.Layer);
        Assert.True(player.Play(prefix + SpeciesClips.IdleDefault));
        Assert.All(SpeciesClips.Names(prefix), name => Assert.True(player.HasClip(name), name));

        var renderers = dino.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => r.Material?.Name == prefix + "_Toxic");
        Assert.Contains(renderers, r => r.Material?.Name == prefix + "_Detail");
        Assert.All(renderers, r => Assert.NotNull(r.Mesh));
        // Loads the gene skins from the bundle by name, apart from the renderers: the template is
        // checked above for its Toxic material, while Camo and Bio are looked up here.
        foreach (var gene in new[] { "Toxic", "Camo", "Bio" })
        {
            var skin = bundle.Load<Material>(prefix + "_" + gene);
            Assert.NotNull(skin);
            Assert.NotNull(skin.Texture);
        }

        var agent = dino.GetComponent<NavAgent>();
        Assert.NotNull(agent);
        Assert.True(agent.Speed > 0f && agent.Radius > 0f && agent.StoppingDistance > 0f);
        Assert.NotNull(dino.GetComponent<NavObstacle>());
        var box = dino.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box.Size.X > 0.2f && box.Size.Y > 0.3f && box.Size.Z > 1f);

        var head = dino.Transform.Find("Body/Neck/Head");
        Assert.NotNull(head);
        bool nursery = templateName == "model_nursery";
        // Works both ways: the nursery template must have the toy and treat points on its head,
        // and the other three must not.
        Assert.Equal(nursery, head.Find("toy_jot") != null);
        Assert.Equal(nursery, head.Find("treat_jot") != null);
    }

    [Fact]
    public void The_nursery_agent_covers_three_times_the_park_agent_ground_to_match_the_nursery_scale()
    {
        ComponentTypes.Register();
        var bundle = AssetBundle.FromBytes("1", built.Read("1"), null);
        var park = bundle.Load<SceneObject>("model_hud")!.GetComponent<NavAgent>()!;
        var nursery = bundle.Load<SceneObject>("model_nursery")!.GetComponent<NavAgent>()!;

        // Compared to four decimals. Speed and radius have to grow together with the nursery's
        // scale: changing one template's agent alone breaks this.
        Assert.Equal(park.Speed * 3f, nursery.Speed, 4);
        Assert.Equal(park.Radius * 3f, nursery.Radius, 4);
    }

    public static TheoryData<int> Species => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Species))]
    public void Every_species_bundle_holds_its_sounds_and_they_load_as_audio_clips(int species)
    {
        var prefix = SpeciesClips.Prefixes[species];
        var bundle = AssetBundle.FromBytes(species.ToString(System.Globalization.CultureInfo.InvariantCulture), built.Read(species.ToString(System.Globalization.CultureInfo.InvariantCulture)), null);
        // Makes the sounds afresh from code, to be compared with what the build packed. The
        // NotEmpty check matters, since two empty lists would match and the loop below would check
        // nothing.
        var expected = SoundLibrary.BuildSpecies(prefix);
        Assert.NotEmpty(expected);

        var audioEntries = bundle.Entries.Where(e => e.Kind == AudioKind.Name).ToList();
        // Compares the names as sequences, so the order in the bundle counts as well as the
        // content.
        Assert.Equal(expected.Select(e => e.Key), audioEntries.Select(e => e.Name));
        Assert.All(audioEntries, e => Assert.Equal(AudioKind.Wav, e.Format));

        var kind = AudioKind.Ensure();
        var clipNames = SpeciesClips.Names(prefix).ToHashSet();
        foreach (var (name, wav) in expected)
        {
            // Each sound goes with a clip of the species, named the same.
            Assert.Contains(name, clipNames);
            // A sound and an animation clip share one name, so the kind passed here decides which
            // of the two is loaded.
            var clip = Assert.IsType<AudioClip>(bundle.Load(name, kind));
            Assert.Equal(name, clip.Name);
            Assert.Equal(AudioFormat.Wav, clip.Format);
            Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
            Assert.True(clip.Length > 0.05f, $"{name} lasts {clip.Length} s");
            // The clip must carry the same WAV bytes the library made, with no conversion on the
            // way through the bundle.
            Assert.Equal(wav, clip.Data);
        }

        // The roar is there for every species, and the clip of the same name is still a clip.
        Assert.NotNull(bundle.Load(prefix + SpeciesClips.Roar, kind));
        Assert.NotNull(bundle.Load<AnimationClip>(prefix + SpeciesClips.Roar));
    }
}
