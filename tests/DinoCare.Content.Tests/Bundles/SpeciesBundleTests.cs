using DinoCare.Content.Bundles;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Tests.Bundles;

public sealed class SpeciesBundleTests(BuiltContent built) : IClassFixture<BuiltContent>
{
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
        ClipSource.AddTo(player, ClipSource.Clips(bundle, prefix));
        host.Step(2);

        Assert.Equal(prefix, dino.Name);
        Assert.Equal(Layers.Entity, dino.Layer);
        Assert.True(player.Play(prefix + SpeciesClips.IdleDefault));
        Assert.All(SpeciesClips.Names(prefix), name => Assert.True(player.HasClip(name), name));

        var renderers = dino.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => r.Material?.Name == prefix + "_Toxic");
        Assert.Contains(renderers, r => r.Material?.Name == prefix + "_Detail");
        Assert.All(renderers, r => Assert.NotNull(r.Mesh));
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

        Assert.Equal(park.Speed * 3f, nursery.Speed, 4);
        Assert.Equal(park.Radius * 3f, nursery.Radius, 4);
    }
}
