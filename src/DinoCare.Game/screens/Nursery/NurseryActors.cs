using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>The nursery's hand-offs as the game makes them: the entity manager, the mini-game screens, the naming dialog.</summary>
public sealed class NurseryActors : INurseryActors
{
    public static readonly NurseryActors Instance = new();

    public void CreateNurseryDinosaur(int fossilIndex, int geneIndex, bool isSpecial) =>
        EntityManager.Instance?.CreateNurseryDinosaur(fossilIndex, geneIndex, isSpecial);

    /// <summary>Without a nursery dinosaur (its model never came) the flow ends at once, so the screen is not left waiting.</summary>
    public void PlayToy(NurseryPropModel toy, Action<NurseryPropModel?> onComplete)
    {
        if (Dinosaur() is { } entities)
        {
            entities.PlayToy(toy, onComplete);
        }
        else
        {
            onComplete(null);
        }
    }

    public void EatTreat(NurseryPropModel treat, bool isNot, Action<NurseryPropModel?> onComplete)
    {
        if (Dinosaur() is { } entities)
        {
            entities.EatTreat(treat, isNot, onComplete);
        }
        else
        {
            onComplete(null);
        }
    }

    public void OnNurseryDoubleClick() => EntityManager.Instance?.OnNurseryDoubleClick();

    public void ResetNurseryStatus() => EntityManager.Instance?.ResetNurseryStatus();

    public void ResetHudStatus() => EntityManager.Instance?.ResetHudStatus();

    public bool PlayQte(bool toyWheel, Action<bool> result)
    {
        var dialog = UIManager.Instance?.ShowDialog(toyWheel ? Config.UI_QTE_FIRST : Config.UI_QTE_SECOND, UIManager.UILevel.Window);
        if (toyWheel && dialog?.GetComponent<UIQteFirst>() is { } wheel)
        {
            wheel.Init(result);
            return true;
        }

        if (!toyWheel && dialog?.GetComponent<UIQteSecond>() is { } grab)
        {
            grab.Init(result);
            return true;
        }

        return false;
    }

    public void ShowNaming(Action named)
    {
        if (UIManager.Instance?.ShowDialog(Config.UI_NICKNAME, UIManager.UILevel.Window)?.GetComponent<UINickName>() is { } naming)
        {
            naming.Init(named);
            return;
        }

        // Without the dialog the visitor could never leave it; the nursery goes on unnamed.
        Log.Error("UINursery: no naming dialog; the dinosaur stays unnamed");
        named();
    }

    private static EntityManager? Dinosaur()
    {
        var entities = EntityManager.Instance;
        if (entities?.mNurseryEntity is { IsDestroyed: false })
        {
            return entities;
        }

        Log.Error("UINursery: no nursery dinosaur to give the prop to");
        return null;
    }
}
