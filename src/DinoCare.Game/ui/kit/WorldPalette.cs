using DinoCare.Engine;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The worlds' colours: the welcome meadow's warm, sunny pastels, soft greens for plants, sandy stone and
/// honey wood for built things, a cheerful teal and coral for the lab's machine, and a gentle blue for water.
/// </summary>
internal static class WorldPalette
{
    public const uint GrassRgb = 0x8CC26A;
    public const uint GrassLightRgb = 0x9FCF72;
    public const uint GrassDarkRgb = 0x7AB35C;

    public static readonly Color Grass = Color.FromRgb(GrassRgb);
    public static readonly Color GrassLight = Color.FromRgb(GrassLightRgb);
    public static readonly Color GrassDark = Color.FromRgb(GrassDarkRgb);
    public static readonly Color Dirt = Color.FromRgb(0xD9B98A);
    public static readonly Color Sand = Color.FromRgb(0xEAD7AE);

    public static readonly Color LeafLight = Color.FromRgb(0x73B55E);
    public static readonly Color Leaf = Color.FromRgb(0x5FA052);
    public static readonly Color LeafDark = Color.FromRgb(0x4E8F4A);
    public static readonly Color Pine = Color.FromRgb(0x3F8A5A);
    public static readonly Color Trunk = Color.FromRgb(0x9C6B44);

    public static readonly Color Rock = Color.FromRgb(0xC9C0B0);
    public static readonly Color RockDark = Color.FromRgb(0xA89F91);
    public static readonly Color Water = Color.FromRgb(0x6CC3E0);
    public static readonly Color WaterDeep = Color.FromRgb(0x4FA9CF);

    public static readonly Color Wood = Color.FromRgb(0xC98F5A);
    public static readonly Color WoodDark = Color.FromRgb(0x9E6A3E);
    public static readonly Color Stone = Color.FromRgb(0xEADBC2);
    public static readonly Color Roof = Color.FromRgb(0xE76F51);
    public static readonly Color Sign = Color.FromRgb(0xF4A259);
    public static readonly Color Cream = Color.FromRgb(0xFBE3B8);

    public static readonly Color Flower1 = Color.FromRgb(0xF7A1A1);
    public static readonly Color Flower2 = Color.FromRgb(0xFFE07A);
    public static readonly Color Flower3 = Color.FromRgb(0xFFFFFF);

    public static readonly Color FlowerPink = Color.FromRgb(0xFF8FAB);
    public static readonly Color FlowerYellow = Color.FromRgb(0xFFD166);
    public static readonly Color FlowerLilac = Color.FromRgb(0xC3A6FF);
    public static readonly Color FlowerHeart = Color.FromRgb(0xF4A259);

    public static readonly Color PatchLight = Color.FromRgb(0x9BCD6D);
    public static readonly Color PatchLighter = Color.FromRgb(0xA2D273);
    public static readonly Color PatchDark = Color.FromRgb(0x86BE63);
    public static readonly Color PatchDarker = Color.FromRgb(0x7FB85E);
    public static readonly Color Path = Color.FromRgb(0xDDC292);
    public static readonly Color PathEdge = Color.FromRgb(0xBFBC80);
    public static readonly Color PathLight = Color.FromRgb(0xEAD7AE);
    public static readonly Color BladeLight = Color.FromRgb(0x9CCF63);
    public static readonly Color Blade = Color.FromRgb(0x7FBA55);
    public static readonly Color BladeDark = Color.FromRgb(0x6FAE4A);

    public static readonly Color LabFloor = Color.FromRgb(0xD9C3A1);
    public static readonly Color LabTile = Color.FromRgb(0xC9AC84);
    public static readonly Color LabWall = Color.FromRgb(0xCFE7EC);
    public static readonly Color Machine = Color.FromRgb(0x3FB8AF);
    public static readonly Color MachineDark = Color.FromRgb(0x2E8C86);
    public static readonly Color Metal = Color.FromRgb(0xDDE3E6);
    public static readonly Color Accent = Color.FromRgb(0xFF8C69);
    public static readonly Color Glow = Color.FromRgb(0x9CF6E8);
    public static readonly Color Glass = Color.FromRgb(0xCFF3FF).WithAlpha(0.28f);

    public static readonly Color Toxic = Color.FromRgb(0x9BD43B);
    public static readonly Color Camo = Color.FromRgb(0xC58A4A);
    public static readonly Color Bio = Color.FromRgb(0x55D6F5);

    public static readonly Color Sky = Color.FromRgb(0xBFE6F5);
    public static readonly Color Ambient = Color.FromRgb(0x9AA6C2);
    public static readonly Color Sun = Color.FromRgb(0xFFF0D6);
    public static readonly Color LabSky = Color.FromRgb(0xDDF1F4);
    public static readonly Color LabAmbient = Color.FromRgb(0xB3C1CC);
    public static readonly Color EveningSky = Color.FromRgb(0xFBD9B5);
}
