namespace DinoCare.Game;

/// <summary>Random helpers seeded from the clock's millisecond, and small text helpers.</summary>
public static class Tools
{
    /// <summary>The seeds come from the millisecond part of the local time: 0 to 999.</summary>
    public const int SEED_COUNT = 1000;

    /// <summary>
    /// A value in [<paramref name="min"/>, <paramref name="max"/>) from a new generator seeded with the
    /// millisecond of the current local time: calls within one millisecond give the same value.
    /// </summary>
    public static int GetRandomInt(int min, int max) => Draw(CurrentMillisecond(), min, max);

    /// <summary>
    /// <paramref name="count"/> distinct values from [<paramref name="min"/>, <paramref name="max"/>) in draw
    /// order; empty when <paramref name="count"/> ≤ 0 or the range holds fewer values.
    /// </summary>
    /// <remarks>
    /// Each draw is seeded with the clock's millisecond, like <see cref="GetRandomInt"/>. When the millisecond
    /// has not moved since the previous draw, that seed would only repeat the previous value, so the draw
    /// takes the next seed instead (the one the next millisecond would give): the result is the same as
    /// waiting for the clock, without waiting, and a clock that stands still cannot hang the game. With only
    /// 1000 seeds a wide range may not yield enough distinct values; once a full round of seeds brings
    /// nothing new, the rest are the lowest values not yet taken.
    /// </remarks>
    public static int[] GetClusterDiverseInt(int min, int max, int count)
    {
        if (count <= 0 || (long)max - min < count)
        {
            return [];
        }

        var result = new List<int>(count);
        var taken = new HashSet<int>();
        int lastMillisecond = -1;
        int seed = 0;
        int fruitless = 0;
        while (result.Count < count && fruitless < SEED_COUNT)
        {
            int millisecond = CurrentMillisecond();
            seed = millisecond != lastMillisecond ? millisecond : (seed + 1) % SEED_COUNT;
            lastMillisecond = millisecond;
            int value = Draw(seed, min, max);
            if (taken.Add(value))
            {
                result.Add(value);
                fruitless = 0;
            }
            else
            {
                fruitless++;
            }
        }

        for (int value = min; result.Count < count; value++)
        {
            if (taken.Add(value))
            {
                result.Add(value);
            }
        }

        return [.. result];
    }

    /// <summary>
    /// A shuffled copy: one generator seeded with the clock's millisecond; as many times as there are
    /// items, swap item i with a different item j. A list of fewer than two items comes back as a copy.
    /// </summary>
    public static List<T> DisruptSort<T>(List<T> items)
    {
        var copy = new List<T>(items);
        Shuffle(copy);
        return copy;
    }

    /// <inheritdoc cref="DisruptSort{T}(List{T})"/>
    public static T[] DisruptSort<T>(T[] items)
    {
        var copy = (T[])items.Clone();
        Shuffle(copy);
        return copy;
    }

    /// <summary>
    /// <paramref name="msg"/> unchanged in English; in Chinese every space becomes a no-break space (U+00A0)
    /// so that line breaking does not split at it.
    /// </summary>
    public static string ReplaceSpace(string msg, bool english) =>
        english ? msg : msg.Replace(" ", "\u00A0", StringComparison.Ordinal);

    /// <summary><see cref="ReplaceSpace(string, bool)"/> in the current language (Chinese before the data tables exist).</summary>
    public static string ReplaceSpace(string msg) => ReplaceSpace(msg, DataManager.Instance?.GetLanguageStatus() ?? false);

    private static int CurrentMillisecond() => Timestamp.Clock.GetLocalNow().Millisecond;

    private static int Draw(int seed, int min, int max) => new Random(seed).Next(min, max);

    private static void Shuffle<T>(IList<T> items)
    {
        int n = items.Count;
        if (n < 2)
        {
            return;
        }

        var random = new Random(CurrentMillisecond());
        for (int k = 0; k < n; k++)
        {
            int i = random.Next(0, n);
            int j;
            do
            {
                j = random.Next(0, n);
            }
            while (j == i);

            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
