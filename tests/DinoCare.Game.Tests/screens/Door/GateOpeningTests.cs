using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.UI;

namespace DinoCare.Game.Tests.Screens.Door;

/// <summary>
/// The gate's start, frame by frame (1/60 s each): the door and the camera move, the gate sound and the forest
/// music start, the gate stays open for a second, then the mask darkens linearly over half a second.
/// </summary>
public sealed class GateOpeningTests : IDisposable
{
    private readonly SoundFixture _f = new();
    private readonly UIDoor _door;
    private readonly AnimationStateMachine _doorAnimator;
    private readonly AnimationStateMachine _camera;

    public GateOpeningTests()
    {
        _f.Init("true");
        var dialog = new SceneObject("ui_door", _f.Host.Runtime);
        dialog.AddComponent<RectTransform>();
        var mask = RectTransform.Create("mask", dialog.Transform).SceneObject.AddComponent<Image>();
        mask.Color = UIDoor.CLEAR;
        var button = RectTransform.Create("button", dialog.Transform).SceneObject.AddComponent<Button>();
        var hint = RectTransform.Create("text_hint", dialog.Transform).SceneObject.AddComponent<Text>();
        _door = dialog.AddComponent<UIDoor>();
        _door.mask = mask;
        _door.button = button;
        _door.text_hint = hint;
        _doorAnimator = Machine(new SceneObject("Ani", _f.Host.Runtime), UIDoor.DOOR_OPEN);
        _door.mDoorAnimator = _doorAnimator;
        _camera = Machine(new SceneObject(UIDoor.MAIN_CAMERA, _f.Host.Runtime), UIDoor.CAMERA_MOVE);
    }

    public void Dispose() => _f.Dispose();

    private static AnimationStateMachine Machine(SceneObject owner, string name)
    {
        var machine = owner.AddComponent<AnimationStateMachine>();
        machine.AddBool(name);
        machine.AddState(new MachineState("idle", "none"));
        machine.AddState(new MachineState(name, "none"));
        return machine;
    }

    private float Alpha => _door.mask!.Color.A;

    [Fact]
    public void Start_opens_the_door_moves_the_camera_and_plays_the_gate_once_and_the_forest_looping()
    {
        _door.OnButtonClick();
        _f.Host.Step();

        Assert.True(_doorAnimator.GetBool(UIDoor.DOOR_OPEN));
        Assert.Equal(UIDoor.DOOR_OPEN, _doorAnimator.CurrentStateName);
        Assert.True(_camera.GetBool(UIDoor.CAMERA_MOVE));
        Assert.Equal(UIDoor.CAMERA_MOVE, _camera.CurrentStateName);
        Assert.False(_door.button!.SceneObject.ActiveSelf);
        Assert.False(_door.text_hint!.SceneObject.ActiveSelf);

        var music = _f.Sound.mBgmSource!;
        Assert.Equal(("forest", true, true), (Path.GetFileName(music.Clip!.Name), music.Loop, music.IsPlaying));
        var gate = Assert.Single(_f.Sound.mFxSources, s => s.IsPlaying && Path.GetFileName(s.Clip!.Name) == "gate_opening");
        Assert.False(gate.Loop);

        // A second press does nothing more.
        _door.OnButtonClick();
        _f.Host.Step();
        Assert.Single(_f.Sound.mFxSources, s => s.IsPlaying && Path.GetFileName(s.Clip!.Name) == "gate_opening");
    }

    [Fact]
    public void The_gate_stays_open_a_second_then_the_mask_darkens_linearly_over_half_a_second()
    {
        _door.OnButtonClick();

        // 58 frames: still under the second, the mask still clear.
        _f.Host.Step(58);
        Assert.Equal(0f, Alpha);
        Assert.Equal(UIDoor.DoorStage.OPENING, _door.mStage);

        // A quarter of a second into the fade: half way, as a linear fade is.
        _f.Host.Step(2 + 15);
        Assert.Equal(0.5f, Alpha, 0.04f);
        _f.Host.Step(8);
        Assert.Equal(0.75f, Alpha, 0.04f);

        // Black at half a second; without a world manager the park cannot load, and says so.
        _f.Host.Step(9);
        Assert.Equal(1f, Alpha);
        Assert.Equal(UIDoor.DoorStage.BLACK, _door.mStage);
        Assert.Contains("UIDoor: no GlobalManager for the park", _f.Logs.Errors);
    }
}
