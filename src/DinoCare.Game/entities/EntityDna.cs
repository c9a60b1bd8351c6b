using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>The new dinosaur on the lab's display stand: it listens, in its gene's skin; a tap tells its description again.</summary>
[TemplateComponent("EntityDna")]
public sealed class EntityDna : SVTouchBehavior
{
    public const string LISTEN = "_Listen";

    public ClipPlayer? anim;

    public MeshRenderer? mesh;

    /// <summary>The species' skins by gene.</summary>
    public Material[] materials = [];

    [NotCopied]
    public int mFossilIndex;

    [NotCopied]
    public int mGeneIndex;

    /// <summary>Run when the dinosaur is tapped.</summary>
    [NotCopied]
    public Action? mCallback;

    /// <summary>Keeps the kind and the tap's callback, puts on the gene's skin, listens (looped) and, when shown, says so.</summary>
    public void Init(int fossilIndex, int geneIndex, Action? cb)
    {
        mFossilIndex = fossilIndex;
        mGeneIndex = geneIndex;
        mCallback = cb;
        anim ??= GetComponent<ClipPlayer>();
        mesh ??= SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (geneIndex >= 0 && geneIndex < materials.Length && materials[geneIndex] is { } skin && mesh != null)
        {
            mesh.Material = skin;
        }

        var name = (DataManager.Instance?.GetFossil(fossilIndex) ?? "") + LISTEN;
        if (anim != null && anim.HasClip(name))
        {
            anim[name].WrapMode = WrapMode.Loop;
            anim.Play(name);
        }

        if (SceneObject.ActiveInHierarchy)
        {
            SoundManager.Instance?.Play(fossilIndex, name, false);
        }
    }

    /// <summary>A tap: the click (when shown) and the callback; taken.</summary>
    public override bool OnTouch(SVGestureEvent e)
    {
        if (e is not SVTapEvent)
        {
            return false;
        }

        if (SceneObject.ActiveInHierarchy)
        {
            DnaController.PlayFx(DnaController.SOUND_CLICK);
        }

        mCallback?.Invoke();
        return true;
    }
}
