/*
 * Holds the fixed colours of the 3D scenes as shared, read-only values, with no logic beyond
 * converting packed 0xRRGGBB numbers through Color.FromRgb. The grass and blade greens exist
 * twice, as a packed constant and as a Color made from it, so a change to the constant reaches
 * both. Some entries borrow from LookPalette and follow it when it changes; the others are
 * literals of their own, even where two happen to be equal.
 */
using DinoCare.Engine;

namespace DinoCare.Game;

/// <summary>
/// The look kit's colours of the 3D worlds (the content's worlds and props, the welcome meadow, the gallery's
/// lawn): warm, sunny pastels, soft greens for plants, sandy stone and honey wood for built things, a cheerful
/// teal and coral for the lab's machine, and a gentle blue for water. Hues the panels share come from
/// <see cref="LookPalette"/>.
/// </summary>
public static class WorldPalette
{
    /// <summary>
    /// Packed as 0xRRGGBB: 0x8CC26A is red 140, green 194, blue 106. The constant serves code that
    /// wants the number, and GRASS below is the same colour as a Color.
    /// </summary>
    public const uint GRASS_RGB = 0x8CC26A;
    public const uint GRASS_LIGHT_RGB = 0x9FCF72;
    public const uint GRASS_DARK_RGB = 0x7AB35C;

    /// <summary>The greens of grass blades, and of the lawns of the scenes built in code.</summary>
    public const uint BLADE_LIGHT_RGB = 0x9CCF63;
    public const uint BLADE_RGB = 0x7FBA55;
    public const uint BLADE_DARK_RGB = 0x6FAE4A;

    /// <summary>
    /// Made from constants, so the order of these fields does not affect their values.
    /// </summary>
    public static readonly Color GRASS = Color.FromRgb(GRASS_RGB);
    public static readonly Color GRASS_LIGHT = Color.FromRgb(GRASS_LIGHT_RGB);
    public static readonly Color GRASS_DARK = Color.FromRgb(GRASS_DARK_RGB);
    public static readonly Color DIRT = Color.FromRgb(0xD9B98A);
    /// <summary>
    /// PATH_LIGHT below has the same value but is a separate literal; changing one leaves the other
    /// as it is.
    /// </summary>
    public static readonly Color SAND = Color.FromRgb(0xEAD7AE);

    /// <summary>
    /// Takes the panels' LEAF, while the LEAF on the next line is this class's own green; the two
    /// names are not interchangeable.
    /// </summary>
    public static readonly Color LEAF_LIGHT = Color.FromRgb(LookPalette.LEAF);
    public static readonly Color LEAF = Color.FromRgb(0x5FA052);
    public static readonly Color LEAF_DARK = Color.FromRgb(0x4E8F4A);
    public static readonly Color PINE = Color.FromRgb(0x3F8A5A);
    public static readonly Color TRUNK = Color.FromRgb(0x9C6B44);

    public static readonly Color ROCK = Color.FromRgb(0xC9C0B0);
    public static readonly Color ROCK_DARK = Color.FromRgb(0xA89F91);
    public static readonly Color WATER = Color.FromRgb(0x6CC3E0);
    public static readonly Color WATER_DEEP = Color.FromRgb(0x4FA9CF);

    public static readonly Color WOOD = Color.FromRgb(0xC98F5A);
    public static readonly Color WOOD_DARK = Color.FromRgb(0x9E6A3E);
    /// <summary>
    /// The SAND meant here is the one in LookPalette, not the SAND field above, so sandy ground and
    /// stone are tuned separately.
    /// </summary>
    public static readonly Color STONE = Color.FromRgb(LookPalette.SAND);
    public static readonly Color ROOF = Color.FromRgb(LookPalette.CORAL);
    public static readonly Color SIGN = Color.FromRgb(LookPalette.ORANGE);
    /// <summary>
    /// Comes from BELLY in LookPalette, not from the CREAM that palette also has.
    /// </summary>
    public static readonly Color CREAM = Color.FromRgb(LookPalette.BELLY);

    public static readonly Color FLOWER1 = Color.FromRgb(0xF7A1A1);
    public static readonly Color FLOWER2 = Color.FromRgb(0xFFE07A);
    public static readonly Color FLOWER3 = Color.FromRgb(0xFFFFFF);

    public static readonly Color FLOWER_PINK = Color.FromRgb(0xFF8FAB);
    public static readonly Color FLOWER_YELLOW = Color.FromRgb(0xFFD166);
    public static readonly Color FLOWER_LILAC = Color.FromRgb(0xC3A6FF);
    /// <summary>
    /// Shares its source with SIGN, so a change to that orange recolours both.
    /// </summary>
    public static readonly Color FLOWER_HEART = Color.FromRgb(LookPalette.ORANGE);

    /// <summary>
    /// The patches step round GRASS in all three channels: LIGHTER, LIGHT, then the grass itself,
    /// DARK and DARKER. Keep that order when retuning one.
    /// </summary>
    public static readonly Color PATCH_LIGHT = Color.FromRgb(0x9BCD6D);
    public static readonly Color PATCH_LIGHTER = Color.FromRgb(0xA2D273);
    public static readonly Color PATCH_DARK = Color.FromRgb(0x86BE63);
    public static readonly Color PATCH_DARKER = Color.FromRgb(0x7FB85E);
    public static readonly Color PATH = Color.FromRgb(0xDDC292);
    /// <summary>
    /// Against PATH it loses 30 of red but only 6 of green, so the edge leans towards the grass.
    /// </summary>
    public static readonly Color PATH_EDGE = Color.FromRgb(0xBFBC80);
    public static readonly Color PATH_LIGHT = Color.FromRgb(0xEAD7AE);
    public static readonly Color BLADE_LIGHT = Color.FromRgb(BLADE_LIGHT_RGB);
    public static readonly Color BLADE = Color.FromRgb(BLADE_RGB);
    public static readonly Color BLADE_DARK = Color.FromRgb(BLADE_DARK_RGB);

    public static readonly Color LAB_FLOOR = Color.FromRgb(0xD9C3A1);
    public static readonly Color LAB_TILE = Color.FromRgb(0xC9AC84);
    public static readonly Color LAB_WALL = Color.FromRgb(0xCFE7EC);
    public static readonly Color MACHINE = Color.FromRgb(0x3FB8AF);
    public static readonly Color MACHINE_DARK = Color.FromRgb(0x2E8C86);
    public static readonly Color METAL = Color.FromRgb(0xDDE3E6);
    public static readonly Color ACCENT = Color.FromRgb(0xFF8C69);
    public static readonly Color GLOW = Color.FromRgb(0x9CF6E8);
    /// <summary>
    /// The one colour here given an alpha of its own: 0.28 lets most of what lies behind show
    /// through, provided the material blends.
    /// </summary>
    public static readonly Color GLASS = Color.FromRgb(0xCFF3FF).WithAlpha(0.28f);

    public static readonly Color TOXIC = Color.FromRgb(0x9BD43B);
    public static readonly Color CAMO = Color.FromRgb(0xC58A4A);
    public static readonly Color BIO = Color.FromRgb(0x55D6F5);

    public static readonly Color SKY = Color.FromRgb(0xBFE6F5);
    /// <summary>
    /// Ambient colours go with a sky: this one with SKY, LAB_AMBIENT with LAB_SKY.
    /// </summary>
    public static readonly Color AMBIENT = Color.FromRgb(0x9AA6C2);
    public static readonly Color SUN = Color.FromRgb(0xFFF0D6);
    public static readonly Color LAB_SKY = Color.FromRgb(0xDDF1F4);
    public static readonly Color LAB_AMBIENT = Color.FromRgb(0xB3C1CC);
    public static readonly Color EVENING_SKY = Color.FromRgb(0xFBD9B5);
}
