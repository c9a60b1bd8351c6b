using System.Globalization;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// Decides which content files to fetch. The list comes from the home page (one scene bundle, one bundle per
/// species, every treat, toy and mini-game item); a file counts as current when it is on disk with the
/// declared length and the settings store records the server's time for it under the item's id. The download
/// itself keeps id + "_etag" and id + "_md5" beside that key (see <see cref="HotPatchDownloader"/>).
/// </summary>
public sealed class HotPatchManager : Singleton<HotPatchManager>
{
    /// <summary>Longest item id that is written to disk.</summary>
    public const int MAX_ID_LENGTH = 128;

    /// <summary>Settings key suffix of the MD5 of the downloaded file.</summary>
    public const string KEY_MD5 = "_md5";

    /// <summary>Settings key suffix of the server's ETag, quotes removed.</summary>
    public const string KEY_ETAG = "_etag";

    /// <summary>
    /// Settings key suffix of the version (time and size) of the item whose partial file is on disk, recorded before
    /// its first byte is written: a later start goes on from a partial file of the same version only.
    /// </summary>
    public const string KEY_PART = "_part";

    /// <summary>Only the dinosaur kinds of this gene carry the species bundle.</summary>
    public const string DINOSAUR_BUNDLE_SUB_TYPE = "0";

    /// <summary>
    /// Names of the game's own files and folders in the persistent-data folder, which no item may take: the
    /// settings store and its unfinished copy, the local profile with its unfinished and damaged copies and its lock,
    /// the start's check that the folder can be written, the running game's lock, the host's event journal, the log and the previous log, the
    /// embedded server's folder and the generated part of the built-in store.
    /// Compared without regard to case (the folder may be on a file system that ignores it).
    /// </summary>
    public static readonly IReadOnlySet<string> RESERVED_IDS = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        PersistentData.SettingsFileName, PersistentData.SettingsFileName + ".tmp",
        "profile.json", "profile.json.tmp", "profile.json.damaged", "profile.json.lock", "write-check.tmp", "dinocare.lock", "events.jsonl",
        FileLogSink.FileName, FileLogSink.PreviousFileName,
        "server", "generated",
    };

    private const long KB = 1024;
    private const long MB = 1024 * KB;
    private const long GB = 1024 * MB;

    /// <summary>
    /// The items of <paramref name="items"/> that must be downloaded, in order: those with a download link whose
    /// file is missing, of another length than declared, or recorded with another time. Items whose id cannot
    /// be a file name are left out with an error line; <paramref name="items"/> is not changed.
    /// </summary>
    public List<HotPatchItem> AddHotPatch(List<HotPatchItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var storage = StorageManager.Instance;
        var result = new List<HotPatchItem>();
        foreach (var item in items)
        {
            if (string.IsNullOrEmpty(item.url))
            {
                continue;
            }

            var path = GetLocalFilePath(item.id);
            if (path == null)
            {
                Log.Error("#hotepatch error: item id refused as a file name: '" + item.id + "'");
                continue;
            }

            var stored = storage?.LoadString(item.id) ?? StorageManager.MISSING_STRING;
            var file = new FileInfo(path);
            bool current = file.Exists && stored == item.time.ToString(CultureInfo.InvariantCulture) && file.Length == item.size;
            if (!current)
            {
                result.Add(item);
            }
        }

        return result;
    }

    /// <summary>A byte count as short text: whole "G" from 2^30 bytes, whole "M" from 2^20, else whole "K".</summary>
    public static string GetSizeText(long size)
    {
        // Single precision, as the prompt has always shown it (1536 bytes is "2K", 1048575 is "1024K").
        if (size >= GB)
        {
            return (size * (1f / GB)).ToString("0", CultureInfo.InvariantCulture) + "G";
        }

        if (size >= MB)
        {
            return (size * (1f / MB)).ToString("0", CultureInfo.InvariantCulture) + "M";
        }

        return (size * (1f / KB)).ToString("0", CultureInfo.InvariantCulture) + "K";
    }

    /// <summary>
    /// The persistent-data folder + "/" + <paramref name="id"/>; none when the id is not a safe file name (a
    /// server-given id is never allowed to name a path outside the folder).
    /// </summary>
    public static string? GetLocalFilePath(string? id) => IsSafeId(id) ? PersistentDataFolder.Get() + "/" + id : null;

    /// <summary>
    /// Whether <paramref name="id"/> can name a file of the persistent-data folder: not empty, at most
    /// <see cref="MAX_ID_LENGTH"/> characters, no path separator, no "..", no control character, not one of the
    /// game's own files (<see cref="RESERVED_IDS"/>, also with trailing dots or spaces, which some file systems
    /// drop) and not another item's partial file (ending in <see cref="HotPatchDownloader.PART_SUFFIX"/>).
    /// </summary>
    public static bool IsSafeId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MAX_ID_LENGTH && id != "." &&
        !id.Contains("..", StringComparison.Ordinal) && id.IndexOfAny(['/', '\\', ':']) < 0 && !id.Any(char.IsControl) &&
        !RESERVED_IDS.Contains(id.TrimEnd('.', ' ')) && !id.EndsWith(HotPatchDownloader.PART_SUFFIX, StringComparison.OrdinalIgnoreCase);

    /// <summary>Appends the manifest of <paramref name="view"/> to <paramref name="list"/>: scenes, dinosaurs, treats, toys, mini-games.</summary>
    public static void AddHotPatchItems(UserView? view, List<HotPatchItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (view == null)
        {
            return;
        }

        AddSceneItems(view.mSceneModels, list);
        AddDinosaurItems(view.mDinosaurModels, list);
        AddFoodItems(view.mFoodModels, list);
        AddToyItems(view.mToyModels, list);
        AddQteItems(view.mQteModels, list);
    }

    /// <summary>The scene of this release ("R6B2") only.</summary>
    public static void AddSceneItems(List<SceneModel>? models, List<HotPatchItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var m in models ?? [])
        {
            if (m.name == Config.AB_VERSION_NAME)
            {
                list.Add(new HotPatchItem(m.id ?? "", m.android_url, m.android_size, m.mtime));
            }
        }
    }

    /// <summary>One bundle per species: the kinds of gene "0", named by their main type.</summary>
    public static void AddDinosaurItems(List<DinosaurModel>? models, List<HotPatchItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var m in models ?? [])
        {
            if (m.sub_type == DINOSAUR_BUNDLE_SUB_TYPE)
            {
                list.Add(new HotPatchItem(m.main_type ?? "", m.android_url, m.android_size, m.mtime));
            }
        }
    }

    public static void AddFoodItems(List<NurseryPropModel>? models, List<HotPatchItem> list) => AddPropItems(models, list);

    public static void AddToyItems(List<NurseryPropModel>? models, List<HotPatchItem> list) => AddPropItems(models, list);

    public static void AddQteItems(List<QteModel>? models, List<HotPatchItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var m in models ?? [])
        {
            list.Add(new HotPatchItem(m.id ?? "", m.android_url, m.android_size, m.mtime));
        }
    }

    private static void AddPropItems(List<NurseryPropModel>? models, List<HotPatchItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var m in models ?? [])
        {
            list.Add(new HotPatchItem(m.id ?? "", m.android_url, m.android_size, m.mtime));
        }
    }
}
