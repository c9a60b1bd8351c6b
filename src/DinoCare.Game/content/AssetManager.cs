using System.Collections;
using DinoCare.Engine.Content;
using DinoCare.Engine.Imaging;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Assets of the built-in store by type and name: "UI/" + name for <see cref="AssetType.UI"/> and so on (fonts
/// under "Fonts/"); any other type value uses the bare name as the path. A missing asset loads as nothing and
/// the caller decides. Also turns a remote picture into a UI sprite.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>
{
    private FontLibrary? mFonts;

    static AssetManager() => GameAssetKinds.EnsureRegistered();

    /// <summary>The built-in store (the one beside the executable unless set before the first load).</summary>
    public BuiltInResources mResources = BuiltInResources.Default;

    /// <summary>What a remote picture may be.</summary>
    public ImageLimits mImageLimits = ImageLimits.Default;

    /// <summary>The built-in asset <paramref name="assetName"/> of type <paramref name="at"/> as a <typeparamref name="T"/>, or nothing.</summary>
    public T? LoadAsset<T>(AssetType at, string assetName)
        where T : class
    {
        if (typeof(T) == typeof(Font))
        {
            return LoadFontCore(GetAssetPathPrefix(at), assetName) as T;
        }

        if (AssetKinds.ForType(typeof(T)) == null)
        {
            Log.Error("Load " + assetName + " failed: no asset kind loads as " + typeof(T).Name);
            return null;
        }

        return mResources.Load<T>(GetAssetPathPrefix(at) + assetName);
    }

    /// <summary>Loads a built-in template across frames and calls <paramref name="cb"/> with it (nothing when it is not a template) in a later frame.</summary>
    public void LoadAsset(AssetType at, string assetName, Action<SceneObject?>? cb) =>
        StartRoutine(HandleLoadAsset(GetAssetPathPrefix(at) + assetName, cb));

    /// <summary>The routine behind <see cref="LoadAsset(AssetType, string, Action{SceneObject})"/>.</summary>
    public IEnumerator HandleLoadAsset(string path, Action<SceneObject?>? cb)
    {
        var load = mResources.LoadAsync<SceneObject>(path, Runtime.MainThread);
        yield return load;
        cb?.Invoke(load.Result);
    }

    public SceneObject? LoadUI(string assetName) => LoadAsset<SceneObject>(AssetType.UI, assetName);

    public SceneObject? LoadModel(string assetName) => LoadAsset<SceneObject>(AssetType.MODEL, assetName);

    public Sprite? LoadSprite(string spriteName) => LoadAsset<Sprite>(AssetType.SPRITE, spriteName);

    public TextAsset? LoadData(string assetName) => LoadAsset<TextAsset>(AssetType.DATA, assetName);

    public Material? LoadMaterial(string assetName) => LoadAsset<Material>(AssetType.MATERIAL, assetName);

    public Font? LoadFont(string assetName) => LoadAsset<Font>(AssetType.FONT, assetName);

    /// <summary>
    /// The PNG or JPEG picture at <paramref name="url"/> as a sprite over the whole image. An empty link calls back
    /// with nothing within the call; a picture that cannot be decoded (or is over the limits) with nothing and one
    /// error line; after a transport error there is no callback.
    /// </summary>
    public void LoadSprite(string? url, Action<Sprite?>? cb)
    {
        if (string.IsNullOrEmpty(url))
        {
            cb?.Invoke(null);
            return;
        }

        var bundles = AssetBundleManager.Instance;
        if (bundles == null)
        {
            Log.Error("LoadSprite " + url + " failed: no AssetBundleManager");
            return;
        }

        bundles.LoadSprite(url, bytes =>
        {
            var texture = ImageDecoder.Decode(bytes, url, mImageLimits);
            cb?.Invoke(texture == null ? null : new Sprite(texture, url));
        });
    }

    private static string GetAssetPathPrefix(AssetType type) => type switch
    {
        AssetType.UI => Config.PREFIX_UI,
        AssetType.MODEL => Config.PREFIX_MODEL,
        AssetType.SPRITE => Config.PREFIX_SPRITE,
        AssetType.SOUND => Config.PREFIX_SOUND,
        AssetType.DATA => Config.PREFIX_DATA,
        AssetType.MATERIAL => Config.PREFIX_MATERIAL,
        AssetType.FONT => Config.PREFIX_FONT,
        _ => "",
    };

    /// <summary>Fonts are font files (or aliases of chains of them) read through a font library over the store's folder of the prefix.</summary>
    private Font? LoadFontCore(string prefix, string assetName)
    {
        if (prefix != Config.PREFIX_FONT)
        {
            return null;
        }

        mFonts ??= new FontLibrary(Path.Combine(mResources.RootFolder, Config.PREFIX_FONT.TrimEnd('/')));
        try
        {
            return mFonts.GetFace(assetName) == null && !mFonts.Aliases.ContainsKey(assetName) ? null : mFonts.Get(assetName);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Load font " + assetName + " failed: " + e.Message);
            return null;
        }
    }
}
