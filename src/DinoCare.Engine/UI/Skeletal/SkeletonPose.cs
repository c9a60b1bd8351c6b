using System.Numerics;

namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// The posed state of one skeleton: each bone's local position, rotation and scale and its matrix in the
/// skeleton's space, and each slot's alpha. Made once per graphic; posing allocates nothing.
/// </summary>
public sealed class SkeletonPose
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly float[] _x;
    private readonly float[] _y;
    private readonly float[] _rotation;
    private readonly float[] _scaleX;
    private readonly float[] _scaleY;
    private readonly Matrix3x2[] _world;
    private readonly float[] _alpha;

    public SkeletonPose(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        int bones = data.Bones.Count;
        _x = new float[bones];
        _y = new float[bones];
        _rotation = new float[bones];
        _scaleX = new float[bones];
        _scaleY = new float[bones];
        _world = new Matrix3x2[bones];
        _alpha = new float[data.Slots.Count];
        SetToSetupPose();
        UpdateWorld();
    }

    public SkeletonData Data { get; }

    /// <summary>The bone's local position after the last posing.</summary>
    public Vector2 LocalPosition(int bone) => new(_x[bone], _y[bone]);

    /// <summary>The bone's local rotation in degrees after the last posing.</summary>
    public float LocalRotation(int bone) => _rotation[bone];

    /// <summary>The bone's local scale after the last posing.</summary>
    public Vector2 LocalScale(int bone) => new(_scaleX[bone], _scaleY[bone]);

    /// <summary>The bone's matrix from its own space to the skeleton's (row vectors: p' = p × M).</summary>
    public Matrix3x2 World(int bone) => _world[bone];

    /// <summary>The slot's alpha after the last posing.</summary>
    public float SlotAlpha(int slot) => _alpha[slot];

    /// <summary>Every bone and slot back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        var bones = Data.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            _x[i] = b.X;
            _y[i] = b.Y;
            _rotation[i] = b.Rotation;
            _scaleX[i] = b.ScaleX;
            _scaleY[i] = b.ScaleY;
        }

        var slots = Data.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            _alpha[i] = slots[i].Color.A;
        }
    }

    /// <summary>
    /// Applies <paramref name="animation"/> at <paramref name="time"/> seconds over the current pose: keyed
    /// translations and rotations add to the setup values, keyed scales multiply them, keyed alphas replace.
    /// </summary>
    public void Apply(SkeletonAnimation animation, float time)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var bones = Data.Bones;
        var timelines = animation.Timelines;
        for (int i = 0; i < timelines.Count; i++)
        {
            var t = timelines[i];
            int target = t.Target;
            switch (t.Kind)
            {
                case SkeletonTimelineKind.Translate:
                    _x[target] = bones[target].X + t.Sample(time, 0);
                    _y[target] = bones[target].Y + t.Sample(time, 1);
                    break;
                case SkeletonTimelineKind.Rotate:
                    _rotation[target] = bones[target].Rotation + t.Sample(time, 0);
                    break;
                case SkeletonTimelineKind.Scale:
                    _scaleX[target] = bones[target].ScaleX * t.Sample(time, 0);
                    _scaleY[target] = bones[target].ScaleY * t.Sample(time, 1);
                    break;
                case SkeletonTimelineKind.Alpha:
                    _alpha[target] = Math.Clamp(t.Sample(time, 0), 0f, 1f);
                    break;
            }
        }
    }

    /// <summary>Recomputes every bone's matrix from the local values, parents first.</summary>
    public void UpdateWorld()
    {
        var bones = Data.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            float r = _rotation[i] * DegreesToRadians;
            float c = MathF.Cos(r);
            float s = MathF.Sin(r);
            var local = new Matrix3x2(c * _scaleX[i], s * _scaleX[i], -s * _scaleY[i], c * _scaleY[i], _x[i], _y[i]);
            int parent = bones[i].Parent;
            _world[i] = parent < 0 ? local : local * _world[parent];
        }
    }
}
