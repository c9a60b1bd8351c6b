using System.Collections;
using System.Globalization;
using DinoCare.Engine.Content;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The downloaded asset bundles: the bundle named N is the file persistent-data folder + "/" + N (the splash
/// screen's own is "Loading"). A bundle is opened once, within the call or across frames, and then kept open
/// until the process ends, so deleting or replacing its file changes nothing until the next start.
/// </summary>
/// <remarks>
/// A load that finds no file, a file that is not a whole bundle, or no asset of that name and type calls back
/// with nothing and writes at most one error line. A damaged or partial file leaves nothing cached, so a later
/// load (after a new download) tries again.
/// </remarks>
public sealed class AssetBundleManager : Singleton<AssetBundleManager>
{
    private readonly Dictionary<string, AssetBundle> mBundles = new(StringComparer.Ordinal);
    private AssetBundleStore? mStore;

    static AssetBundleManager() => GameAssetKinds.EnsureRegistered();

    /// <summary>The opened bundles by name; entries are added on first open and never removed.</summary>
    public IReadOnlyDictionary<string, AssetBundle> dic_asset => mBundles;

    private AssetBundleStore Store =>
        mStore ??= new AssetBundleStore(PersistentDataFolder.Get(Runtime), Runtime.MainThread, AssetManager.Instance?.mResources ?? BuiltInResources.Default);

    /// <summary>
    /// Loads <paramref name="assetName"/> from the bundle within the call, opening the bundle when needed, and calls
    /// <paramref name="cb"/> with it (or nothing) before returning. Without <paramref name="cb"/> nothing is loaded.
    /// </summary>
    public void Load<T>(string bundleName, string assetName, Action<T?>? cb)
        where T : class
    {
        if (!ExistBundle(bundleName))
        {
            LogMissingFile(bundleName, assetName);
            cb?.Invoke(null);
            return;
        }

        if (cb != null)
        {
            cb(Load<T>(bundleName, assetName));
        }
    }

    /// <summary>
    /// Loads across frames: opens the bundle when needed and loads the asset, then calls <paramref name="cb"/> in a
    /// later frame. Without a bundle file it calls back with nothing within the call.
    /// </summary>
    public void LoadAssetAsync<T>(string bundleName, string assetName, Action<T?>? cb)
        where T : class
    {
        if (!ExistBundle(bundleName))
        {
            LogMissingFile(bundleName, assetName);
            cb?.Invoke(null);
            return;
        }

        StartRoutine(LoadAsync(bundleName, assetName, cb));
    }

    /// <summary>The routine behind <see cref="LoadAssetAsync{T}"/>.</summary>
    public IEnumerator LoadAsync<T>(string bundleName, string assetName, Action<T?>? cb)
        where T : class
    {
        if (!mBundles.ContainsKey(bundleName))
        {
            var open = Store.OpenAsync(bundleName);
            yield return open;
            if (open.Result == null)
            {
                // The store has logged why; nothing is cached.
                cb?.Invoke(null);
                yield break;
            }

            mBundles[bundleName] = open.Result;
        }

        var bundle = mBundles[bundleName];
        if (!HasKind<T>(bundleName, assetName))
        {
            cb?.Invoke(null);
            yield break;
        }

        var load = bundle.LoadAsync<T>(assetName, Runtime.MainThread);
        yield return load;
        if (load.Result == null)
        {
            LogMissingAsset(bundle, assetName, typeof(T));
        }

        cb?.Invoke(load.Result);
    }

    /// <summary>Every asset of type <typeparamref name="T"/> of a bundle already opened; nothing when it has not been opened.</summary>
    public T[]? LoadAllAssets<T>(string bundleName)
        where T : class => mBundles.TryGetValue(bundleName, out var bundle) && AssetKinds.ForType(typeof(T)) != null ? bundle.LoadAll<T>() : null;

    /// <summary>The bytes found at <paramref name="url"/>, for a picture.</summary>
    public void LoadSprite(string url, Action<byte[]>? cb) => Download(url, cb);

    /// <summary>Fetches <paramref name="url"/> and hands the answer's body to <paramref name="cb"/>; nothing after a transport error.</summary>
    public void Download(string url, Action<byte[]>? cb)
    {
        var http = HttpManager.Instance;
        if (http == null)
        {
            Log.Error("Download " + url + " failed: no HttpManager");
            return;
        }

        http.GetBytes(url, cb);
    }

    /// <summary>Fetches the bundle from the bundle server and appends it to its file, then calls <paramref name="cb"/>. An error answer writes nothing.</summary>
    public void Download(string bundleName, Action? cb)
    {
        if (GetLocalFilePath(bundleName) == null)
        {
            Log.Error("Download bundle failed: name refused: '" + bundleName + "'");
            return;
        }

        var url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", (GlobalManager.Instance?.mLaunch ?? LaunchSettings.DEFAULT).AB_SERVER_URL, Config.AB_PLATFORM, bundleName);
        Fetch(url, body => Save(bundleName, body, cb));
    }

    /// <summary>Fetches <paramref name="url"/> and appends a non-empty body to the file <paramref name="id"/> + ".mp3", then calls <paramref name="cb"/>.</summary>
    public void DownloadMusic(string id, string url, Action? cb)
    {
        if (GetLocalFilePath(id + ".mp3") == null)
        {
            Log.Error("Download music failed: name refused: '" + id + "'");
            return;
        }

        Fetch(url, body =>
        {
            if (body.Length > 0)
            {
                Save(id + ".mp3", body, cb);
            }
        });
    }

    /// <summary>Deletes the bundle's file if it exists; an opened bundle stays open.</summary>
    public void DeleteBundle(string bundleName)
    {
        if (GetLocalFilePath(bundleName) is { } path && File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>The MD5 of the file as 32 lowercase hexadecimal digits (see <see cref="HotPatchDownloader.MD5File"/>).</summary>
    internal static string MD5File(string file) => HotPatchDownloader.MD5File(file);

    private T? Load<T>(string bundleName, string assetName)
        where T : class
    {
        if (!mBundles.TryGetValue(bundleName, out var bundle))
        {
            bundle = Store.Open(bundleName);
            if (bundle == null)
            {
                return null; // the store has logged why
            }

            mBundles[bundleName] = bundle;
        }

        if (!HasKind<T>(bundleName, assetName))
        {
            return null;
        }

        var asset = bundle.Load<T>(assetName);
        if (asset == null)
        {
            LogMissingAsset(bundle, assetName, typeof(T));
        }

        return asset;
    }

    private static bool HasKind<T>(string bundleName, string assetName)
    {
        if (AssetKinds.ForType(typeof(T)) != null)
        {
            return true;
        }

        Log.Error("Load " + assetName + " from bundle " + bundleName + " failed: no asset kind loads as " + typeof(T).Name);
        return false;
    }

    /// <summary>Appends <paramref name="data"/> to the file <paramref name="bundleName"/>, then calls <paramref name="cb"/>.</summary>
    private void Save(string bundleName, byte[] data, Action? cb)
    {
        var path = GetLocalFilePath(bundleName);
        if (path == null)
        {
            return;
        }

        using (var file = new FileStream(path, FileMode.Append, FileAccess.Write))
        {
            file.Write(data);
            file.Flush();
        }

        cb?.Invoke();
    }

    private void Fetch(string url, Action<byte[]> onBody)
    {
        var http = HttpManager.Instance;
        if (http == null)
        {
            Log.Error("Download " + url + " failed: no HttpManager");
            return;
        }

        var request = http.MakeRequest(HttpMethod.Get, url, null);
        http.Send(request, r =>
        {
            if (r.StatusCode is < 200 or >= 300)
            {
                Log.Error("Download " + url + " failed: HTTP/1.1 " + r.StatusCode.ToString(CultureInfo.InvariantCulture));
                return;
            }

            onBody(r.ResponseBytes);
        });
    }

    private bool ExistBundle(string bundleName) => GetLocalFilePath(bundleName) is { } path && File.Exists(path);

    private string? GetLocalFilePath(string bundleName) => Store.PathOf(bundleName);

    private static void LogMissingFile(string bundleName, string assetName) =>
        Log.Error("Load " + assetName + " failed: bundle " + bundleName + " is not on the device");

    private static void LogMissingAsset(AssetBundle bundle, string assetName, Type type)
    {
        // An asset that is listed but cannot be read has been logged by the bundle already.
        if (AssetKinds.ForType(type) is { } kind && bundle.Contains(assetName, kind))
        {
            return;
        }

        Log.Error("Load " + assetName + " failed: bundle " + bundle.Name + " has no " + type.Name + " of that name");
    }
}
