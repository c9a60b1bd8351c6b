namespace DinoCare.Game;

/// <summary>Objects of any kind by string key, read back as <typeparamref name="T"/>.</summary>
public class SODictionary<T>
    where T : class
{
    private readonly Dictionary<string, object?> mItems = [];

    /// <summary>The stored object as <typeparamref name="T"/> (none stays none); an absent key throws, another type fails the cast.</summary>
    public T? this[string key]
    {
        get => (T?)mItems[key];
        set => mItems[key] = value;
    }

    /// <summary>Adds <paramref name="obj"/>; an existing key throws.</summary>
    public void Add(string key, object? obj) => mItems.Add(key, obj);

    /// <summary>False with none when the key is absent; else true with the stored object as <typeparamref name="T"/>.</summary>
    public bool TryGetValue(string key, out T? value)
    {
        if (!mItems.TryGetValue(key, out var obj))
        {
            value = null;
            return false;
        }

        value = (T?)obj;
        return true;
    }
}
