using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Input;

/// <summary>
/// Hands the frame's touches and keyboard to the UI first: a finger that goes down on a UI element is
/// claimed by it, so the world's gesture recognisers never see it. Call after the touches and keyboard
/// of the frame are complete and before the runtime steps.
/// </summary>
public static class UiInputRouting
{
    /// <summary>Routes this frame's input; <paramref name="mouse"/> keeps hover effects alive while no button is held.</summary>
    public static void Route(EngineRuntime runtime, Vector2? mouse)
    {
        var ui = UiSystem.For(runtime);
        var pointers = ui.Pointers;
        var touches = GestureSystem.For(runtime).Touches;
        bool mouseReported = false;
        var fingers = touches.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            mouseReported |= f.Id == UiPointerRouter.MousePointerId;
            if (f.WentDown)
            {
                if (pointers.PointerDown(f.Id, f.Position))
                {
                    touches.Claim(f.Id);
                }
            }
            else if (f.WentUp)
            {
                pointers.PointerUp(f.Id, f.Position);
            }
            else if (f.IsDown)
            {
                pointers.PointerMove(f.Id, f.Position);
            }
        }

        if (!mouseReported && mouse is { } m)
        {
            pointers.PointerMove(UiPointerRouter.MousePointerId, m);
        }

        var keyboard = KeyboardInput.For(runtime);
        if (ui.ReadClipboard == null || ui.WriteClipboard == null)
        {
            ConnectClipboard(ui, keyboard);
        }

        if (keyboard.HasTyped)
        {
            ui.TypeText(keyboard.Typed);
        }

        var mods = keyboard.Shift ? UiKeyModifiers.Shift : UiKeyModifiers.None;
        var keys = keyboard.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case EditKey.Backspace: ui.PressKey(UiKey.Backspace, mods); break;
                case EditKey.Delete: ui.PressKey(UiKey.Delete, mods); break;
                case EditKey.Left: ui.PressKey(UiKey.Left, mods); break;
                case EditKey.Right: ui.PressKey(UiKey.Right, mods); break;
                case EditKey.Home: ui.PressKey(UiKey.Home, mods); break;
                case EditKey.End: ui.PressKey(UiKey.End, mods); break;
                case EditKey.Enter: ui.PressKey(UiKey.Enter, mods); break;
                case EditKey.Escape: ui.PressKey(UiKey.Escape, mods); break;
                case EditKey.SelectAll: ui.PressKey(UiKey.A, mods | UiKeyModifiers.Control); break;
                case EditKey.Copy: ui.PressKey(UiKey.C, mods | UiKeyModifiers.Control); break;
                case EditKey.Cut: ui.PressKey(UiKey.X, mods | UiKeyModifiers.Control); break;
                case EditKey.Paste: ui.PressKey(UiKey.V, mods | UiKeyModifiers.Control); break;
            }
        }
    }

    // Kept apart: the lambdas capture the keyboard, and a frame that finds the clipboard connected makes no closure.
    private static void ConnectClipboard(UiSystem ui, KeyboardInput keyboard)
    {
        ui.ReadClipboard ??= () => keyboard.GetClipboard();
        ui.WriteClipboard ??= text => keyboard.SetClipboard(text);
    }
}
