using DinoCare.Engine.Services;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Game;

/// <summary>
/// What the two result banners share: their skeletons, read from the built-in store ("Skeleton/" + name, as
/// the content builder writes them) and else made from the look kit, and the animation they play on track 0,
/// once.
/// </summary>
public static class QteBanner
{
    /// <summary>The built-in store's folder of UI skeletons.</summary>
    public const string SKELETON_FOLDER = "Skeleton/";

    /// <summary>Text of the success banner's caption.</summary>
    public const int TEXT_WIN = 90;

    /// <summary>Text of the failure banner's caption.</summary>
    public const int TEXT_FAIL = 91;

    /// <summary>The skeleton <paramref name="name"/> from the built-in store, else <paramref name="fallback"/>.</summary>
    public static SkeletonData Skeleton(string name, SkeletonData fallback)
    {
        var stored = AssetManager.Instance?.mResources.Load<SkeletonData>(SKELETON_FOLDER + name);
        return stored ?? fallback;
    }

    /// <summary>Shows <paramref name="graphic"/> playing <paramref name="animation"/> once on track 0 (one error line when it cannot).</summary>
    public static void Play(SkeletonGraphic? graphic, string animation)
    {
        if (graphic == null)
        {
            Log.Error("QteBanner: no skeletal graphic for " + animation);
            return;
        }

        graphic.SceneObject.SetActive(true);
        if (graphic.Data?.FindAnimation(animation) == null)
        {
            Log.Error("QteBanner: the skeleton " + graphic.Data?.Name + " has no animation " + animation);
            return;
        }

        graphic.SetAnimation(0, animation, false);
    }

    /// <summary>True when the game's language is English.</summary>
    public static bool English() => DataManager.Instance?.GetLanguageStatus() ?? false;

    /// <summary>Sets <paramref name="caption"/> to text <paramref name="id"/>.</summary>
    public static void Caption(Text? caption, int id)
    {
        if (caption != null)
        {
            caption.Value = DialogText.Get(caption, id);
        }
    }
}
