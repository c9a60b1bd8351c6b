using System.Diagnostics;
using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Input;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;
using DinoCare.Engine.UI;
using DinoCare.Game;

namespace DinoCare.App;

/// <summary>
/// Carries out a <c>--script</c> at the end of every frame on the main thread, one step after another: a wait
/// holds until its state has been reached (or its game seconds have passed), a sleep until its seconds have passed
/// on the wall clock, every other step takes a frame. A step that fails logs why and
/// ends the run: exit code 3 when a wait runs out of time, 1 otherwise. After the last step (without a quit)
/// the game runs on.
/// </summary>
public sealed class ScriptRunner : IFrameService
{
    /// <summary>The pointer the taps use: a touch, so it leaves the element when it lifts.</summary>
    public const int TapPointerId = 1;

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly EngineRuntime _runtime;
    private readonly IHostControls _host;
    private readonly string _screenshotDir;
    private readonly ScriptPointer? _pointer;
    private bool _pointerStarted;
    private readonly HashSet<string> _reached = new(StringComparer.Ordinal);

    /// <summary>Every state reached, in order (a state reached again is there again).</summary>
    private readonly List<string> _history = [];
    private int _historyAtStepStart;
    private int _next;
    private long _stepStarted = -1;
    private double _stepStartedGameTime;
    private bool _finished;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, EngineRuntime runtime, IHostControls host, StateTracker states, string? screenshotDir, ScriptPointer? pointer = null)
    {
        _pointer = pointer;
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(states);
        _steps = steps;
        _runtime = runtime;
        _host = host;
        _screenshotDir = screenshotDir ?? Directory.GetCurrentDirectory();
        foreach (var state in states.History)
        {
            _reached.Add(state);
            _history.Add(state);
        }

        states.Reached += state =>
        {
            _reached.Add(state);
            _history.Add(state);
        };
    }

    /// <summary>True once the script has quit, failed or run out of steps.</summary>
    public bool Finished => _finished || _next >= _steps.Count;

    public void OnFrame(FrameTime time)
    {
        while (!_finished && _next < _steps.Count)
        {
            var step = _steps[_next];
            if (_stepStarted < 0)
            {
                _stepStarted = Stopwatch.GetTimestamp();
                _stepStartedGameTime = time.GameTime;
                _historyAtStepStart = _history.Count;
                EngineLog.Info($"script {step}");
            }

            if (step.Command == ScriptCommand.Wait)
            {
                if (!_reached.Contains(step.Argument))
                {
                    if (Stopwatch.GetElapsedTime(_stepStarted).TotalSeconds >= step.Seconds)
                    {
                        Fail(step, $"state {step.Argument} not reached within {step.Seconds} s", ExitCodes.Timeout);
                    }

                    return;
                }

                Advance();
                continue;
            }

            if (step.Command is ScriptCommand.DoubleClick or ScriptCommand.Drag)
            {
                if (!_pointerStarted)
                {
                    if (!StartPointer(step))
                    {
                        return;
                    }

                    _pointerStarted = true;
                }

                if (_pointer!.Busy)
                {
                    return;
                }

                _pointerStarted = false;
                Advance();
                continue;
            }

            if (step.Command == ScriptCommand.Hold)
            {
                if (!_pointerStarted)
                {
                    if (!StartHold(step))
                    {
                        return;
                    }

                    _pointerStarted = true;
                    return;
                }

                if (time.GameTime - _stepStartedGameTime >= step.Seconds)
                {
                    _pointer!.Lift();
                }

                if (_pointer!.Busy || _pointer.Position != null)
                {
                    return;
                }

                _pointerStarted = false;
                Advance();
                continue;
            }

            if (step.Command == ScriptCommand.TapUntil)
            {
                // Reached since the tapping began: a banner seen earlier does not end it.
                if (_history.Skip(_historyAtStepStart).Contains(step.Text, StringComparer.Ordinal))
                {
                    Advance();
                    continue;
                }

                if (Stopwatch.GetElapsedTime(_stepStarted).TotalSeconds >= step.Seconds)
                {
                    Fail(step, $"state {step.Text} not reached within {step.Seconds} s", ExitCodes.Timeout);
                    return;
                }

                if (FindElement(step.Argument) is { } pressed && TapPoint(pressed) is { } point)
                {
                    Press(point);
                }

                return;
            }

            if (step.Command == ScriptCommand.Wheel)
            {
                if (!StopWheel(step))
                {
                    if (Stopwatch.GetElapsedTime(_stepStarted).TotalSeconds >= step.Seconds)
                    {
                        Fail(step, $"the toy wheel's pointer was not {(step.Argument == ScriptStep.WheelWin ? "on" : "off")} the marker within {step.Seconds} s", ExitCodes.Timeout);
                    }

                    return;
                }

                Advance();
                return; // the tap takes effect before the next step
            }

            if (step.Command == ScriptCommand.FindFight)
            {
                if (!LookAtFight())
                {
                    if (Stopwatch.GetElapsedTime(_stepStarted).TotalSeconds >= step.Seconds)
                    {
                        Fail(step, $"no fight within {step.Seconds} s", ExitCodes.Timeout);
                    }

                    return;
                }

                Advance();
                continue;
            }

            if (step.Command == ScriptCommand.WaitSeconds)
            {
                if (time.GameTime - _stepStartedGameTime < step.Seconds)
                {
                    return;
                }

                Advance();
                continue;
            }

            if (step.Command == ScriptCommand.Sleep)
            {
                if (Stopwatch.GetElapsedTime(_stepStarted).TotalSeconds < step.Seconds)
                {
                    return;
                }

                Advance();
                continue;
            }

            Run(step);
            if (!_finished)
            {
                Advance();
                if (_next >= _steps.Count)
                {
                    EngineLog.Info("script done; the game runs on");
                }
            }

            return; // the next step in a later frame, once this one has taken effect
        }
    }

    /// <summary>The active element at <paramref name="path"/> among the open dialogs, or null.</summary>
    /// <remarks>
    /// "DIALOG/CHILD/..." starts at the dialog of that name; otherwise the path is looked for under each open
    /// dialog, and a dialog's own name is the dialog. A path (or single name) is found at any depth below where
    /// it starts: "ui_unreachable/button_retry" finds the button inside the dialog's panel.
    /// </remarks>
    public static SceneObject? FindElement(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dialogs = OpenDialogs().ToList();
        var parts = path.Split('/', 2);
        foreach (var (name, dialog) in dialogs)
        {
            if (name == parts[0])
            {
                var found = parts.Length == 1 ? dialog.Transform : FindBelow(dialog.Transform, parts[1]);
                if (found != null && Usable(found.SceneObject))
                {
                    return found.SceneObject;
                }
            }
        }

        foreach (var (_, dialog) in dialogs)
        {
            if (FindBelow(dialog.Transform, path) is { } found)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>What a tap could press: every active button or text field of the open dialogs, as "DIALOG/PATH".</summary>
    public static IReadOnlyList<string> TappableElements()
    {
        var names = new List<string>();
        foreach (var (name, dialog) in OpenDialogs())
        {
            AddTappable(dialog.Transform, name, names);
        }

        return names;
    }

    /// <summary>The first usable element at <paramref name="path"/> from <paramref name="root"/> or from any element below it.</summary>
    private static Transform? FindBelow(Transform root, string path)
    {
        if (root.Find(path) is { } direct && Usable(direct.SceneObject))
        {
            return direct;
        }

        foreach (var child in root.Children)
        {
            if (Usable(child.SceneObject) && FindBelow(child, path) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void AddTappable(Transform parent, string path, List<string> names)
    {
        foreach (var child in parent.Children)
        {
            if (!Usable(child.SceneObject))
            {
                continue;
            }

            var childPath = path + "/" + child.SceneObject.Name;
            if (child.SceneObject.GetComponent<Button>() != null || child.SceneObject.GetComponent<InputField>() != null)
            {
                names.Add(childPath);
            }

            AddTappable(child, childPath, names);
        }
    }

    private static IEnumerable<(string Name, SceneObject Dialog)> OpenDialogs() =>
        UIManager.Instance is { } ui
            ? ui.mUIDic.Where(p => Usable(p.Value)).Select(p => (p.Key, p.Value)).ToList()
            : [];

    private static bool Usable(SceneObject element) => element is { IsDestroyed: false, ActiveInHierarchy: true };

    private void Run(ScriptStep step)
    {
        switch (step.Command)
        {
            case ScriptCommand.Tap:
                Tap(step);
                break;
            case ScriptCommand.Type:
                var ui = UiSystem.For(_runtime);
                if (ui.FocusedInput == null)
                {
                    Fail(step, $"no text field has the focus to type into (tap one first; it could tap: {string.Join(", ", TappableElements())})", ExitCodes.Failure);
                    break;
                }

                ui.TypeText(step.Argument);
                break;
            case ScriptCommand.Key:
                var key = step.Argument switch
                {
                    "esc" => EditKey.Escape,
                    "enter" => EditKey.Enter,
                    _ => EditKey.Tab,
                };
                UIManager.For(_runtime)?.GetComponent<UIKeyboard>()?.Handle([key], step.Argument == "shift-tab");
                break;
            case ScriptCommand.ExpectDialog:
                // The dialogs the game has told are shown now.
                var open = GameStates.For(_runtime).Showing.Where(n => UIManager.For(_runtime)?.GetDialog(n) != null).ToList();
                if (!open.Contains(step.Argument))
                {
                    Fail(step, $"the dialog {step.Argument} is not open (open: {(open.Count == 0 ? "none" : string.Join(", ", open))})", ExitCodes.Failure);
                }

                break;
            case ScriptCommand.Expect:
                if (FindElement(step.Argument) == null)
                {
                    Fail(step, $"no element {step.Argument} is shown among the open dialogs (open: {OpenNames()})", ExitCodes.Failure);
                }

                break;
            case ScriptCommand.ExpectText:
                var text = FindElement(step.Argument)?.GetComponent<Text>();
                if (text == null)
                {
                    Fail(step, $"no text {step.Argument} is shown among the open dialogs (open: {OpenNames()})", ExitCodes.Failure);
                }
                else if (!string.Equals(text.Value, step.Text, StringComparison.Ordinal))
                {
                    Fail(step, $"the text {step.Argument} reads \"{text.Value}\" in {text.FontName}", ExitCodes.Failure);
                }
                else
                {
                    EngineLog.Info($"script: {step.Argument} reads \"{text.Value}\" in {text.FontName}");
                }

                break;
            case ScriptCommand.Message:
                var parts = step.Argument.Split(' ', 2);
                EngineLog.Info($"script: host message {step.Argument}");
                _runtime.SendMessage(Host.DesktopBridge.ObjectName, parts[0], parts.Length > 1 ? parts[1] : "");
                break;
            case ScriptCommand.Screenshot:
                if (_host.CanTakeScreenshots)
                {
                    _host.RequestScreenshot(Path.Combine(_screenshotDir, step.Argument + ".png"));
                }
                else
                {
                    EngineLog.Warning($"script {step}: no pictures are taken with --headless");
                }

                break;
            default:
                EngineLog.Info("script: quit");
                Finish(ExitCodes.Success);
                break;
        }
    }

    private void Tap(ScriptStep step)
    {
        var element = FindElement(step.Argument);
        if (element == null)
        {
            var tappable = TappableElements();
            Fail(step, $"no element {step.Argument} among the open dialogs (open: {OpenNames()}); it could tap: " +
                (tappable.Count == 0 ? "nothing" : string.Join(", ", tappable)), ExitCodes.Failure);
            return;
        }

        if (element.GetComponent<RectTransform>() is not { } rect)
        {
            Fail(step, $"the element {step.Argument} is not a UI element", ExitCodes.Failure);
            return;
        }

        var centre = rect.WindowBounds().Center;
        if (TapPoint(element) == null)
        {
            var hit = UiSystem.For(_runtime).Pointers.Raycast(centre)?.SceneObject;
            Fail(step, $"the element {step.Argument} does not take the tap at {centre}: {(hit == null ? "nothing" : hit.Name)} is there", ExitCodes.Failure);
            return;
        }

        Press(centre);
    }

    /// <summary>The centre of <paramref name="element"/> when a press there reaches it (or an element inside it), else null.</summary>
    private System.Numerics.Vector2? TapPoint(SceneObject element)
    {
        if (element.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        var centre = rect.WindowBounds().Center;
        var hit = UiSystem.For(_runtime).Pointers.Raycast(centre)?.SceneObject;
        return hit != null && (hit == element || hit.Transform.IsChildOf(element.Transform)) ? centre : null;
    }

    /// <summary>A tap at <paramref name="at"/>: down and up at once.</summary>
    private void Press(System.Numerics.Vector2 at)
    {
        var pointers = UiSystem.For(_runtime).Pointers;
        pointers.PointerDown(TapPointerId, at);
        pointers.PointerUp(TapPointerId, at);
    }

    /// <summary>
    /// Taps the toy wheel's button when its pointer swings and stands where the step wants it: within the marker's
    /// window for a win, outside it for a loss. The tap stops the pointer where it stands, as a player's would.
    /// </summary>
    private bool StopWheel(ScriptStep step)
    {
        var wheel = UIManager.For(_runtime)?.GetDialog(Config.UI_QTE_FIRST)?.GetComponent<UIQteFirst>();
        if (wheel is not { IsDestroyed: false, mStop: false, mTargetStatus: >= 4 } || wheel.button == null
            || wheel.IsSuccess() != (step.Argument == ScriptStep.WheelWin) || TapPoint(wheel.button.SceneObject) is not { } at)
        {
            return false;
        }

        EngineLog.Info($"script: the toy wheel's pointer stops at {wheel.mTotal.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)}° with the marker at {wheel.mTarget.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)}°");
        Press(at);
        return true;
    }

    /// <summary>Holds the script's finger on the step's element; false (the run ends) without a finger or an element to hold.</summary>
    private bool StartHold(ScriptStep step)
    {
        if (_pointer == null)
        {
            Fail(step, "this run has no script finger", ExitCodes.Failure);
            return false;
        }

        if (FindElement(step.Argument) is not { } element || TapPoint(element) is not { } at)
        {
            var tappable = TappableElements();
            Fail(step, $"no element {step.Argument} to hold among the open dialogs (open: {OpenNames()}); it could tap: " +
                (tappable.Count == 0 ? "nothing" : string.Join(", ", tappable)), ExitCodes.Failure);
            return false;
        }

        _pointer.Hold(at);
        return true;
    }

    /// <summary>When two park dinosaurs fight, swings the park camera to the first of them (within its bounds).</summary>
    private bool LookAtFight()
    {
        var fighter = EntityManager.For(_runtime)?.mHudEntities.FirstOrDefault(e => !e.IsDestroyed && e.mStatus == DinoHudStatus.Fight);
        if (fighter == null || CameraSwingManager.For(_runtime) is not { } swing)
        {
            return false;
        }

        var at = fighter.Transform.Position;
        var camera = swing.Transform.Position;
        swing.Transform.Position = new System.Numerics.Vector3(Math.Clamp(at.X, swing.min, swing.max), camera.Y, camera.Z);
        EngineLog.Info($"script: a fight at ({at.X:F1}, {at.Z:F1}); the park camera swings to it");
        return true;
    }

    /// <summary>Gives the script's finger the step's plan; false (the run ends) without a finger.</summary>
    private bool StartPointer(ScriptStep step)
    {
        if (_pointer == null)
        {
            Fail(step, "this run has no script finger", ExitCodes.Failure);
            return false;
        }

        float w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        var p = step.Points;
        var first = new System.Numerics.Vector2(p[0].Resolve(w), p[1].Resolve(h));
        if (step.Command == ScriptCommand.DoubleClick)
        {
            _pointer.DoubleClick(first);
            return true;
        }

        var second = new System.Numerics.Vector2(p[2].Resolve(w), p[3].Resolve(h));
        _pointer.Drag(first, second, (int)Math.Max(1, Math.Round(step.Seconds * DesktopApp.HeadlessFps)));
        return true;
    }

    private static string OpenNames()
    {
        var names = OpenDialogs().Select(d => d.Name).ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    private void Advance()
    {
        _next++;
        _stepStarted = -1;
    }

    private void Fail(ScriptStep step, string reason, int exitCode)
    {
        EngineLog.Error($"script failed at {step}: {reason}");
        Finish(exitCode);
    }

    private void Finish(int exitCode)
    {
        _finished = true;
        _host.RequestClose(exitCode);
    }
}
