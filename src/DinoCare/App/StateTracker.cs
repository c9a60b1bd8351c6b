namespace DinoCare.App;

/// <summary>Where the game has got to; the game reports each state it reaches, automation listens.</summary>
public sealed class StateTracker
{
    private readonly List<string> _reached = [];

    /// <summary>Raised each time a state is reached.</summary>
    public event Action<string>? Reached;

    /// <summary>States reached so far, in order (a state reached twice is listed twice).</summary>
    public IReadOnlyList<string> History => _reached;

    public void Reach(string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        _reached.Add(state);
        Reached?.Invoke(state);
    }
}
