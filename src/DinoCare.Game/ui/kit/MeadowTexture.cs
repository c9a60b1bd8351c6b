using DinoCare.Engine.Rendering;

namespace DinoCare.Game;

/// <summary>
/// The look kit's grass as a seamless tile: broad, softly blended patches of three greens (two octaves of
/// smooth value noise on lattices that wrap at the tile's edge) with a faint fine grain, so that the meadow
/// reads as gentle variation and never as squares. The same seed always gives the same pixels. The content's
/// outdoor grounds carry it as a PNG; the lawns of the scenes built in code (the welcome meadow, the gallery),
/// which are seen from close by and repeat every few metres, add short blade strokes over it.
/// </summary>
public static class MeadowTexture
{
    /// <summary>Side of the tile, in pixels.</summary>
    public const int SIZE = 128;

    /// <summary>The seed of the meadow's own tile.</summary>
    public const int SEED = 4217;

    /// <summary>Broad patches to the side of the meadow's tile, which repeats every 56 m in the worlds.</summary>
    public const int MEADOW_CELLS = 4;

    /// <summary>Broad patches to the side of the lawns' tile, which repeats every few metres and is seen from close by.</summary>
    public const int LAWN_CELLS = 8;

    /// <summary>Blade strokes and pale specks of <see cref="WithBlades"/> on a tile, and the specks' colour.</summary>
    public const int BLADES = 420;

    public const int SPECKS = 24;

    public const uint SPECK = 0xE9F2B5;

    /// <summary>The meadow's tile in the world palette's three grass greens.</summary>
    public static Texture2D Grass() => Paint(WorldPalette.GRASS_DARK_RGB, WorldPalette.GRASS_RGB, WorldPalette.GRASS_LIGHT_RGB, SEED);

    /// <summary>The lawn of the scenes built in code: the tile in the blades' greens with blade strokes over it.</summary>
    public static Texture2D Lawn() => WithBlades(Paint(WorldPalette.BLADE_DARK_RGB, WorldPalette.BLADE_RGB, WorldPalette.BLADE_LIGHT_RGB, SEED, LAWN_CELLS), SEED);

    /// <summary>
    /// The tile, opaque, in the greens <paramref name="dark"/>, <paramref name="mid"/> and <paramref name="light"/>
    /// (0xRRGGBB); its broad patches are <paramref name="cells"/> to the tile's side, the finer octaves two and
    /// eight times as many.
    /// </summary>
    public static Texture2D Paint(uint dark, uint mid, uint light, int seed, int cells = MEADOW_CELLS)
    {
        var rgba = new byte[SIZE * SIZE * 4];
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float u = (float)x / SIZE;
                float v = (float)y / SIZE;
                float n = (0.62f * Smooth(u, v, cells, seed)) + (0.28f * Smooth(u, v, cells * 2, seed + 1)) + (0.1f * Smooth(u, v, cells * 8, seed + 2));
                uint rgb = Shade(n, dark, mid, light);
                int i = ((y * SIZE) + x) * 4;
                rgba[i] = (byte)(rgb >> 16);
                rgba[i + 1] = (byte)(rgb >> 8);
                rgba[i + 2] = (byte)rgb;
                rgba[i + 3] = 255;
            }
        }

        return new Texture2D(SIZE, SIZE, rgba) { Name = "Grass" };
    }

    /// <summary>dark → mid → light over 0..1, mostly mid, with wide smooth blends between; 0xRRGGBB.</summary>
    private static uint Shade(float n, uint dark, uint mid, uint light)
    {
        float t = Math.Clamp((n - 0.5f) * 2.4f, -1f, 1f);
        t = t < 0 ? -SmoothStep(-t) : SmoothStep(t);
        return t < 0 ? Mix(mid, dark, -t) : Mix(mid, light, t);
    }

    private static float SmoothStep(float t) => t * t * (3f - (2f * t));

    private static uint Mix(uint a, uint b, float t)
    {
        uint Channel(int shift) => (byte)MathF.Round((((a >> shift) & 0xFF) * (1f - t)) + (((b >> shift) & 0xFF) * t));
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    /// <summary>Value noise in 0..1 on a <paramref name="cells"/> × <paramref name="cells"/> lattice that wraps, smoothly interpolated.</summary>
    private static float Smooth(float u, float v, int cells, int seed)
    {
        float x = u * cells;
        float y = v * cells;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = SmoothStep(x - x0);
        float fy = SmoothStep(y - y0);
        float Corner(int cx, int cy) => Lattice(((cx % cells) + cells) % cells, ((cy % cells) + cells) % cells, seed);
        float top = Corner(x0, y0) + ((Corner(x0 + 1, y0) - Corner(x0, y0)) * fx);
        float bottom = Corner(x0, y0 + 1) + ((Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * fx);
        return top + ((bottom - top) * fy);
    }

    private static float Lattice(int x, int y, int seed)
    {
        uint h = unchecked((uint)((x * 374761393) + (y * 668265263) + (seed * 144269504)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// <paramref name="tile"/> with blade strokes (short slanted lines a shade darker or lighter than what they
    /// cross, wrapping at the edges) and the odd pale speck; the same seed always gives the same pixels.
    /// </summary>
    public static Texture2D WithBlades(Texture2D tile, int seed)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var random = new Random(seed);
        int w = tile.Width, h = tile.Height;
        for (int i = 0; i < BLADES; i++)
        {
            int x0 = random.Next(w);
            int y0 = random.Next(h);
            int length = 2 + random.Next(4);
            int lean = random.Next(3) - 1;
            float shade = random.NextSingle() < 0.5f ? 0.86f : 1.1f;
            for (int k = 0; k < length; k++)
            {
                int px = (((x0 + (lean * k / 2)) % w) + w) % w;
                int py = (((y0 - k) % h) + h) % h;
                int p = ((py * w) + px) * 4;
                for (int c = 0; c < 3; c++)
                {
                    tile.Pixels[p + c] = (byte)Math.Clamp((int)(tile.Pixels[p + c] * shade), 0, 255);
                }
            }
        }

        for (int i = 0; i < SPECKS; i++)
        {
            int p = ((random.Next(h) * w) + random.Next(w)) * 4;
            tile.Pixels[p] = (byte)((SPECK >> 16) & 0xFF);
            tile.Pixels[p + 1] = (byte)((SPECK >> 8) & 0xFF);
            tile.Pixels[p + 2] = (byte)(SPECK & 0xFF);
        }

        return tile;
    }
}
