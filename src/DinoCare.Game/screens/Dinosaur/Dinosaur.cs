using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game.AnimationTools;

/// <summary>
/// The presenter on one species' viewer model: it makes a clip button for every clip the model holds, in clip
/// order, plays a pressed button's clip with the species sound of the same name, marks only that button, and
/// switches the model's skin.
/// </summary>
public sealed class Dinosaur : Component
{
    /// <summary>The body.</summary>
    public MeshRenderer? mesh;

    /// <summary>One material per skin; taken from the species bundle (its gene skins) when empty.</summary>
    public Material[] skins = [];

    /// <summary>Every clip of the species.</summary>
    public ClipPlayer? anim;

    [NotCopied]
    public List<UIAnimationItem> mItems = [];

    /// <summary>Species index, also the species' sound bank.</summary>
    [NotCopied]
    public int mDinosaurIndex;

    [NotCopied]
    public PlayMode mPlayMode = PlayMode.Normal;

    [NotCopied]
    public List<int> mAnimationIndexList = [];

    [NotCopied]
    public GridLayoutGroup? mGrid;

    /// <summary>Stores the species and the grid, and makes one button per clip numbered from 1.</summary>
    public void Init(int dinosaurIndex, GridLayoutGroup? grid)
    {
        mDinosaurIndex = dinosaurIndex;
        mGrid = grid;
        anim ??= GetComponent<ClipPlayer>() ?? SceneObject.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        mesh ??= SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (anim == null)
        {
            return;
        }

        var clips = anim.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            CreateAnimationItem(i + 1, clips[i]);
        }
    }

    /// <summary>Puts skin <paramref name="index"/> on the body (and the parts that wear the body's skin).</summary>
    public void ChangeSkin(int index)
    {
        skins = DinoSkins.Apply(SceneObject, mesh, skins, mDinosaurIndex, index, DataManager.Instance?.GetFossil(mDinosaurIndex) ?? "");
    }

    public void ChangeMode(PlayMode mode)
    {
        mPlayMode = mode;
        Clean();
    }

    /// <summary>Every button white, the combo list empty.</summary>
    public void Clean()
    {
        foreach (var item in mItems)
        {
            item.Select(-1);
        }

        mAnimationIndexList.Clear();
    }

    private void CreateAnimationItem(int number, AnimationClip clip)
    {
        var template = AssetManager.Instance?.LoadUI(Config.UI_ANIMATION_ITEM) ?? UITemplates.Get(Config.UI_ANIMATION_ITEM);
        if (template == null || mGrid == null)
        {
            Log.Error("Dinosaur: no " + Config.UI_ANIMATION_ITEM + " or no grid for " + clip.Name);
            return;
        }

        var item = SceneObject.Instantiate(template, mGrid.Transform, Runtime).GetComponent<UIAnimationItem>();
        if (item == null)
        {
            return;
        }

        mItems.Add(item);
        item.Init(mDinosaurIndex, number, clip.Name, OnItemClick);
    }

    private void OnItemClick(UIAnimationItem pressed)
    {
        if (mPlayMode == PlayMode.Combo)
        {
            pressed.Select(pressed.mIndex);
            return;
        }

        anim?.Play(pressed.mName);
        SoundManager.Instance?.Play(mDinosaurIndex, pressed.mName, false);
        foreach (var item in mItems)
        {
            item.Select(pressed.mIndex);
        }
    }
}
