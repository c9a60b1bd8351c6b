using SkiaSharp;

namespace DinoCare.Content.Textures;

/// <summary>
/// The grass of the outdoor grounds as a seamless tile: broad, softly blended patches of three greens (two
/// octaves of smooth value noise on lattices that wrap at the tile's edge) with a faint fine grain, so that
/// the meadow reads as gentle variation and never as squares. The same seed always gives the same PNG bytes.
/// </summary>
public static class MeadowTexture
{
    /// <summary>Side of the tile, in pixels.</summary>
    public const int Size = 128;

    /// <summary>The tile as PNG bytes, in the greens <paramref name="dark"/>, <paramref name="mid"/> and <paramref name="light"/> (0xRRGGBB).</summary>
    public static byte[] Paint(uint dark, uint mid, uint light, int seed)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Opaque));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size;
                float v = (float)y / Size;
                float n = (0.62f * Smooth(u, v, 4, seed)) + (0.28f * Smooth(u, v, 8, seed + 1)) + (0.1f * Smooth(u, v, 32, seed + 2));
                bitmap.SetPixel(x, y, Shade(n, dark, mid, light));
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>dark → mid → light over 0..1, mostly mid, with wide smooth blends between.</summary>
    private static SKColor Shade(float n, uint dark, uint mid, uint light)
    {
        float t = Math.Clamp((n - 0.5f) * 2.4f, -1f, 1f);
        t = t < 0 ? -SmoothStep(-t) : SmoothStep(t);
        return t < 0 ? Mix(mid, dark, -t) : Mix(mid, light, t);
    }

    private static float SmoothStep(float t) => t * t * (3f - (2f * t));

    private static SKColor Mix(uint a, uint b, float t)
    {
        byte Channel(int shift) => (byte)MathF.Round((((a >> shift) & 0xFF) * (1f - t)) + (((b >> shift) & 0xFF) * t));
        return new SKColor(Channel(16), Channel(8), Channel(0));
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
}
