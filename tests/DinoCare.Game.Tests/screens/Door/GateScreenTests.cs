/*
 * Shows the gate dialog over worlds built by hand and checks which animator it takes, what it
 * logs, which engine scenes load and what is left active. The constructor makes the GlobalManager
 * and the EntityManager root first, because World hangs each world under that root and registers
 * it with SetWorld. Tests make their worlds before they call ShowDoor or Init on the door that
 * ShowGate returns. Each loaded scene's name lands in _scenes, so the last test can check the
 * order from Init through the press to DONE.
 */
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.UI;
using static DinoCare.Game.UIManager;

namespace DinoCare.Game.Tests.Screens.Door;

/// <summary>
/// The gate screen from its code-built template over a world manager that holds a gate world and a park world
/// already made (no bundles): its door, its engine scenes, its start button and the hand-over to the park.
/// </summary>
public sealed class GateScreenTests : IDisposable
{
    private const string NoAnimator = "UIDoor: the gate world has no Level/Door/Ani animator";

    private readonly UiGameFixture _f = new();
    private readonly GlobalManager _global;
    private readonly SceneObject _worlds;
    private readonly List<string> _scenes = [];

    public GateScreenTests()
    {
        _global = _f.Manager.AddComponent<GlobalManager>();
        _worlds = new SceneObject("EntityManager", _f.Host.Runtime);
        // The hand-over loads engine scenes, and the worlds under this root must still exist when
        // the park takes over.
        _worlds.SurviveSceneChanges();
        _f.Host.Runtime.Scenes.Loaded += scene => _scenes.Add(scene.Name);
    }

    public void Dispose() => _f.Dispose();

    private UIDoor ShowGate()
    {
        var door = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window)!.GetComponent<UIDoor>()!;
        _f.Step();
        return door;
    }

    /// <summary>A world under the entity manager; the gate's with its door's animator at "Level/Door/Ani" when asked.</summary>
    private SceneObject World(GameWorld gw, bool withAnimator = false)
    {
        var world = SceneObject.CreateChild(gw.ToString(), _worlds.Transform);
        if (withAnimator)
        {
            var level = SceneObject.CreateChild("Level", world.Transform);
            var door = SceneObject.CreateChild("Door", level.Transform);
            SceneObject.CreateChild("Ani", door.Transform).AddComponent<AnimationStateMachine>();
        }

        _global.SetWorld(gw, world);
        return world;
    }

    /// <summary>
    /// Keeps the lines that start with UIDoor, so what the world manager logs about a missing world
    /// does not count against the door.
    /// </summary>
    private IEnumerable<string> DoorErrors => _f.Logs.Errors.Where(l => l.StartsWith("UIDoor", StringComparison.Ordinal));

    [Theory]
    [InlineData(true, true, null)]
    [InlineData(true, false, NoAnimator)]
    [InlineData(false, false, null)] // no gate world at all: the world manager says so, not the gate
    public void The_gate_shows_its_world_and_takes_its_doors_animator_or_says_it_has_none(bool hasWorld, bool hasAnimator, string? error)
    {
        var world = hasWorld ? World(GameWorld.DOOR, hasAnimator) : null;
        var door = ShowGate();

        door.ShowDoor();

        Assert.Same(hasAnimator ? world!.Transform.Find(UIDoor.DOOR_ANIMATOR_PATH)!.SceneObject.GetComponent<AnimationStateMachine>() : null, door.mDoorAnimator);
        Assert.Equal(error == null ? [] : [error], DoorErrors);
        Assert.Equal(hasWorld, world?.ActiveSelf ?? false);
    }

    [Fact]
    public void Start_on_the_template_is_pressed_through_the_clear_mask_above_it()
    {
        var door = ShowGate();
        Assert.True(door.mask!.SceneObject.ActiveInHierarchy);
        // A hidden mask, or one lying under the button, could not catch the press, so the click
        // below would prove nothing without these two checks.
        Assert.True(door.mask.Transform.GetSiblingIndex() > door.button!.Transform.GetSiblingIndex());

        _f.Click(door.button.RectTransform);

        Assert.Equal(UIDoor.DoorStage.OPENING, door.mStage);
        Assert.False(door.button.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gate_loads_its_scene_the_black_mask_the_parks_and_the_park_screen_comes_with_its_template(bool scenes)
    {
        if (scenes)
        {
            _f.Host.Runtime.Scenes.Register(new SceneDescription(UIDoor.SCENE_DOOR));
            _f.Host.Runtime.Scenes.Register(new SceneDescription(UIDoor.SCENE_HUD));
        }

        _f.StoreEmptyTemplate(Config.UI_HUD);
        var gate = World(GameWorld.DOOR, withAnimator: true);
        var park = World(GameWorld.HUD);
        // Starts hidden, so that finding it active at the end shows the hand-over switched it on.
        park.SetActive(false);
        var door = ShowGate();

        door.Init();
        Assert.Equal(scenes ? [UIDoor.SCENE_DOOR] : [], _scenes);

        door.OnButtonClick();
        // The open second and the half-second fade take about 90 frames of 1/60 s; 180 leaves as
        // much again before the wait gives up.
        Assert.True(_f.Host.StepUntil(() => door.mStage == UIDoor.DoorStage.DONE, 180));

        // With no scenes registered the list stays empty, and the next check holds that this
        // passes without an unknown-scene error.
        Assert.Equal(scenes ? [UIDoor.SCENE_DOOR, UIDoor.SCENE_HUD] : [], _scenes);
        Assert.DoesNotContain(_f.Logs.Errors, l => l.StartsWith("Unknown engine scene", StringComparison.Ordinal));
        Assert.False(gate.ActiveSelf);
        Assert.True(park.ActiveSelf);
        var hud = _f.UI.GetDialog(Config.UI_HUD);
        Assert.NotNull(hud);
        Assert.Same(_f.UI.HUDRoot!.Transform, hud.Transform.Parent);
        Assert.False(GameStates.For(_f.Host.Runtime).IsCovered);
        _f.Step();
        Assert.Null(_f.UI.GetDialog(Config.UI_DOOR));
    }
}
