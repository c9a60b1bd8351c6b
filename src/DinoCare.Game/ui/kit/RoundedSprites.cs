using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The look kit's white masks that panels, pills and cards are drawn with, tinted by the images' colours:
/// rounded rectangles (nine-slice) with antialiased corners, made once per process.
/// </summary>
public static class RoundedSprites
{
    /// <summary>Corner radius of the panels, in canvas units.</summary>
    public const int PANEL_RADIUS = 28;

    /// <summary>Width of the panels' border.</summary>
    public const int PANEL_BORDER = 6;

    /// <summary>Height of the buttons (at least 88 for touch); the pill's radius is half of it.</summary>
    public const int BUTTON_HEIGHT = 96;

    public const string PANEL = "ui_panel_round";
    public const string PANEL_INNER = "ui_panel_round_inner";
    public const string PILL = "ui_button_pill";
    public const string RING = "ui_focus_ring";

    /// <summary>Width of the keyboard's focus ring.</summary>
    public const int RING_WIDTH = 6;

    private static readonly Lazy<Sprite> sPanel = new(() => Rounded(PANEL, PANEL_RADIUS));
    private static readonly Lazy<Sprite> sPanelInner = new(() => Rounded(PANEL_INNER, PANEL_RADIUS - PANEL_BORDER));
    private static readonly Lazy<Sprite> sPill = new(() => Rounded(PILL, BUTTON_HEIGHT / 2));
    private static readonly Lazy<Sprite> sRing = new(() => Rounded(RING, BUTTON_HEIGHT / 2, RING_WIDTH));

    public static Sprite Panel => sPanel.Value;

    public static Sprite PanelInner => sPanelInner.Value;

    public static Sprite Pill => sPill.Value;

    /// <summary>The outline of a pill, <see cref="RING_WIDTH"/> wide, hollow inside.</summary>
    public static Sprite Ring => sRing.Value;

    /// <summary>
    /// A white square of side 2 × <paramref name="radius"/> + 2 whose corners are quarter circles, sliced at the
    /// radius so that the corners keep their radius at any size.
    /// </summary>
    public static Sprite Rounded(string name, int radius) => Rounded(name, radius, 0);

    /// <summary>
    /// As <see cref="Rounded(string, int)"/>; with a <paramref name="ring"/> width above 0 only the outline of
    /// that width is white and the inside is clear.
    /// </summary>
    public static Sprite Rounded(string name, int radius, int ring)
    {
        int size = (radius * 2) + 2;
        var texture = new Texture2D(size, size) { Name = name };
        float centre = radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance of the pixel centre from the nearest corner circle's centre, outside the straight band.
                float dx = Math.Max(0f, Math.Abs((x + 0.5f) - (size * 0.5f)) - ((size * 0.5f) - centre));
                float dy = Math.Max(0f, Math.Abs((y + 0.5f) - (size * 0.5f)) - ((size * 0.5f) - centre));
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (ring > 0)
                {
                    alpha *= Math.Clamp(d - (radius - ring) + 0.5f, 0f, 1f);
                }

                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }

        texture.Apply();
        return new Sprite(texture, new UiRect(0, 0, size, size), UiPadding.All(radius), name);
    }
}
