using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;

namespace DinoCare.Welcome;

/// <summary>Turns its object steadily about the vertical axis.</summary>
public sealed class Turntable : Component
{
    private float _angle;

    /// <summary>Turning speed in degrees per second; positive turns to the left seen from above.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnStart() => _angle = Transform.LocalEulerAngles.Y;

    protected override void OnUpdate()
    {
        _angle = MathUtil.Wrap360(_angle + (DegreesPerSecond * Time.DeltaTime));
        Transform.LocalRotation = MathUtil.FromEuler(0f, _angle, 0f);
    }
}
