namespace DinoCare.Engine.Animation;

/// <summary>Key lookup shared by the tracks.</summary>
internal static class KeyTimes
{
    public static void Validate(float[] times, int valueCount)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (times.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(times));
        }

        if (times.Length != valueCount)
        {
            throw new ArgumentException("Key times and values differ in count.", nameof(times));
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
            {
                throw new ArgumentException($"Key times must increase strictly (key {i} at {times[i]} s).", nameof(times));
            }
        }
    }

    /// <summary>
    /// The index of the last key at or before <paramref name="time"/> (0 before the first key), and the
    /// fraction <paramref name="t"/> of the way to the next key (0 at or past the last key).
    /// </summary>
    public static int Locate(float[] times, float time, out float t)
    {
        int last = times.Length - 1;
        if (time <= times[0] || last == 0)
        {
            t = 0f;
            return 0;
        }

        if (time >= times[last])
        {
            t = 0f;
            return last;
        }

        // Binary search for the last key whose time is <= time.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        t = (time - times[lo]) / (times[lo + 1] - times[lo]);
        return lo;
    }
}
