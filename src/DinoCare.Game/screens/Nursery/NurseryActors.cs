using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>The nursery's hand-offs as the game makes them: the entity manager, the mini-game screens, the naming dialog.</summary>
public sealed class NurseryActors : INurseryActors
{
    public static readonly NurseryActors Instance = new();

    public void CreateNurseryDinosaur(int fossilIndex, int geneIndex, bool isSpecial) =>
        Log.Info("nursery: the dinosaur of fossil " + fossilIndex + " and gene " + geneIndex + (isSpecial ? " enters" : " stands"));

    public void PlayToy(NurseryPropModel toy, Action onComplete) => onComplete();

    public void EatTreat(NurseryPropModel treat, bool isNot, Action onComplete) => onComplete();

    public void OnNurseryDoubleClick()
    {
    }

    public void ResetNurseryStatus()
    {
    }

    public void ResetHudStatus() => EntityManager.Instance?.ResetHudStatus();

    public void PlayQte(bool toyWheel, Action<bool> result) => result(true);

    public void ShowNaming(Action named) => named();
}
