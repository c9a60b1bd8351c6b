using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The game's settings: string and integer values by key, kept across starts in the runtime's settings
/// store (written at the end of the frame in which they changed). Keys in use: "sound" ("true"/"false"),
/// "language" (0/1), "ftue_hud", "ftue_dna", "ftue_nursery" (1 once the guide was shown) and, per content
/// item, its id, id + "_md5" and id + "_etag".
/// </summary>
public sealed class StorageManager : Singleton<StorageManager>
{
    /// <summary>What <see cref="LoadString"/> reads for an absent key.</summary>
    public const string MISSING_STRING = "";

    /// <summary>What <see cref="LoadInt"/> reads for an absent key.</summary>
    public const int MISSING_INT = -1;

    private SettingsStore Store =>
        Runtime.Settings ?? throw new InvalidOperationException("The runtime has no settings store; the host opens it before the game starts.");

    public void Save(string key, string value) => Store.SetString(key, value);

    public void Save(string key, int value) => Store.SetInt(key, value);

    /// <summary>The stored string, or "" when the key is absent.</summary>
    public string LoadString(string key) => Store.TryGetString(key, out var value) ? value : MISSING_STRING;

    /// <summary>The stored integer, or -1 when the key is absent.</summary>
    public int LoadInt(string key) => Store.TryGetInt(key, out var value) ? value : MISSING_INT;

    /// <summary>Removes the key if present.</summary>
    public void Delete(string key) => Store.Delete(key);

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => Store.DeleteAll();
}
