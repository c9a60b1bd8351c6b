using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Input;

public sealed class TouchControllerTests : IDisposable
{
    private const float Depth = 10f;

    // World units per pixel at 300 units in front of a 45° camera on an 800 px high screen.
    private static readonly float PerPixelAt300 = 2f * 300f * MathF.Tan(22.5f * MathF.PI / 180f) / 800f;

    private readonly HeadlessHost _host = new();
    private readonly TouchDriver _touch;
    private readonly Camera _camera;
    private readonly SceneObject _model;
    private readonly TouchController _controller;

    public TouchControllerTests()
    {
        var eye = new SceneObject("Camera", _host.Runtime);
        eye.Transform.LookAt(new Vector3(0, 0, 1));
        _camera = eye.AddComponent<Camera>();
        _model = new SceneObject("model", _host.Runtime);
        _model.Transform.Position = new Vector3(0, 0, Depth);
        _controller = SceneObject.CreateChild("TouchController", _model.Transform).AddComponent<TouchController>();
        _touch = new TouchDriver(_host);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void One_finger_turns_the_model_about_the_vertical_axis_its_near_side_following_the_finger()
    {
        _controller.TurnOn(_model.Transform, _camera, isOneFingerRotatable: true, isTwoFingerScalable: true);
        _touch.Press(0, new Vector2(100, 400));
        Assert.Equal(TouchController.GestureControl.OneRotate, _controller.curGesture);
        _touch.Move(0, new Vector2(90, 0), 3); // a fifth of the width: 54 of the 270 degrees' "pixels"

        float h = 54f * PerPixelAt300;
        float expected = h * h / MathF.PI; // the turn grows with the square of the movement: 89.6°
        var rotation = _model.Transform.Rotation;
        Assert.Equal(expected, 2f * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f)) * 180f / MathF.PI, 2);
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation), new Tolerance(1e-5f));

        // The side facing the camera went the way the finger did (screen right).
        var near = _model.Transform.TransformPoint(new Vector3(0, 0, -1));
        Assert.True(_camera.WorldToScreenPoint(near).X > 225f + 10f, $"near side at x {_camera.WorldToScreenPoint(near).X}");
    }

    [Fact]
    public void Two_fingers_moving_apart_scale_and_lifting_one_stops_everything_until_all_are_lifted()
    {
        _controller.scaleLimit = true;
        _controller.TurnOn(_model.Transform, _camera, isOneFingerRotatable: true, isTwoFingerScalable: true);
        _touch.Press(0, new Vector2(150, 400));
        _touch.Press(1, new Vector2(300, 400));
        Assert.Equal(TouchController.GestureControl.TwoWait, _controller.curGesture);

        _touch.Move(0, new Vector2(-30, 0), 3);
        _touch.Move(1, new Vector2(30, 0), 3);
        Assert.Equal(TouchController.GestureControl.TwoScale, _controller.curGesture);

        // Chosen once the second finger was 20 px out (200 px apart): the scale counts from there, 210 / 200.
        Assert.Equal(new Vector3(1.05f), _model.Transform.LocalScale, new Tolerance(1e-4f));

        _touch.Move(1, new Vector2(200, 0), 2); // 410 / 200 is past the limit
        Assert.Equal(_controller.maxScale, _model.Transform.LocalScale);

        _touch.Release(1);
        Assert.Equal(TouchController.GestureControl.OutOfControl, _controller.curGesture);
        var rotation = _model.Transform.Rotation;
        _touch.Move(0, new Vector2(-100, 0), 4);
        Assert.Equal(rotation, _model.Transform.Rotation);
        Assert.Equal(_controller.maxScale, _model.Transform.LocalScale);

        _touch.Release(0);
        Assert.Equal(TouchController.GestureControl.NoTouch, _controller.curGesture);
    }

    // Both fingers 40 px the same way, or apart; what is chosen, and whether it is allowed.
    [Theory]
    [InlineData(40, 0, 40, 0, true, TouchController.GestureControl.TwoRotate)]
    [InlineData(0, -40, 0, -40, true, TouchController.GestureControl.TwoMove)]
    [InlineData(-40, 0, 40, 0, true, TouchController.GestureControl.TwoScale)]
    [InlineData(40, 0, 40, 0, false, TouchController.GestureControl.TwoRotate)]
    [InlineData(8, 0, 40, 0, true, TouchController.GestureControl.TwoWait)] // one finger still within 10 px
    public void Two_fingers_choose_a_turn_a_move_or_a_scale_once_both_pass_ten_pixels(float ax, float ay, float bx, float by, bool allowed, TouchController.GestureControl chosen)
    {
        _controller.TurnOn(_model.Transform, _camera, false, allowed, allowed, allowed);
        _touch.Press(0, new Vector2(150, 400));
        _touch.Press(1, new Vector2(300, 400));
        _touch.Move(0, new Vector2(ax, ay), 2);
        _touch.Move(1, new Vector2(bx, by), 2);

        Assert.Equal(chosen, _controller.curGesture);
        var moved = _model.Transform.Position != new Vector3(0, 0, Depth) || _model.Transform.Rotation != Quaternion.Identity ||
                    _model.Transform.LocalScale != _controller.normalScale;
        Assert.Equal(allowed && chosen != TouchController.GestureControl.TwoWait, moved);
    }

    [Fact]
    public void Two_fingers_moving_up_push_the_model_away_by_their_depth_movement()
    {
        _controller.TurnOn(_model.Transform, _camera, false, true, false, false);
        _touch.Press(0, new Vector2(150, 400));
        _touch.Press(1, new Vector2(300, 400));
        _touch.Move(0, new Vector2(0, -20), 1);
        _touch.Move(1, new Vector2(0, -20), 1); // chosen here; the routine records these positions
        _touch.Move(0, new Vector2(0, -30), 1);
        _touch.Move(1, new Vector2(0, -30), 1); // 60 px of the pair's sum upwards since then

        // Each frame: the recorded position plus the depth movement × the camera distance of that frame × 2 / 1000.
        float afterFirst = Depth + (30f * PerPixelAt300 * Depth * 2f / 1000f);
        float afterSecond = Depth + (60f * PerPixelAt300 * afterFirst * 2f / 1000f);
        Assert.Equal(new Vector3(0, 0, afterSecond), _model.Transform.Position, new Tolerance(1e-4f));
    }

    [Fact]
    public void One_finger_moves_the_model_across_the_view_after_a_tenth_of_a_second()
    {
        _controller.TurnOn(_model.Transform, _camera, true, false, false, false);
        _touch.Press(0, new Vector2(200, 400), 8);
        _touch.Move(0, new Vector2(45, -80), 5); // a tenth of the width right, a tenth of the height up

        // Each frame the finger's step over the screen size, in the camera's right (world −x) and up, times the
        // camera distance of that frame.
        var expected = new Vector3(0, 0, Depth);
        for (int i = 0; i < 5; i++)
        {
            expected += new Vector3(-9f / 450f, 16f / 800f, 0f) * expected.Length();
        }

        Assert.Equal(expected, _model.Transform.Position, new Tolerance(1e-4f));
        Assert.Equal(-1f, expected.X, 2);
    }

    [Fact]
    public void Without_a_target_touches_do_nothing_and_turn_off_lets_go()
    {
        _touch.Press(0, new Vector2(200, 400));
        _touch.Move(0, new Vector2(90, 0), 3);
        _touch.Release(0);
        Assert.Equal(TouchController.GestureControl.NoTouch, _controller.curGesture);
        Assert.Empty(_controller.originalPosition);

        _controller.TurnOn(_model.Transform, _camera, isOneFingerRotatable: true, isTwoFingerScalable: false);
        _controller.TurnOff();
        _touch.Press(0, new Vector2(200, 400));
        _touch.Move(0, new Vector2(90, 0), 3);
        Assert.Equal(Quaternion.Identity, _model.Transform.Rotation);
    }

    private readonly record struct Tolerance(float Epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= Epsilon;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
