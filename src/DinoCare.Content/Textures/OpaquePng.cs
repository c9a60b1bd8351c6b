/*
 * Packs a texture into a PNG without alpha: red, green and blue are copied pixel by pixel into an
 * opaque bitmap, which is then encoded and returned as bytes.
 */
using DinoCare.Engine.Rendering;
using SkiaSharp;

namespace DinoCare.Content.Textures;

/// <summary>Opaque textures as PNG bytes (RGB, no alpha channel); the same pixels always give the same bytes.</summary>
public static class OpaquePng
{
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var rgba = texture.Pixels;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // Four bytes per pixel, row by row: at width 10, x 2 and y 1 start at byte 48. The
                // fourth byte is not read.
                int i = ((y * texture.Width) + x) * 4;
                bitmap.SetPixel(x, y, new SKColor(rgba[i], rgba[i + 1], rgba[i + 2]));
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
