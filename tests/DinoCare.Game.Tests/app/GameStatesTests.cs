/*
 * Checks when a shown state counts as reached while something may be covering the view. Each case
 * is a small script of steps run against the runtime's GameStates, and the names raised by its
 * Reached event are compared in order. A second test confirms that states are kept per runtime.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

public sealed class GameStatesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Steps one a line ("show A", "hide A", "cover X", "uncover X", "tell S"), and what is reached, in order.</summary>
    [Theory]
    [InlineData("show a", "a")]
    [InlineData("show a|show a|hide a|show a", "a a")]
    [InlineData("tell login|tell login", "login login")]
    [InlineData("cover t|show a|show b", "")]
    [InlineData("cover t|show a|show b|uncover t", "a b")]
    [InlineData("cover t|show a|hide a|uncover t", "")]
    [InlineData("cover t|cover m|show a|uncover t", "")]
    [InlineData("cover t|cover m|show a|uncover t|uncover m", "a")]
    [InlineData("cover t|cover t|show a|uncover t", "a")]
    [InlineData("show a|cover t|show b|uncover t|uncover t", "a b")]
    [InlineData("uncover t|show a", "a")]
    [InlineData("cover t|tell login|show a|uncover t", "login a")]
    public void A_shown_name_is_reached_once_it_is_in_view_and_while_it_stays_shown(string steps, string reached)
    {
        var states = GameStates.For(_host.Runtime);
        var told = new List<string>();
        states.Reached += told.Add;
        // Covers are told apart by object, so each name keeps one object for the whole script. In
        // "cover t|cover t|show a|uncover t" the same object covers twice and a single uncover is
        // enough to reach a.
        var covers = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var step in steps.Split('|'))
        {
            var (verb, name) = (step.Split(' ')[0], step.Split(' ')[1]);
            switch (verb)
            {
                case "show":
                    states.Show(name);
                    break;
                case "hide":
                    states.Hide(name);
                    break;
                case "tell":
                    // Tell reports at once even under a cover: in "cover t|tell login|show
                    // a|uncover t", login comes first and a follows only after the uncover.
                    states.Tell(name);
                    break;
                case "cover":
                    states.Cover(covers.TryGetValue(name, out var c) ? c : covers[name] = new object());
                    break;
                default:
                    // A name never covered gets a fresh object, which tests that removing an
                    // unknown cover has no effect.
                    states.Uncover(covers.TryGetValue(name, out var u) ? u : new object());
                    break;
            }
        }

        // Splitting an empty string would give one empty entry, so "nothing reached" is mapped to
        // an empty list.
        Assert.Equal(reached.Length == 0 ? [] : reached.Split(' '), told);
    }

    [Fact]
    public void Each_runtime_has_its_own_states()
    {
        using var other = new HeadlessHost();
        var mine = GameStates.For(_host.Runtime);
        // Asking twice for the same runtime must return the same object, otherwise subscribers and
        // callers would not share state.
        Assert.Same(mine, GameStates.For(_host.Runtime));
        Assert.NotSame(mine, GameStates.For(other.Runtime));

        mine.Show(Config.UI_DOOR);
        GameStates.For(other.Runtime).Cover(this);
        Assert.Equal([Config.UI_DOOR], mine.Showing);
        Assert.Empty(GameStates.For(other.Runtime).Showing);
        Assert.False(mine.IsCovered);
    }
}
