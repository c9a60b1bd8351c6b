namespace DinoCare.Game;

/// <summary>
/// What the nursery screen hands on to others: the nursery dinosaur in the world (created, given a toy or a
/// treat, called by a double tap, put back when the visitor leaves), the park's dinosaurs on the way back, the
/// two mini-games and the naming dialog. Every flow that takes a callback calls it exactly once.
/// </summary>
public interface INurseryActors
{
    void CreateNurseryDinosaur(int fossilIndex, int geneIndex, bool isSpecial);

    /// <summary>The dinosaur plays with <paramref name="toy"/>; <paramref name="onComplete"/> gets the toy, or nothing when it could not be played with (its model did not load).</summary>
    void PlayToy(NurseryPropModel toy, Action<NurseryPropModel?> onComplete);

    /// <summary>The dinosaur eats <paramref name="treat"/> (or refuses it); <paramref name="onComplete"/> gets the treat, or nothing when its model did not load.</summary>
    void EatTreat(NurseryPropModel treat, bool isNot, Action<NurseryPropModel?> onComplete);

    void OnNurseryDoubleClick();

    void ResetNurseryStatus();

    void ResetHudStatus();

    /// <summary>
    /// Shows the toy wheel (<paramref name="toyWheel"/>) or the food grab, which hands on whether it was won once
    /// its banner has ended; false when the game cannot be shown (nothing is called back then).
    /// </summary>
    bool PlayQte(bool toyWheel, Action<bool> result);

    /// <summary>Shows the naming dialog; <paramref name="named"/> runs once the server took a name.</summary>
    void ShowNaming(Action named);
}
