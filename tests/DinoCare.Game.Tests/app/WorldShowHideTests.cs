/*
 * Checks how GlobalManager shows and hides worlds, watching the page names raised by GameStates,
 * the calls sent to the host and the engine callbacks on the world objects. The constructor gives
 * each GameWorld a template with a Probe, and ShowWorld makes the instance the tests look at. Each
 * Probe callback notes how many host calls had been made by then, which turns "the event came
 * first" into plain numbers. The probes write to a static list, so Dispose has to empty it before
 * the next case runs.
 */
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

public sealed class WorldShowHideTests : IDisposable
{
    private readonly WorldFixture _fx = new();

    public WorldShowHideTests()
    {
        // Read afresh at each callback, so a test that clears the host's call list also restarts
        // the count from zero.
        Probe.HostCalls = () => _fx.Host.Instance!.Calls.Count;
        // One template per world, each with a probe that records how many host calls came before its callbacks.
        foreach (var gw in Enum.GetValues<GameWorld>())
        {
            var template = SceneObject.CreateTemplate("world_" + gw.ToString().ToLowerInvariant());
            // Adding the probe to a template must raise no callback, as the exact list of records
            // checked below has no room for one.
            template.AddComponent<Probe>();
            SetTemplate(gw, template);
        }
    }

    public void Dispose()
    {
        _fx.Dispose();
        // Cleared after the fixture is disposed, so records made while it shuts down do not leak
        // into the next case.
        Probe.Seen.Clear();
        Probe.HostCalls = null;
    }

    private GlobalManager Global => _fx.Global;

    /// <summary>
    /// The page name each world is expected to send; null stands for a world that sends none, for
    /// which the tests expect empty lists.
    /// </summary>
    public static TheoryData<GameWorld, string?> Pages => new()
    {
        { GameWorld.DOOR, "arrive_park_gate_scene" },
        { GameWorld.HUD, "arrive_park_scene" },
        { GameWorld.DNA, "arrive_dna_trek_scene" },
        { GameWorld.NURSERY, "arrive_nursery_scene" },
        { GameWorld.TOOLS, null },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_world_with_a_page_event_is_told_by_that_name_when_it_comes_and_goes(GameWorld gw, string? page)
    {
        var states = GameStates.For(_fx.Engine.Runtime);
        var told = new List<string>();
        states.Shown += n => told.Add("+" + n);
        states.Hidden += n => told.Add("-" + n);

        Global.ShowWorld(gw);
        Global.ShowWorld(gw);
        Global.HideWorld(gw, false);
        Global.ShowWorld(gw);
        Global.HideWorld(gw, true);
        Global.ShowWorld(gw)!.DestroyImmediate(); // gone by other means: the next show is a new one
        Global.ShowWorld(gw);

        // The second show of a visible world adds nothing here, unlike in the host calls. The
        // destruction by other means does add a "-", so the three rounds give "+ -" each and the
        // last show a lone "+".
        Assert.Equal(page == null ? [] : ["+" + page, "-" + page, "+" + page, "-" + page, "+" + page, "-" + page, "+" + page], told);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_show_and_hide_sends_the_worlds_page_event_before_anything_else(GameWorld gw, string? page)
    {
        string[] Begin() => page == null ? [] : ["tracePageBegin(" + page + ")"];
        string[] End() => page == null ? [] : ["tracePageEnd(" + page + ")"];

        // Hiding sends the end event even when there is no world to hide, so these two calls give
        // two ends.
        Global.HideWorld(gw, false); // never shown
        Global.HideWorld(gw, true);
        Assert.Equal([.. End(), .. End()], _fx.HostCalls);

        // Without this the two ends above would shift the counts the probes record.
        _fx.Host.Instance!.Calls.Clear();
        var world = Global.ShowWorld(gw);
        Assert.NotNull(world);
        Assert.Same(_fx.EntityManager.Transform, world.Transform.Parent);
        Assert.True(world.ActiveInHierarchy);
        Assert.Same(world, Global.ShowWorld(gw)); // already visible: the event again, the same instance
        Global.HideWorld(gw, false);
        Assert.False(world.ActiveSelf);
        Assert.Same(world, Global.ShowWorld(gw));
        Assert.True(world.ActiveSelf);
        Global.HideWorld(gw, true);
        Assert.True(world.IsDestroyed);
        Assert.Null(Global.GetWorld(gw));

        var again = Global.ShowWorld(gw);
        Assert.NotNull(again);
        Assert.NotSame(world, again);
        Assert.Same(again, Global.GetWorld(gw));

        Assert.Equal([.. Begin(), .. Begin(), .. End(), .. Begin(), .. End(), .. Begin()], _fx.HostCalls);

        // Each activation, deactivation and destruction of the world came after its page event.
        int n = page == null ? 0 : 1;
        // With a page event n is 1: the first show is call 1 and enables at 1, the repeated show
        // is call 2 and raises no callback, the hide disables at 3, the show enables at 4, the
        // destroying hide gives disable and destroy at 5, and the last show enables at 6. An event
        // sent after its change would make that number one lower. Without a page event the numbers
        // are 0 and just the order is checked.
        Assert.Equal(
            [("enable", n), ("disable", 3 * n), ("enable", 4 * n), ("disable", 5 * n), ("destroy", 5 * n), ("enable", 6 * n)],
            Probe.Seen);
        Assert.Empty(_fx.Logs.Errors);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Showing_a_world_that_is_not_loaded_sends_its_event_and_gives_nothing_with_one_error(GameWorld gw, string? page)
    {
        SetTemplate(gw, null);

        Assert.Null(Global.ShowWorld(gw));

        Assert.Equal(page == null ? [] : ["tracePageBegin(" + page + ")"], _fx.HostCalls);
        Assert.Single(_fx.Logs.Errors);
        Assert.Null(Global.GetWorld(gw));
    }

    [Fact]
    public void Worlds_are_kept_apart_and_one_destroyed_by_other_means_counts_as_gone()
    {
        var door = Global.ShowWorld(GameWorld.DOOR)!;
        var hud = Global.ShowWorld(GameWorld.HUD)!;
        Global.HideWorld(GameWorld.DOOR, false);

        Assert.False(door.ActiveSelf);
        Assert.True(hud.ActiveSelf);
        // The hidden door still counts, because hiding without destroying leaves it under its
        // parent.
        Assert.Equal(2, _fx.EntityManager.Transform.ChildCount);

        hud.DestroyImmediate();
        Assert.Null(Global.GetWorld(GameWorld.HUD));
        var fresh = Global.ShowWorld(GameWorld.HUD)!;
        Assert.False(fresh.IsDestroyed);

        // A world placed by SetWorld is the one shown.
        var own = new SceneObject("own", _fx.Engine.Runtime);
        // Starts inactive, so that being active afterwards can come only from ShowWorld.
        own.SetActive(false);
        Global.SetWorld(GameWorld.NURSERY, own);
        Assert.Same(own, Global.ShowWorld(GameWorld.NURSERY));
        Assert.True(own.ActiveSelf);
    }

    private void SetTemplate(GameWorld gw, SceneObject? template)
    {
        switch (gw)
        {
            case GameWorld.DOOR:
                Global.mDoorAsset = template;
                break;
            case GameWorld.HUD:
                Global.mHudAsset = template;
                break;
            case GameWorld.DNA:
                Global.mDnaAsset = template;
                break;
            case GameWorld.NURSERY:
                Global.mNurseryAsset = template;
                break;
            // A GameWorld value without a case above ends up here and would overwrite the tools
            // template, so a new world needs its own case.
            default:
                Global.mToolsAsset = template;
                break;
        }
    }

    /// <summary>Records each enable, disable and destroy with the number of page events sent by then.</summary>
    internal sealed class Probe : Component
    {
        /// <summary>
        /// Static because the tests hold no reference to the probes on the instances. xUnit runs
        /// the cases of one class one after another, so they do not mix their records.
        /// </summary>
        public static List<(string What, int Calls)> Seen { get; } = [];

        /// <summary>Counts the host calls so far.</summary>
        public static Func<int>? HostCalls { get; set; }

        private static int Calls() => HostCalls?.Invoke() ?? 0;

        protected override void OnEnable() => Seen.Add(("enable", Calls()));

        protected override void OnDisable() => Seen.Add(("disable", Calls()));

        protected override void OnDestroy() => Seen.Add(("destroy", Calls()));
    }
}
