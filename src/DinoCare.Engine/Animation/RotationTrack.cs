using System.Numerics;

namespace DinoCare.Engine.Animation;

/// <summary>
/// Keyed rotations over time. Keys are sorted by time, strictly increasing; before the first key the first
/// rotation holds and after the last key the last one holds. Linear keys blend along the shorter arc.
/// </summary>
public sealed class RotationTrack
{
    /// <summary>Creates a track from parallel arrays of key times (seconds) and rotations.</summary>
    /// <exception cref="ArgumentException">No keys, arrays of different lengths, or times not strictly increasing.</exception>
    public RotationTrack(float[] times, Quaternion[] values, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        KeyTimes.Validate(times, values.Length);
        Times = times;
        Values = values;
        Interpolation = interpolation;
    }

    /// <summary>Key times in seconds, strictly increasing.</summary>
    public float[] Times { get; }

    public Quaternion[] Values { get; }

    public KeyInterpolation Interpolation { get; }

    /// <summary>Time of the last key, in seconds.</summary>
    public float EndTime => Times[^1];

    /// <summary>The rotation at <paramref name="time"/> seconds, normalised.</summary>
    public Quaternion Sample(float time)
    {
        int i = KeyTimes.Locate(Times, time, out float t);
        if (t <= 0f || Interpolation == KeyInterpolation.Step)
        {
            return Quaternion.Normalize(Values[i]);
        }

        return Quaternion.Normalize(Quaternion.Slerp(Values[i], Values[i + 1], t));
    }
}
