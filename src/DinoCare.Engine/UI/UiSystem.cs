using System.Runtime.CompilerServices;
using DinoCare.Engine.Text;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases, fonts, pointer router and keyboard focus. Registered as an
/// end-of-frame service, it lays out every enabled canvas and rebuilds its draw list once a frame, after all
/// updates, so the backend draws the frame's final state and pointers hit what was drawn.
/// </summary>
public sealed class UiSystem : IFrameService
{
    private static readonly ConditionalWeakTable<EngineRuntime, UiSystem> Systems = new();
    private readonly List<Canvas> _canvases = [];
    private readonly EngineRuntime _runtime;
    private FontLibrary? _fonts;
    private long _builtFrame = -1;

    private UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        Pointers = new UiPointerRouter(this);
    }

    /// <summary>Fonts for texts by name; the built-in store's fonts unless set.</summary>
    public FontLibrary Fonts
    {
        get => _fonts ??= FontLibrary.BuiltIn;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(_fonts, value))
            {
                _fonts = value;
                FontsVersion++;
            }
        }
    }

    /// <summary>Incremented when <see cref="Fonts"/> is replaced, so texts resolve their fonts again.</summary>
    public int FontsVersion { get; private set; }

    /// <summary>Routes window-pixel pointers to the UI.</summary>
    public UiPointerRouter Pointers { get; }

    /// <summary>Enabled canvases by sort order (equal orders in the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field that receives typed text, or null.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>Reads the system clipboard for paste (set by the backend); null reads nothing.</summary>
    public Func<string?>? ReadClipboard { get; set; }

    /// <summary>Writes the system clipboard for copy and cut (set by the backend).</summary>
    public Action<string>? WriteClipboard { get; set; }

    internal EngineRuntime Runtime => _runtime;

    /// <summary>The UI system of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static UiSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Systems.GetValue(runtime, static rt =>
        {
            var system = new UiSystem(rt);
            rt.AddFrameService(system, FramePhase.EndOfFrame);
            return system;
        });
    }

    /// <summary>
    /// Lays out every canvas and rebuilds the draw lists now; without <paramref name="force"/> only when that
    /// has not happened yet in this frame.
    /// </summary>
    public void Refresh(bool force = false)
    {
        if (!force && _builtFrame == _runtime.FrameCount)
        {
            return;
        }

        _builtFrame = _runtime.FrameCount;
        for (int i = 0; i < _canvases.Count; i++)
        {
            try
            {
                _canvases[i].Rebuild(_runtime.ScreenWidth, _runtime.ScreenHeight);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.Error($"UI layout of '{_canvases[i].Name}' failed: {e}");
            }
        }
    }

    /// <summary>Types <paramref name="text"/> into the focused input field (any Unicode text).</summary>
    public void TypeText(string text)
    {
        if (FocusedInput is { IsActiveAndEnabled: true } field && !string.IsNullOrEmpty(text))
        {
            field.Insert(text);
        }
    }

    /// <summary>Sends an editing key to the focused input field.</summary>
    public void PressKey(UiKey key, UiKeyModifiers modifiers = UiKeyModifiers.None)
    {
        if (FocusedInput is { IsActiveAndEnabled: true } field)
        {
            field.HandleKey(key, modifiers);
        }
    }

    /// <summary>
    /// Submits <paramref name="target"/> as the keyboard's Enter or a controller's confirm would: every active
    /// <see cref="ISubmitTarget"/> on it is told. False when none was.
    /// </summary>
    public static bool Submit(Scene.SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        bool told = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ISubmitTarget handler && components[i].IsActiveAndEnabled)
            {
                told = true;
                try
                {
                    handler.OnSubmit();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    EngineLog.Error($"UI submit handler {components[i].GetType().Name} on '{target.Name}' failed: {e}");
                }
            }
        }

        return told;
    }

    /// <summary>Pastes <paramref name="text"/> into the focused input field.</summary>
    public void Paste(string text) => TypeText(text);

    void IFrameService.OnFrame(FrameTime time) => Refresh(force: true);

    internal bool HasBuilt => _builtFrame >= 0;

    internal void SetFocus(InputField? field)
    {
        if (ReferenceEquals(FocusedInput, field))
        {
            return;
        }

        var previous = FocusedInput;
        FocusedInput = field;
        previous?.OnFocusLost();
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder)
        {
            at--;
        }

        _canvases.Insert(at, canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);
}
