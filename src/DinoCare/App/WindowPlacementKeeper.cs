using DinoCare.Engine.Services;
using DinoCare.Engine.Timing;

namespace DinoCare.App;

/// <summary>
/// Keeps the window's size and place in the settings store while the game runs: a change is written once it
/// has held still for <see cref="SettleSeconds"/> (not on every frame of a drag), and <see cref="SaveNow"/>
/// writes the last one as the window closes.
/// </summary>
public sealed class WindowPlacementKeeper : IFrameService
{
    /// <summary>How long a new size or place must hold before it is kept.</summary>
    public const double SettleSeconds = 0.5;

    private readonly SettingsStore _settings;
    private readonly Func<WindowPlacement> _read;
    private WindowPlacement _kept;
    private WindowPlacement _seen;
    private double _seenSince;

    /// <param name="settings">The store the placement is kept in.</param>
    /// <param name="read">The window's placement now.</param>
    /// <param name="kept">What the store holds at start (none: nothing yet).</param>
    public WindowPlacementKeeper(SettingsStore settings, Func<WindowPlacement> read, WindowPlacement? kept)
    {
        _settings = settings;
        _read = read;
        _kept = kept ?? default;
        _seen = _kept;
    }

    public void OnFrame(FrameTime time)
    {
        var now = _read();
        if (now != _seen)
        {
            _seen = now;
            _seenSince = time.UnscaledTime;
            return;
        }

        if (now != _kept && time.UnscaledTime - _seenSince >= SettleSeconds)
        {
            Keep(now);
        }
    }

    /// <summary>Keeps the window's placement now, whatever it is.</summary>
    public void SaveNow()
    {
        var now = _read();
        if (now != _kept)
        {
            Keep(now);
        }
    }

    private void Keep(WindowPlacement placement)
    {
        if (placement.Width < WindowPlacement.MinimumSide || placement.Height < WindowPlacement.MinimumSide)
        {
            return;
        }

        placement.Save(_settings);
        _kept = placement;
    }
}
