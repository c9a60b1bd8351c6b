using DinoCare.Engine;

namespace DinoCare.Game;

/// <summary>
/// The look kit's colours, defined once for the game's screens, the content builder's painted art, the welcome
/// scene and the gallery: warm cream panels with a gold border, orange and leaf-green pill buttons with a darker
/// bottom edge, warm near-black text, and the few accents the pictures share (coral titles, sky-blue badges,
/// sand tracks, night-blue outlines). Hues are 0xRRGGBB; the roles below are the colours the screens use.
/// </summary>
public static class LookPalette
{
    /// <summary>The panels' and badges' face.</summary>
    public const uint CREAM = 0xFFF6E5;

    /// <summary>The panels' and badges' border.</summary>
    public const uint GOLD = 0xE9C46A;

    /// <summary>The main buttons, the progress fill, the welcome dinosaur's skin.</summary>
    public const uint ORANGE = 0xF4A259;

    /// <summary>The darker bottom edge of orange things.</summary>
    public const uint ORANGE_EDGE = 0xD9823E;

    /// <summary>The second buttons (cancel, quit), the lightest leaves.</summary>
    public const uint LEAF = 0x73B55E;

    public const uint LEAF_EDGE = 0x5A9448;

    /// <summary>Text on the panels.</summary>
    public const uint INK = 0x3D2C2E;

    /// <summary>Outlines of icons and eyes.</summary>
    public const uint NIGHT = 0x2B2D42;

    /// <summary>Empty tracks, picture placeholders, pale stone.</summary>
    public const uint SAND = 0xEADBC2;

    /// <summary>Sky-blue badges and their lower shade.</summary>
    public const uint SKY_BLUE = 0x55B8DE;

    public const uint SKY_BLUE_SHADE = 0x3F9FC6;

    /// <summary>Titles and headlines, spikes, roofs.</summary>
    public const uint CORAL = 0xE76F51;

    /// <summary>The title's drop edge below it.</summary>
    public const uint CORAL_EDGE = 0xC4583F;

    /// <summary>Bellies and warm cream accents.</summary>
    public const uint BELLY = 0xFBE3B8;

    /// <summary>Secondary lines of text.</summary>
    public const uint MUTED = 0x8A7561;

    public static readonly Color PANEL = Color.FromRgb(CREAM);
    public static readonly Color PANEL_BORDER = Color.FromRgb(GOLD);

    /// <summary>The soft shadow under panels, badges and bars.</summary>
    public static readonly Color SHADOW = new(0f, 0f, 0f, 0.18f);

    /// <summary>The dimmed screen behind a dialog.</summary>
    public static readonly Color BACKDROP = new(0.16f, 0.1f, 0.08f, 0.55f);

    public static readonly Color BUTTON = Color.FromRgb(ORANGE);
    public static readonly Color BUTTON_EDGE = Color.FromRgb(ORANGE_EDGE);
    public static readonly Color BUTTON_SECONDARY = Color.FromRgb(LEAF);
    public static readonly Color BUTTON_SECONDARY_EDGE = Color.FromRgb(LEAF_EDGE);
    public static readonly Color TEXT = Color.FromRgb(INK);
    public static readonly Color TEXT_MUTED = Color.FromRgb(MUTED);
    public static readonly Color TEXT_ON_BUTTON = Color.White;

    /// <summary>The keyboard's focus ring: a bright sky blue that stands out on the orange, green and cream.</summary>
    public static readonly Color FOCUS = Color.FromRgb(0x1E90FF);
    public static readonly Color COVER_PLACEHOLDER = Color.FromRgb(SAND);
}
