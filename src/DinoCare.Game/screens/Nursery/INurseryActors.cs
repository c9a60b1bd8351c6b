namespace DinoCare.Game;

/// <summary>
/// What the nursery screen hands on to others: the nursery dinosaur in the world (created, given a toy or a
/// treat, called by a double tap, put back when the visitor leaves), the park's dinosaurs on the way back, the
/// two mini-games and the naming dialog. Every flow that takes a callback calls it exactly once.
/// </summary>
public interface INurseryActors
{
    void CreateNurseryDinosaur(int fossilIndex, int geneIndex, bool isSpecial);

    void PlayToy(NurseryPropModel toy, Action onComplete);

    void EatTreat(NurseryPropModel treat, bool isNot, Action onComplete);

    void OnNurseryDoubleClick();

    void ResetNurseryStatus();

    void ResetHudStatus();

    /// <summary>Shows the toy wheel (<paramref name="toyWheel"/>) or the food grab and hands on whether it was won.</summary>
    void PlayQte(bool toyWheel, Action<bool> result);

    /// <summary>Shows the naming dialog; <paramref name="named"/> runs once the server took a name.</summary>
    void ShowNaming(Action named);
}
