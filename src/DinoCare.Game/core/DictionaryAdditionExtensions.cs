using System.Numerics;

namespace DinoCare.Game;

public static class DictionaryAdditionExtensions
{
    /// <summary>Adds <paramref name="amount"/> to the value under <paramref name="key"/> (0 when absent).</summary>
    public static void AddWith<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue amount)
        where TValue : INumber<TValue>
    {
        dict[key] = (dict.TryGetValue(key, out var current) ? current : TValue.Zero) + amount;
    }

    /// <summary><see cref="AddWith{TKey, TValue}(IDictionary{TKey, TValue}, TKey, TValue)"/> for every pair, in order.</summary>
    public static void AddWith<TKey, TValue>(this IDictionary<TKey, TValue> dict, IEnumerable<KeyValuePair<TKey, TValue>> pairs)
        where TValue : INumber<TValue>
    {
        foreach (var pair in pairs)
        {
            dict.AddWith(pair.Key, pair.Value);
        }
    }

    /// <summary>The key/value pairs in enumeration order.</summary>
    public static List<KeyValuePair<TKey, TValue>> ToList<TKey, TValue>(this IDictionary<TKey, TValue> dict) => [.. dict];

    /// <summary>
    /// Sets the value under <paramref name="key"/>, adding the key when absent and overwriting otherwise.
    /// A <see cref="Dictionary{TKey, TValue}"/> has its own TryAdd (which never overwrites) that wins over
    /// this extension in method syntax, so call this one as <c>DictionaryAdditionExtensions.TryAdd(dict, key, value)</c>.
    /// </summary>
    public static void TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue value) => dict[key] = value;
}
