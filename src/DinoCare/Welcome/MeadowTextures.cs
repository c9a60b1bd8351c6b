using DinoCare.Engine;
using DinoCare.Engine.Rendering;

namespace DinoCare.Welcome;

/// <summary>Textures painted in code for the welcome scene; each tiles seamlessly.</summary>
public static class MeadowTextures
{
    /// <summary>Side of the grass texture, in pixels.</summary>
    public const int GrassSize = 128;

    /// <summary>
    /// Short grass: soft patches of lighter and darker green (noise that wraps at the edges) with little
    /// blade strokes and the odd pale speck.
    /// </summary>
    public static Texture2D Grass(int seed = 7)
    {
        var tex = new Texture2D(GrassSize, GrassSize) { Name = "Grass" };
        var light = Color.FromRgb(0x9CCF63);
        var dark = Color.FromRgb(0x6FAE4A);
        var lattice = new float[8, 8];
        var fine = new float[32, 32];
        var random = new Random(seed);
        Fill(lattice, random);
        Fill(fine, random);
        for (int y = 0; y < GrassSize; y++)
        {
            for (int x = 0; x < GrassSize; x++)
            {
                float u = x / (float)GrassSize;
                float v = y / (float)GrassSize;
                float patches = Sample(lattice, u, v);
                float detail = Sample(fine, u, v);
                float t = Math.Clamp((0.7f * patches) + (0.3f * detail), 0f, 1f);
                tex.SetPixel(x, y, Color.Lerp(dark, light, t));
            }
        }

        // Blade strokes: short slanted lines a shade darker or lighter than what they cross.
        for (int i = 0; i < 420; i++)
        {
            int x0 = random.Next(GrassSize);
            int y0 = random.Next(GrassSize);
            int length = 2 + random.Next(4);
            int lean = random.Next(3) - 1;
            float shade = random.NextSingle() < 0.5f ? 0.86f : 1.1f;
            for (int k = 0; k < length; k++)
            {
                int px = Wrap(x0 + (lean * k / 2));
                int py = Wrap(y0 - k);
                Tint(tex, px, py, shade);
            }
        }

        var speck = Color.FromRgb(0xE9F2B5);
        for (int i = 0; i < 24; i++)
        {
            tex.SetPixel(random.Next(GrassSize), random.Next(GrassSize), speck);
        }

        return tex;
    }

    private static int Wrap(int p) => ((p % GrassSize) + GrassSize) % GrassSize;

    private static void Tint(Texture2D tex, int x, int y, float k)
    {
        int i = ((y * tex.Width) + x) * 4;
        for (int c = 0; c < 3; c++)
        {
            tex.Pixels[i + c] = (byte)Math.Clamp((int)(tex.Pixels[i + c] * k), 0, 255);
        }
    }

    private static void Fill(float[,] grid, Random random)
    {
        for (int y = 0; y < grid.GetLength(1); y++)
        {
            for (int x = 0; x < grid.GetLength(0); x++)
            {
                grid[x, y] = random.NextSingle();
            }
        }
    }

    /// <summary>Smoothly interpolated lattice noise at (u, v) in 0..1, wrapping at the edges.</summary>
    private static float Sample(float[,] grid, float u, float v)
    {
        int w = grid.GetLength(0);
        int h = grid.GetLength(1);
        float gx = u * w;
        float gy = v * h;
        int x0 = (int)gx;
        int y0 = (int)gy;
        float fx = Smooth(gx - x0);
        float fy = Smooth(gy - y0);
        float a = grid[x0 % w, y0 % h];
        float b = grid[(x0 + 1) % w, y0 % h];
        float c = grid[x0 % w, (y0 + 1) % h];
        float d = grid[(x0 + 1) % w, (y0 + 1) % h];
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
