using System.Numerics;

namespace DinoCare.Engine.Animation;

/// <summary>
/// Keyed vector values over time (a translation or a scale). Keys are sorted by time, strictly increasing;
/// before the first key the first value holds and after the last key the last value holds.
/// </summary>
public sealed class Vector3Track
{
    /// <summary>Creates a track from parallel arrays of key times (seconds) and values.</summary>
    /// <exception cref="ArgumentException">No keys, arrays of different lengths, or times not strictly increasing.</exception>
    public Vector3Track(float[] times, Vector3[] values, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        KeyTimes.Validate(times, values.Length);
        Times = times;
        Values = values;
        Interpolation = interpolation;
    }

    /// <summary>Key times in seconds, strictly increasing.</summary>
    public float[] Times { get; }

    public Vector3[] Values { get; }

    public KeyInterpolation Interpolation { get; }

    /// <summary>Time of the last key, in seconds.</summary>
    public float EndTime => Times[^1];

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector3 Sample(float time)
    {
        int i = KeyTimes.Locate(Times, time, out float t);
        if (t <= 0f || Interpolation == KeyInterpolation.Step)
        {
            return Values[i];
        }

        return Vector3.Lerp(Values[i], Values[i + 1], t);
    }
}
