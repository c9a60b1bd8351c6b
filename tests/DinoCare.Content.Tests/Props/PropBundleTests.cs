/*
 * Runs the toys and treats of the built prop bundles in a headless host to see that they wait high
 * up and fall when an animation boolean is set. `Instantiate` opens a bundle by id, loads one
 * template and places it in the host, whose steps then advance its state machine. Further tests
 * check that each mini-game outcome has a model and that building the bundles is repeatable.
 */
using DinoCare.Content.Props;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Tests.Props;

public sealed class PropBundleTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    public static TheoryData<string, string> ToyPrefixes()
    {
        // Pairs each toy with each species prefix, giving one test case per pair.
        var data = new TheoryData<string, string>();
        foreach (var id in PropIds.Toys)
        {
            foreach (var prefix in PropIds.Prefixes)
            {
                data.Add(id, prefix);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ToyPrefixes))]
    public void A_falling_toy_waits_above_until_its_species_boolean_drops_it_to_the_ground(string id, string prefix)
    {
        using var host = new HeadlessHost();
        var toy = Instantiate(host, id, PropIds.ModelBorn);
        var machine = toy.GetComponent<AnimationStateMachine>();
        Assert.NotNull(machine);
        var body = toy.Transform.Find("Toy")!;
        // Stepping before the boolean is set shows that the toy stays up by itself, so the later
        // drop can only come from `SetBool`.
        host.Step(5);
        Assert.True(body.Position.Y > 5f);

        machine.SetBool("is" + prefix, true);
        host.Step(60 * 3);
        Assert.InRange(body.Position.Y, 0f, 0.3f);
        // The same bundle must also hold the plain model beside the falling one.
        Assert.NotNull(Instantiate(host, id, PropIds.Model));
    }

    /// <summary>
    /// `slot` indexes `PropIds.Treats`. The four cases touch each species once and mix plain and
    /// aggressive instead of running the full product.
    /// </summary>
    [Theory]
    [InlineData(0, "Rex", false)]
    [InlineData(1, "Trike", true)]
    [InlineData(2, "Raptor", true)]
    [InlineData(2, "Steg", false)]
    public void A_treat_drops_on_its_plain_or_aggressive_boolean(int slot, string prefix, bool aggressive)
    {
        using var host = new HeadlessHost();
        var treat = Instantiate(host, PropIds.Treats[slot], PropIds.Model);
        var machine = treat.GetComponent<AnimationStateMachine>();
        Assert.NotNull(machine);
        foreach (var p in PropIds.Prefixes)
        {
            Assert.True(machine.HasParameter("is" + p));
            Assert.True(machine.HasParameter("is" + p + "Aggressive"));
        }

        var body = treat.Transform.Find("Treat")!;
        host.Step(3);
        Assert.True(body.Position.Y > 5f);
        var name = "is" + prefix + (aggressive ? "Aggressive" : "");
        machine.SetBool(name, true);
        host.Step(60 * 2);
        // State and parameter share one name. After 120 steps the machine must still be in that
        // state, not back in a waiting one.
        Assert.Equal(name, machine.CurrentStateName);
        Assert.InRange(body.Position.Y, -0.01f, 0.1f);
    }

    [Fact]
    public void Every_mini_game_outcome_has_a_bundle_with_a_model()
    {
        using var host = new HeadlessHost();
        foreach (var (id, _, _) in PropIds.MiniGames)
        {
            Assert.NotNull(Instantiate(host, id, PropIds.Model));
        }
    }

    [Fact]
    public void Building_the_prop_bundles_twice_gives_the_same_bytes_as_the_built_files()
    {
        var first = PropBundles.Build();
        var second = PropBundles.Build();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Value, second[i].Value);
            // The key is the bundle's file name in the built folder. Entries are paired by index,
            // so the build must also keep its order.
            Assert.Equal(first[i].Value, built.Read(first[i].Key));
        }
    }

    private SceneObject Instantiate(HeadlessHost host, string bundleName, string template)
    {
        // Each call opens its own store on the built folder, bound to the main thread of the host
        // that will step the object.
        var bundle = new AssetBundleStore(built.Folder, host.Runtime.MainThread, null).Open(bundleName);
        Assert.NotNull(bundle);
        var loaded = bundle.Load<SceneObject>(template);
        Assert.NotNull(loaded);
        return SceneObject.Instantiate(loaded, null, host.Runtime);
    }
}
