using System.Numerics;

namespace DinoCare.Engine.Tweens;

/// <summary>Interpolation and offsets for one tweened value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>The value at <paramref name="t"/> between a and b (not clamped: Back and Elastic go past the ends).</summary>
    T Lerp(T a, T b, float t);

    /// <summary><paramref name="value"/> moved by <paramref name="offset"/>.</summary>
    T Add(T value, T offset);

    /// <summary>The offset that moves <paramref name="from"/> to <paramref name="to"/>.</summary>
    T Difference(T from, T to);
}

internal sealed class FloatMath : ITweenMath<float>
{
    public static readonly FloatMath Instance = new();

    public float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public float Add(float value, float offset) => value + offset;

    public float Difference(float from, float to) => to - from;
}

/// <summary>Integers are interpolated as real numbers and rounded half away from zero.</summary>
internal sealed class IntMath : ITweenMath<int>
{
    public static readonly IntMath Instance = new();

    public int Lerp(int a, int b, float t) =>
        (int)Math.Round(a + ((b - (double)a) * t), MidpointRounding.AwayFromZero);

    public int Add(int value, int offset) => value + offset;

    public int Difference(int from, int to) => to - from;
}

internal sealed class ColorMath : ITweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public Color Add(Color value, Color offset) =>
        new(value.R + offset.R, value.G + offset.G, value.B + offset.B, value.A + offset.A);

    public Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
}

internal sealed class Vector2Math : ITweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public Vector2 Add(Vector2 value, Vector2 offset) => value + offset;

    public Vector2 Difference(Vector2 from, Vector2 to) => to - from;
}

internal sealed class Vector3Math : ITweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public Vector3 Add(Vector3 value, Vector3 offset) => value + offset;

    public Vector3 Difference(Vector3 from, Vector3 to) => to - from;
}

/// <summary>Rotations turn along the shortest arc (spherical interpolation); offsets are applied after the value.</summary>
internal sealed class QuaternionMath : ITweenMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();

    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    // System.Numerics composes right to left: (offset * value) turns by value, then by offset.
    public Quaternion Add(Quaternion value, Quaternion offset) => Quaternion.Normalize(offset * value);

    public Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(to * Quaternion.Inverse(from));
}
