using System.Collections;
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Creates, shows, hides and closes the game's dialogs (every screen is one), each under one of four layer
/// roots and at most one instance per dialog name; plays the full-screen transition between screens; and
/// offers small UI helpers: grey and blur materials, the line-start punctuation fix for Chinese text, and the
/// refresh of the open screens after a language change. Every dialog it shows or hides is told to the
/// runtime's <see cref="GameStates"/> (the transition, which covers the screen, is not a screen of its own).
/// </summary>
/// <remarks>
/// The layer roots are set by the scene. When they are not, the first dialog creates a canvas under the
/// manager's own object and uses its four layer roots (drawn Hud, Window, Hint, Error).
/// </remarks>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>Name of the canvas the manager creates when the scene sets no layer roots.</summary>
    public const string CANVAS_NAME = "UICanvas";

    public SceneObject? HUDRoot;

    public SceneObject? WindowRoot;

    public SceneObject? HintRoot;

    public SceneObject? ErrorRoot;

    /// <summary>Characters that must not start a line of Chinese text.</summary>
    public string symbolArr = "），。？！》：:”、";

    /// <summary>Screens searched by <see cref="ShowHUD"/>, <see cref="HideHUD"/> and <see cref="GetHUD"/>, top first.</summary>
    [NotCopied]
    public Stack<UIGeneric> mUIStack = new();

    /// <summary>One entry per created dialog, from its creation until it is closed.</summary>
    [NotCopied]
    public Dictionary<string, SceneObject> mUIDic = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces the world loader's loading of dialog templates across frames (bundle name, null for the world
    /// bundle; asset name; the callback that receives the template or nothing). Without it and without a world
    /// loader, the built-in store is used, one frame later.
    /// </summary>
    public Action<string?, string, Action<SceneObject?>>? mLoadUI;

    /// <summary>Callers waiting for an across-frames load of a dialog, by name.</summary>
    [NotCopied]
    private readonly Dictionary<string, List<Action<SceneObject>?>> mPending = new(StringComparer.Ordinal);

    /// <summary>The canvas the manager made for itself, or none when the scene sets the roots.</summary>
    public Canvas? mCanvas;

    /// <summary>The layer of a dialog. There is no value 0; other values place the dialog under the Window root.</summary>
    public enum UILevel
    {
        Hud = 1,
        Window = 2,
        Hint = 3,
        Error = 4,
    }

    /// <summary>
    /// Within the call: the dialog <paramref name="uiName"/>, activated when it exists, else created from the
    /// built-in template "UI/" + <paramref name="uiName"/> under the root of <paramref name="level"/>. Nothing
    /// when there is no such template.
    /// </summary>
    public SceneObject? ShowDialog(string uiName, UILevel level)
    {
        if (TryGetDialog(uiName, out var existing))
        {
            Activate(uiName, existing);
            return existing;
        }

        var template = LoadPrefab(uiName);
        if (template == null)
        {
            Log.Error("ShowDialog " + uiName + ": no such dialog template");
            return null;
        }

        return SpawnDialog(uiName, template, SwitchCanvas(level));
    }

    /// <summary>
    /// The dialog <paramref name="uiName"/> handed to <paramref name="cb"/>: at once when it exists (activated),
    /// else once its template has come from the world bundle, in a later frame. Calls that start while a load
    /// of the same name is under way all receive the one instance it makes. A template that cannot be found
    /// records nothing and calls nobody back (one error line).
    /// </summary>
    public void ShowDialog(string uiName, UILevel level, Action<SceneObject>? cb) => ShowDialogAcrossFrames(null, uiName, level, cb);

    /// <summary>As <see cref="ShowDialog(string, UILevel, Action{SceneObject})"/> with the template from the bundle <paramref name="bundleName"/>.</summary>
    public void ShowDialog(string bundleName, string uiName, UILevel level, Action<SceneObject>? cb) =>
        ShowDialogAcrossFrames(bundleName, uiName, level, cb);

    /// <summary>
    /// Hides the dialog <paramref name="uiName"/> (kept, with its state) or, with <paramref name="isClose"/>,
    /// destroys it at once and forgets it. A name that is not shown does nothing.
    /// </summary>
    public void HideDialog(string uiName, bool isClose)
    {
        if (!TryGetDialog(uiName, out var dialog))
        {
            return;
        }

        if (!isClose)
        {
            dialog.SetActive(false);
            Tell(uiName, dialog);
            return;
        }

        mUIDic.Remove(uiName);
        dialog.DestroyImmediate();
        Tell(uiName, dialog);
    }

    /// <summary>The live dialog <paramref name="uiName"/>, shown or hidden, or nothing.</summary>
    public SceneObject? GetDialog(string uiName) => TryGetDialog(uiName, out var dialog) ? dialog : null;

    /// <summary>An instance of the built-in template "UI/" + <paramref name="assetName"/> under <paramref name="parent"/>, not recorded as a dialog.</summary>
    public SceneObject? AddChild(string assetName, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var template = LoadPrefab(assetName);
        if (template == null)
        {
            Log.Error("AddChild " + assetName + ": no such template");
            return null;
        }

        return SpawnDialog(template, parent);
    }

    /// <summary>
    /// Fades the screen to black, runs <paramref name="cb"/> while it is covered, fades back and hides the
    /// transition (kept for the next use). Without the transition template the continuation runs at once.
    /// </summary>
    public void PlayTransition(Action? cb)
    {
        var dialog = ShowDialog(Config.UI_TRANSITION, UILevel.Hint);
        var transition = dialog?.GetComponent<UITransition>();
        if (dialog == null || transition == null)
        {
            Log.Error("PlayTransition: no transition; the screens change uncovered");
            cb?.Invoke();
            return;
        }

        // Over every hint opened since it was made.
        dialog.Transform.SetAsLastSibling();
        transition.Play(cb, () => HideDialog(Config.UI_TRANSITION, false));
    }

    public void SetImageGray(Image image) => SetMaterial(image, UiMaterial.GreyName);

    public void CleanImageGray(Image image) => SetMaterial(image, null);

    public void SetTextGray(Text text) => SetMaterial(text, UiMaterial.GreyName);

    public void CleanTextGray(Text text) => SetMaterial(text, null);

    /// <summary>The blur material on <paramref name="image"/> while <paramref name="status"/>, else the default one.</summary>
    public void RefreshImageBlur(Image image, bool status) => SetMaterial(image, status ? UiMaterial.BlurName : null);

    /// <summary>Activates the park screen found by <see cref="GetHUD"/>.</summary>
    public void ShowHUD() => SetHUDActive(true);

    /// <summary>Deactivates the park screen found by <see cref="GetHUD"/>.</summary>
    public void HideHUD() => SetHUDActive(false);

    /// <summary>The first park screen ("ui_hud") in <see cref="mUIStack"/> from the top, or nothing.</summary>
    public UIGeneric? GetHUD()
    {
        foreach (var screen in mUIStack)
        {
            if (!screen.IsDestroyed && screen.SceneObject.Name == Config.UI_HUD)
            {
                return screen;
            }
        }

        return null;
    }

    /// <summary>Moves a line-start closing punctuation mark of <paramref name="text"/> down with the character before it (over two frames).</summary>
    public void FixText(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        StartRoutine(RefillText(text));
    }

    /// <summary>
    /// The routine behind <see cref="FixText"/>: every line after the first that starts with a character of
    /// <see cref="symbolArr"/> gets a line break before the character that precedes it; one frame later, with
    /// the new layout, the last line once more.
    /// </summary>
    public IEnumerator RefillText(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);

        // Lay out the string the text holds now, not the one it held at the last frame's layout.
        text.ForceLayout();
        var value = text.Value;
        var starts = LineStarts(text, 1);
        int inserted = 0;
        foreach (int start in starts)
        {
            if (TryBreakBefore(ref value, start + inserted))
            {
                inserted++;
            }
        }

        text.Value = value;
        yield return null;
        if (text.IsDestroyed)
        {
            yield break;
        }

        text.ForceLayout();
        var lines = text.Lines;
        if (lines.Length > 1)
        {
            value = text.Value;
            if (TryBreakBefore(ref value, lines[^1].FirstCharIndex))
            {
                text.Value = value;
            }
        }
    }

    /// <summary>
    /// Re-applies the texts of the shown dialogs that take part (<see cref="IUIRefresh"/>); runs after every
    /// language change of the data tables.
    /// </summary>
    public void RefreshUI()
    {
        foreach (var dialog in mUIDic.Values.ToArray())
        {
            if (dialog.IsDestroyed || !dialog.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var component in dialog.Components.ToArray())
            {
                if (component is IUIRefresh screen && !component.IsDestroyed)
                {
                    screen.RefreshUI();
                }
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();

        // Dialog templates from the bundles may carry the game's own components.
        GameComponents.Register();
        if (For(Runtime) == this)
        {
            // Esc, Enter and Tab on the top screen.
            if (GetComponent<UIKeyboard>() == null)
            {
                SceneObject.AddComponent<UIKeyboard>();
            }

            GameStates.For(Runtime).LanguageChanged += RefreshUI;
        }
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Runtime is { } runtime)
        {
            GameStates.For(runtime).LanguageChanged -= RefreshUI;
        }

        mPending.Clear();
        base.OnDestroy();
    }

    /// <summary>The root for <paramref name="level"/>; any value outside the four gives the Window root.</summary>
    private Transform SwitchCanvas(UILevel level)
    {
        EnsureRoots();
        var root = level switch
        {
            UILevel.Hud => HUDRoot,
            UILevel.Hint => HintRoot,
            UILevel.Error => ErrorRoot,
            _ => WindowRoot,
        };
        return (root ?? WindowRoot!).Transform;
    }

    /// <summary>Sets the layer roots the scene did not set to those of a canvas of the manager's own.</summary>
    public void EnsureRoots()
    {
        if (Live(HUDRoot) && Live(WindowRoot) && Live(HintRoot) && Live(ErrorRoot))
        {
            return;
        }

        if (mCanvas == null || mCanvas.IsDestroyed)
        {
            mCanvas = Canvas.Create(Runtime, CANVAS_NAME);
            mCanvas.SceneObject.Transform.SetParent(Transform, keepWorld: false);
        }

        if (!Live(HUDRoot))
        {
            HUDRoot = mCanvas.GetLayerRoot(UiLayer.Hud).SceneObject;
        }

        if (!Live(WindowRoot))
        {
            WindowRoot = mCanvas.GetLayerRoot(UiLayer.Window).SceneObject;
        }

        if (!Live(HintRoot))
        {
            HintRoot = mCanvas.GetLayerRoot(UiLayer.Hint).SceneObject;
        }

        if (!Live(ErrorRoot))
        {
            ErrorRoot = mCanvas.GetLayerRoot(UiLayer.Error).SceneObject;
        }
    }

    private static bool Live(SceneObject? o) => o != null && !o.IsDestroyed;

    private void ShowDialogAcrossFrames(string? bundleName, string uiName, UILevel level, Action<SceneObject>? cb)
    {
        if (TryGetDialog(uiName, out var existing))
        {
            Activate(uiName, existing);
            cb?.Invoke(existing);
            return;
        }

        if (mPending.TryGetValue(uiName, out var waiting))
        {
            waiting.Add(cb);
            return;
        }

        mPending[uiName] = [cb];
        Action<SceneObject?> loaded = template => OnDialogLoaded(uiName, level, template);
        if (bundleName == null)
        {
            LoadPrefab(uiName, loaded);
        }
        else
        {
            LoadPrefab(bundleName, uiName, loaded);
        }
    }

    private void OnDialogLoaded(string uiName, UILevel level, SceneObject? template)
    {
        if (IsDestroyed || !mPending.Remove(uiName, out var callers))
        {
            return;
        }

        // A within-the-call show may have made it in the meantime: that instance is the one.
        if (!TryGetDialog(uiName, out var dialog))
        {
            if (template == null)
            {
                Log.Error("ShowDialog " + uiName + ": no such dialog template");
                return;
            }

            dialog = SpawnDialog(uiName, template, SwitchCanvas(level));
        }
        else
        {
            Activate(uiName, dialog);
        }

        foreach (var cb in callers)
        {
            if (dialog.IsDestroyed)
            {
                return;
            }

            cb?.Invoke(dialog);
        }
    }

    private bool TryGetDialog(string uiName, out SceneObject dialog)
    {
        ArgumentNullException.ThrowIfNull(uiName);
        if (mUIDic.TryGetValue(uiName, out dialog!))
        {
            if (!dialog.IsDestroyed)
            {
                return true;
            }

            // Destroyed from outside: it no longer counts.
            mUIDic.Remove(uiName);
            Tell(uiName, dialog);
        }

        return false;
    }

    /// <summary>The built-in template of a dialog: from the store through the asset manager, else the one built in code.</summary>
    private static SceneObject? LoadPrefab(string assetName)
    {
        var assets = AssetManager.Instance;
        var stored = assets != null
            ? assets.LoadUI(assetName)
            : BuiltInResources.Default.Load<SceneObject>(Config.PREFIX_UI + assetName);
        return stored ?? UITemplates.Get(assetName);
    }

    private void LoadPrefab(string assetName, Action<SceneObject?> cb) => LoadPrefab(null, assetName, cb);

    private void LoadPrefab(string? bundleName, string assetName, Action<SceneObject?> cb)
    {
        if (mLoadUI != null)
        {
            mLoadUI(bundleName, assetName, cb);
            return;
        }

        var world = GlobalManager.Instance;
        if (world != null)
        {
            if (bundleName == null)
            {
                world.LoadUI(assetName, cb);
            }
            else
            {
                world.LoadUI(bundleName, assetName, cb);
            }

            return;
        }

        StartRoutine(LoadBuiltInNextFrame(assetName, cb));
    }

    private static IEnumerator LoadBuiltInNextFrame(string assetName, Action<SceneObject?> cb)
    {
        yield return null;
        cb(LoadPrefab(assetName));
    }

    private SceneObject SpawnDialog(string uiName, SceneObject template, Transform parent)
    {
        var dialog = SpawnDialog(template, parent);
        dialog.Name = uiName;
        mUIDic[uiName] = dialog;
        Tell(uiName, dialog);
        return dialog;
    }

    private void SetHUDActive(bool active)
    {
        if (GetHUD() is { } hud)
        {
            hud.SceneObject.SetActive(active);
            Tell(Config.UI_HUD, hud.SceneObject);
        }
    }

    private void Activate(string uiName, SceneObject dialog)
    {
        dialog.SetActive(true);
        Tell(uiName, dialog);
    }

    /// <summary>Tells the game's states whether the dialog is in view now (the transition is a cover, not a screen).</summary>
    private void Tell(string uiName, SceneObject dialog)
    {
        if (uiName == Config.UI_TRANSITION)
        {
            return;
        }

        var states = GameStates.For(Runtime);
        if (dialog is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            states.Show(uiName);
        }
        else
        {
            states.Hide(uiName);
        }
    }

    private static SceneObject SpawnDialog(SceneObject template, Transform parent)
    {
        var dialog = SceneObject.Instantiate(template, parent);
        dialog.Transform.LocalScale = Vector3.One;
        dialog.Transform.LocalPosition = Vector3.Zero;
        return dialog;
    }

    /// <summary>
    /// Inserts a line break before the character preceding <paramref name="lineStart"/> when the character at
    /// it is listed; a line that starts after an explicit break is left alone.
    /// </summary>
    private bool TryBreakBefore(ref string value, int lineStart)
    {
        if (lineStart <= 0 || lineStart >= value.Length || !symbolArr.Contains(value[lineStart], StringComparison.Ordinal))
        {
            return false;
        }

        if (value[lineStart - 1] == '\n')
        {
            return false;
        }

        value = value.Insert(lineStart - 1, "\n");
        return true;
    }

    private static List<int> LineStarts(Text text, int from)
    {
        var lines = text.Lines;
        var starts = new List<int>(Math.Max(0, lines.Length - from));
        for (int i = from; i < lines.Length; i++)
        {
            starts.Add(lines[i].FirstCharIndex);
        }

        return starts;
    }

    private static void SetMaterial(Graphic graphic, string? materialName)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Material = (materialName == null ? null : UiMaterial.Find(materialName)) ?? UiMaterial.Default;
    }
}
