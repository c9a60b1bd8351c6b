using System.Globalization;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// Finds the shown texts of a screen that do not fit, as laid out in the last frame: a line wider than its
/// box, lines taller than the box or dropped below it, or a line that reaches past the window's edge. Each
/// finding is "text name: what", with the sizes in design units (window pixels for the window's edge).
/// </summary>
internal static class TextFit
{
    /// <summary>How far a line may reach past its box or the window before it counts as cut.</summary>
    public const float TOLERANCE = 1f;

    public static List<string> Check(SceneObject screen, EngineRuntime runtime)
    {
        var found = new List<string>();
        float windowW = runtime.ScreenWidth;
        float windowH = runtime.ScreenHeight;
        foreach (var text in screen.GetComponentsInChildren<Text>(includeInactive: false))
        {
            if (string.IsNullOrWhiteSpace(text.Value) || !text.IsActiveAndEnabled || !text.RectTransform.WasLaidOut)
            {
                continue;
            }

            var rt = text.RectTransform;
            var rect = rt.Rect;
            var layout = text.Layout;
            string name = text.SceneObject.Name;
            if (layout.Truncated)
            {
                found.Add($"{name}: lines dropped below its {F(rect.Height)}-high box");
            }

            float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
            foreach (var line in layout.Lines)
            {
                if (line.Width <= 0f)
                {
                    continue;
                }

                left = Math.Min(left, line.Left);
                right = Math.Max(right, line.Left + line.Width);
                top = Math.Min(top, line.Top);
                bottom = Math.Max(bottom, line.Top + (line.Height / Math.Max(1f, text.LineSpacing)));
            }

            if (right < left)
            {
                continue;
            }

            if (left < -TOLERANCE || right > rect.Width + TOLERANCE)
            {
                found.Add($"{name}: {F(right - left)} wide in its {F(rect.Width)}-wide box");
            }

            if (top < -TOLERANCE || bottom > rect.Height + TOLERANCE)
            {
                found.Add($"{name}: {F(bottom - top)} high in its {F(rect.Height)}-high box");
            }

            // The lines' extent in window pixels (the box is not turned: its window bounds scale it).
            var box = rt.WindowBounds();
            float sx = rect.Width > 0f ? box.Width / rect.Width : 0f;
            float sy = rect.Height > 0f ? box.Height / rect.Height : 0f;
            var ink = new UiRect(box.X + (left * sx), box.Y + (top * sy), (right - left) * sx, (bottom - top) * sy);
            if (FullyOutside(ink, rt.WindowClip))
            {
                // Scrolled out of its list: not shown at all.
                continue;
            }

            if (ink.X < -TOLERANCE || ink.Y < -TOLERANCE || ink.XMax > windowW + TOLERANCE || ink.YMax > windowH + TOLERANCE)
            {
                found.Add($"{name}: at {F(ink.X)},{F(ink.Y)} to {F(ink.XMax)},{F(ink.YMax)}, past the {F(windowW)}x{F(windowH)} window");
            }
        }

        return found;
    }

    private static bool FullyOutside(UiRect ink, UiRect clip) =>
        clip.Width < 1e8f && (ink.XMax <= clip.X || ink.X >= clip.XMax || ink.YMax <= clip.Y || ink.Y >= clip.YMax);

    private static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
