using System.Runtime.CompilerServices;
using DinoCare.Engine;

namespace DinoCare.Game;

/// <summary>
/// Where the game is, told by the game itself, one per engine runtime (<see cref="For"/>): every dialog the
/// <see cref="UIManager"/> shows or hides, by its name, every world <see cref="GlobalManager"/> shows or hides,
/// by its page event, the states that are neither (the login), and the language changes. Automation, tests and
/// the host listen here; a new screen or world is told by being shown.
/// </summary>
/// <remarks>
/// A shown screen or world counts as reached once it is in view: at once, or, while something covers the screen
/// (the transition, the gate's fade) or a screen is still filling in (the announcement's picture), when the last
/// cover is lifted, if it is still shown then. A name hidden in the meantime is not reached. Main thread only.
/// </remarks>
public sealed class GameStates
{
    private static readonly ConditionalWeakTable<EngineRuntime, GameStates> sStates = new();
    private readonly HashSet<string> mShown = new(StringComparer.Ordinal);
    private readonly List<string> mWaiting = [];
    private readonly HashSet<object> mCovers = new(ReferenceEqualityComparer.Instance);

    private GameStates()
    {
    }

    /// <summary>A dialog or world has come into view (its name, or its page event), or a state was told: each time it does.</summary>
    public event Action<string>? Reached;

    /// <summary>A dialog or world has been shown (it may still be covered).</summary>
    public event Action<string>? Shown;

    /// <summary>A dialog or world has been hidden or closed.</summary>
    public event Action<string>? Hidden;

    /// <summary>The data tables have switched language; the open screens refresh their texts.</summary>
    public event Action? LanguageChanged;

    /// <summary>The dialogs and worlds shown now.</summary>
    public IReadOnlyCollection<string> Showing => mShown;

    /// <summary>Whether something covers the screen now.</summary>
    public bool IsCovered => mCovers.Count > 0;

    /// <summary>The states of <paramref name="runtime"/>'s game.</summary>
    public static GameStates For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return sStates.GetValue(runtime, static _ => new GameStates());
    }

    /// <summary>The dialog or world <paramref name="name"/> is now shown; it is reached at once unless the screen is covered.</summary>
    public void Show(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!mShown.Add(name))
        {
            return;
        }

        Shown?.Invoke(name);
        if (IsCovered)
        {
            mWaiting.Add(name);
            return;
        }

        Reached?.Invoke(name);
    }

    /// <summary>The dialog or world <paramref name="name"/> is no longer shown.</summary>
    public void Hide(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!mShown.Remove(name))
        {
            return;
        }

        mWaiting.Remove(name);
        Hidden?.Invoke(name);
    }

    /// <summary>A state that is neither a dialog nor a world (the login), reached now.</summary>
    public void Tell(string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        Reached?.Invoke(state);
    }

    /// <summary><paramref name="by"/> covers the screen (or keeps its screen from being seen as it will be) until it uncovers it.</summary>
    public void Cover(object by)
    {
        ArgumentNullException.ThrowIfNull(by);
        mCovers.Add(by);
    }

    /// <summary><paramref name="by"/> no longer covers the screen; with the last cover gone, what was shown meanwhile is reached, in order.</summary>
    public void Uncover(object by)
    {
        ArgumentNullException.ThrowIfNull(by);
        if (!mCovers.Remove(by) || IsCovered)
        {
            return;
        }

        var waiting = mWaiting.ToArray();
        mWaiting.Clear();
        foreach (var name in waiting)
        {
            Reached?.Invoke(name);
        }
    }

    /// <summary>The data tables have switched language.</summary>
    public void ChangeLanguage() => LanguageChanged?.Invoke();
}
