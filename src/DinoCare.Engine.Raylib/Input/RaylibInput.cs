using System.Numerics;
using DinoCare.Engine.Input;
using Raylib_cs;

namespace DinoCare.Engine.Raylib.Input;

/// <summary>
/// Reads the mouse, touch points and keyboard once a frame into the runtime's touches and keyboard input,
/// and lets the UI take what lands on it before the world's gestures see the rest.
/// The mouse is finger 0; the wheel and a Ctrl (or Alt) drag make two-finger gestures; several touch
/// points, where the system reports them, are used as they are.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Touch ids are offset so that they never clash with the mouse's emulated fingers.</summary>
    public const int TouchIdOffset = 100;

    /// <summary>The keys that edit text, and what each does.</summary>
    private static readonly (KeyboardKey Key, EditKey Edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete), (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right), (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter), (KeyboardKey.KpEnter, EditKey.Enter), (KeyboardKey.Escape, EditKey.Escape),
        (KeyboardKey.Tab, EditKey.Tab),
    ];

    private readonly MouseTouchEmulator _mouse = new();
    private readonly EngineRuntime _runtime;

    public RaylibInput(EngineRuntime runtime)
    {
        _runtime = runtime;
        var keyboard = KeyboardInput.For(runtime);
        keyboard.GetClipboard = static () => Raylib_cs.Raylib.GetClipboardText_();
        keyboard.SetClipboard = static text => Raylib_cs.Raylib.SetClipboardText(text);
    }

    /// <summary>Polls the devices; call before the runtime's step.</summary>
    public void Poll()
    {
        var touches = GestureSystem.For(_runtime).Touches;
        double time = _runtime.Time.UnscaledTime;
        touches.BeginFrame(time);
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        if (count > 1)
        {
            for (int i = 0; i < count; i++)
            {
                touches.Report(TouchIdOffset + Raylib_cs.Raylib.GetTouchPointId(i), Raylib_cs.Raylib.GetTouchPosition(i));
            }
        }
        else
        {
            bool modifier = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl) ||
                            Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
            _mouse.Feed(touches, Raylib_cs.Raylib.GetMousePosition(), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib_cs.Raylib.GetMouseWheelMove(), modifier, time);
        }

        touches.EndFrame();
        PollKeyboard();
        UiInputRouting.Route(_runtime, Raylib_cs.Raylib.GetMousePosition());
    }

    private static bool Repeating(KeyboardKey key) =>
        Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key);

    private void PollKeyboard()
    {
        var keyboard = KeyboardInput.For(_runtime);
        keyboard.BeginFrame();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            keyboard.Type(c);
        }

        bool ctrl = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        keyboard.Shift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (key, edit) in EditKeys)
        {
            if (Repeating(key))
            {
                keyboard.Press(edit);
            }
        }

        for (int f = 1; f <= 12; f++)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F1 + (f - 1)))
            {
                keyboard.PressFunction(f);
            }
        }

        if (ctrl)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.A))
            {
                keyboard.Press(EditKey.SelectAll);
            }

            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.C))
            {
                keyboard.Press(EditKey.Copy);
            }

            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.X))
            {
                keyboard.Press(EditKey.Cut);
            }

            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V))
            {
                keyboard.Press(EditKey.Paste);
            }
        }
    }
}
