using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The visitor's dinosaur in the nursery: a status machine that idles and wanders, comes to the front on a double
/// tap, plays with a toy and eats (or refuses) a treat, calling the screen back once per flow.
/// </summary>
[TemplateComponent("EntityNursery")]
public sealed class EntityNursery : Component
{
    [NotCopied]
    public DinoNurseryStatus mStatus = DinoNurseryStatus.Ready;

    [NotCopied]
    public int mFossilIndex;

    [NotCopied]
    public int mGeneIndex;

    [NotCopied]
    public NurseryPropModel? mProp;

    [NotCopied]
    public Action<NurseryPropModel?>? mOnToyComplete;

    [NotCopied]
    public Action<NurseryPropModel?>? mOnTreatComplete;

    [NotCopied]
    public bool mNotEat;

    public void Init(int fossilIndex, int geneIndex, bool isSpecial)
    {
        mFossilIndex = fossilIndex;
        mGeneIndex = geneIndex;
        Reset(isSpecial);
    }

    public void Reset(bool isSpecial)
    {
        mStatus = isSpecial ? DinoNurseryStatus.Special : DinoNurseryStatus.Ready;
    }

    public void OnDoubleClick() => mStatus = DinoNurseryStatus.Come;

    public void PlayToy(NurseryPropModel prop, Action<NurseryPropModel?>? onComplete)
    {
        mProp = prop;
        mOnToyComplete = onComplete;
        mStatus = DinoNurseryStatus.ToyBorn;
    }

    public void EatTreat(NurseryPropModel prop, bool isNot, Action<NurseryPropModel?>? onComplete)
    {
        mProp = prop;
        mOnTreatComplete = onComplete;
        mNotEat = isNot;
        mStatus = DinoNurseryStatus.TreatBorn;
    }
}
