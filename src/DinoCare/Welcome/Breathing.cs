using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Welcome;

/// <summary>A slow rise and fall of its object's height, like an animal breathing.</summary>
public sealed class Breathing : Component
{
    private Vector3 _restScale = Vector3.One;
    private float _time;

    /// <summary>Seconds for one breath.</summary>
    public float PeriodSeconds { get; set; } = 2.6f;

    /// <summary>How much taller at the top of a breath, as a share of the height.</summary>
    public float Depth { get; set; } = 0.035f;

    protected override void OnStart() => _restScale = Transform.LocalScale;

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime;
        float s = MathF.Sin(_time * 2f * MathF.PI / PeriodSeconds) * Depth;
        Transform.LocalScale = new Vector3(_restScale.X * (1f - (s * 0.5f)), _restScale.Y * (1f + s), _restScale.Z * (1f - (s * 0.5f)));
    }
}
