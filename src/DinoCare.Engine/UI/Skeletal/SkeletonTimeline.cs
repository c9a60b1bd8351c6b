namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// Keys of one property of one bone or slot, interpolated linearly between keys and held before the first and
/// after the last. <see cref="Times"/> are seconds from the animation's start, in ascending order;
/// <see cref="Values"/> holds <see cref="ValuesPerKey"/> numbers a key.
/// </summary>
public sealed class SkeletonTimeline
{
    public SkeletonTimeline(SkeletonTimelineKind kind, int target, float[] times, float[] values)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), $"unknown timeline kind {(int)kind}");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(target);
        if (times.Length == 0)
        {
            throw new ArgumentException("A timeline needs at least one key.", nameof(times));
        }

        if (values.Length != times.Length * PerKey(kind))
        {
            throw new ArgumentException($"{kind} keys take {PerKey(kind)} values each: {times.Length} keys, {values.Length} values.", nameof(values));
        }

        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f || (i > 0 && times[i] < times[i - 1]))
            {
                throw new ArgumentException($"Key times must be finite, from 0 and ascending (key {i}: {times[i]}).", nameof(times));
            }
        }

        foreach (float v in values)
        {
            if (!float.IsFinite(v))
            {
                throw new ArgumentException("Key values must be finite.", nameof(values));
            }
        }

        Kind = kind;
        Target = target;
        Times = times;
        Values = values;
    }

    public SkeletonTimelineKind Kind { get; }

    /// <summary>The bone index (translate, rotate, scale) or slot index (alpha).</summary>
    public int Target { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    public int ValuesPerKey => PerKey(Kind);

    /// <summary>True for the kinds that key a slot rather than a bone.</summary>
    public bool TargetsSlot => Kind == SkeletonTimelineKind.Alpha;

    /// <summary>Numbers a key holds for <paramref name="kind"/>.</summary>
    public static int PerKey(SkeletonTimelineKind kind) => kind is SkeletonTimelineKind.Translate or SkeletonTimelineKind.Scale ? 2 : 1;

    /// <summary>The value <paramref name="component"/> (0 or 1) at <paramref name="time"/> seconds.</summary>
    public float Sample(float time, int component)
    {
        int n = ValuesPerKey;
        var times = Times;
        if (time <= times[0])
        {
            return Values[component];
        }

        int last = times.Length - 1;
        if (time >= times[last])
        {
            return Values[(last * n) + component];
        }

        // The first key after the time; keys are few, so a linear search is as quick as any.
        int next = 1;
        while (times[next] <= time)
        {
            next++;
        }

        float t0 = times[next - 1];
        float t1 = times[next];
        float a = Values[((next - 1) * n) + component];
        float b = Values[(next * n) + component];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return a + ((b - a) * f);
    }
}
