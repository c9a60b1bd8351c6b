namespace DinoCare.Game.Tests.Screens.Nursery;

/// <summary>
/// Stands in for the nursery dinosaur, the mini-games and the naming dialog: records what the screen asks for,
/// as "name(args)", and keeps each flow's callback for the test to complete when it likes.
/// </summary>
internal sealed class FakeActors : INurseryActors
{
    public List<string> Calls { get; } = [];

    /// <summary>The callback of the last toy or treat flow, until the test completes it.</summary>
    public Action<NurseryPropModel?>? Done { get; private set; }

    private NurseryPropModel? _prop;

    /// <summary>The result callback of the last mini-game, until the test completes it.</summary>
    public Action<bool>? Qte { get; private set; }

    public Action? Named { get; private set; }

    public void CreateNurseryDinosaur(int fossilIndex, int geneIndex, bool isSpecial) => Calls.Add($"create({fossilIndex},{geneIndex},{isSpecial})");

    public void PlayToy(NurseryPropModel toy, Action<NurseryPropModel?> onComplete)
    {
        Calls.Add($"toy({toy.id})");
        Done = onComplete;
        _prop = toy;
    }

    public void EatTreat(NurseryPropModel treat, bool isNot, Action<NurseryPropModel?> onComplete)
    {
        Calls.Add($"treat({treat.id},{isNot})");
        Done = onComplete;
        _prop = treat;
    }

    public void OnNurseryDoubleClick() => Calls.Add("double");

    public void ResetNurseryStatus() => Calls.Add("reset_nursery");

    public void ResetHudStatus() => Calls.Add("reset_hud");

    public bool PlayQte(bool toyWheel, Action<bool> result)
    {
        Calls.Add(toyWheel ? "qte(wheel)" : "qte(grab)");
        Qte = result;
        return true;
    }

    public void ShowNaming(Action named)
    {
        Calls.Add("naming");
        Named = named;
    }

    /// <summary>Ends the running toy or treat flow, as played (or, with <paramref name="loaded"/> false, as a prop whose model never came).</summary>
    public void Finish(bool loaded = true)
    {
        var done = Done ?? throw new InvalidOperationException("no flow runs");
        Done = null;
        done(loaded ? _prop : null);
    }

    /// <summary>Ends the running mini-game, won or lost.</summary>
    public void EndQte(bool won)
    {
        var qte = Qte ?? throw new InvalidOperationException("no mini-game runs");
        Qte = null;
        qte(won);
    }
}
