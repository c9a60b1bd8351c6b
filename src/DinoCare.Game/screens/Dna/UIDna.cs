using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The lab screen over the lab world, where a visitor without a dinosaur makes one: a fossil from the carousel,
/// the sequencing that always fails, a gene swiped into the machine, five seconds of processing, and on to the
/// nursery.
/// </summary>
[TemplateComponent("UIDna")]
public sealed class UIDna : UIGeneric
{
    [NotCopied]
    public DnaController? mDnaController;

    [NotCopied]
    public int mStatus;

    [NotCopied]
    public bool mAnimationPlaying;

    /// <summary>The guide is showing: swipes and gene taps are ignored.</summary>
    [NotCopied]
    public bool mInFtue;

    /// <summary>The description popup.</summary>
    public SceneObject? group_desc;

    /// <summary>The fossil and gene of the last description shown, for the machines' callers to check.</summary>
    [NotCopied]
    public (bool Dino, int First, int Second) mLastDesc = (false, -1, -1);

    public bool CanClickGene() => !mInFtue && mStatus != 4 && !mAnimationPlaying;

    public bool CanShowGeneDesc() => group_desc == null || !group_desc.ActiveSelf;

    public void ShowGeneDesc(int index)
    {
        mLastDesc = (false, index, -1);
        group_desc?.SetActive(true);
    }

    public void ShowDinoDesc(int fossilIndex, int geneIndex)
    {
        mLastDesc = (true, fossilIndex, geneIndex);
        group_desc?.SetActive(true);
    }
}
