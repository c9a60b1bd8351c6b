/*
 * Checks the image decoder by sending one computed pixel pattern through an encoder and comparing
 * what comes back. The pattern reaches PNG or JPEG either through a Skia bitmap or through the
 * small PNG writer at the end, which covers interlacing. PNG results are compared exactly because
 * PNG is lossless, while JPEG is held to a tolerance against Skia's own decoding of the same
 * bytes. Broken files and files over a limit must come back as null.
 */
using System.Buffers.Binary;
using DinoCare.Engine.Imaging;
using SkiaSharp;

namespace DinoCare.Engine.Tests.Imaging;

public sealed class ImageDecoderTests
{
    /// <summary>
    /// Neither 37 nor 23 is a multiple of 8, so JPEG blocks and interlace passes end partway at the
    /// right and bottom edges: 37 is four blocks and 5 columns over.
    /// </summary>
    private const int W = 37;
    private const int H = 23;

    [Theory]
    [InlineData(SKPngEncoderFilterFlags.NoFilters)]
    [InlineData(SKPngEncoderFilterFlags.Sub)]
    [InlineData(SKPngEncoderFilterFlags.Up)]
    [InlineData(SKPngEncoderFilterFlags.Avg)]
    [InlineData(SKPngEncoderFilterFlags.Paeth)]
    [InlineData(SKPngEncoderFilterFlags.AllFilters)]
    public void Png_from_an_independent_encoder_decodes_to_the_same_pixels(SKPngEncoderFilterFlags filters)
    {
        // Unpremultiplied alpha keeps the colour bytes as written. Premultiplying would round
        // them, and the exact comparison below would no longer hold.
        using var bitmap = Pattern(SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = bitmap.PeekPixels();
        using var encoded = pixmap.Encode(new SKPngEncoderOptions(filters, 6))!;
        var tex = ImageDecoder.Decode(encoded.ToArray());
        Assert.NotNull(tex);
        Assert.Equal(bitmap.Bytes, tex.Pixels);
    }

    [Fact]
    public void Interlaced_and_grey_png_decode()
    {
        var rgba = PatternBytes();
        var tex = ImageDecoder.Decode(EncodeRgbaPng(W, H, rgba, interlaced: true));
        Assert.NotNull(tex);
        Assert.Equal(rgba, tex.Pixels);

        using var grey = Pattern(SKColorType.Gray8, SKAlphaType.Opaque);
        using var pixmap = grey.PeekPixels();
        using var encoded = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))!;
        var g = ImageDecoder.Decode(encoded.ToArray())!;
        // Grey is expected to spread to RGBA, so pixel (5, 7) has its red byte at ((7 * 37) + 5) *
        // 4 = 1056.
        Assert.Equal(grey.GetPixel(5, 7).Red, g.Pixels[((7 * W) + 5) * 4]);
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888)]
    [InlineData(SKColorType.Gray8)]
    public void Jpeg_from_an_independent_encoder_decodes_close_to_its_own_decoding(SKColorType type)
    {
        using var bitmap = Pattern(type, SKAlphaType.Opaque);
        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        var bytes = encoded.ToArray();
        // Converted to RGBA so that both arrays line up byte for byte, even when the JPEG is grey.
        using var reference = SKBitmap.Decode(bytes).Copy(SKColorType.Rgba8888);
        var tex = ImageDecoder.Decode(bytes);
        Assert.NotNull(tex);
        Assert.Equal((W, H), (tex.Width, tex.Height));
        long sum = 0;
        int max = 0;
        var refBytes = reference.Bytes;
        for (int i = 0; i < refBytes.Length; i++)
        {
            // Alpha is left out: JPEG has none, and its zero differences would flatter the mean.
            if (i % 4 == 3)
            {
                continue;
            }

            int d = Math.Abs(refBytes[i] - tex.Pixels[i]);
            sum += d;
            max = Math.Max(max, d);
        }

        // Three of every four bytes were compared: 3404 bytes in all, 2553 of them colour.
        double mean = sum / (refBytes.Length * 0.75);
        // JPEG decoders may round the inverse transform and enlarge the colour planes differently,
        // so small differences are allowed. The mean catches a general shift, the maximum a single
        // ruined block.
        Assert.True(mean < 3.0 && max < 48, $"mean difference {mean:F2}, largest {max}");
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = EncodeRgbaPng(W, H, PatternBytes(), interlaced: false);
        // Cloned because the undamaged bytes are still needed for the truncated and signature-only
        // cases.
        var huge = (byte[])png.Clone();
        // The signature takes 8 bytes, the chunk's length 4 and its type 4, so the width lies at
        // 16 and the height at 20.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000); // IHDR width
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        return new()
        {
            { "foreign bytes", "GIF89a not an image"u8.ToArray() },
            { "truncated png", png[..(png.Length / 2)] },
            { "png claiming 100000 x 100000", huge },
            { "png signature only", png[..8] },
            { "jpeg start only", [0xFF, 0xD8, 0xFF, 0xE0, 0x00] },
        };
    }

    /// <summary>
    /// Decode has to return null here; an exception would fail the test as well. The name serves as
    /// the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Damaged_foreign_or_oversized_files_give_nothing(string name, byte[] bytes) =>
        Assert.True(ImageDecoder.Decode(bytes, name) == null, name);

    [Fact]
    public void Limits_are_checked_against_the_header()
    {
        var png = EncodeRgbaPng(W, H, PatternBytes(), interlaced: false);
        // The width of 37 exceeds 30. In the next case the pixels need 37 * 23 * 4 = 3404 bytes
        // against 100. The last case sets the limit to exactly 37, which shows that it is
        // inclusive.
        Assert.Null(ImageDecoder.Decode(png, limits: new ImageLimits { MaxDimension = 30 }));
        Assert.Null(ImageDecoder.Decode(png, limits: new ImageLimits { MaxBytes = 100 }));
        Assert.NotNull(ImageDecoder.Decode(png, limits: new ImageLimits { MaxDimension = 37 }));
    }

    /// <summary>
    /// Each channel follows its own formula, so swapped channels or shifted rows show up. Blue
    /// wraps past 255: at (36, 22) it is 832, stored as 64. Alpha runs from 255 down to 147, so no
    /// pixel is fully transparent.
    /// </summary>
    private static byte[] PatternBytes()
    {
        var b = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                int o = ((y * W) + x) * 4;
                b[o] = (byte)(x * 7);
                b[o + 1] = (byte)(y * 11);
                b[o + 2] = (byte)((x * y) + 40);
                b[o + 3] = (byte)(255 - (x * 3));
            }
        }

        return b;
    }

    private static SKBitmap Pattern(SKColorType type, SKAlphaType alpha)
    {
        var bitmap = new SKBitmap(new SKImageInfo(W, H, type, alpha));
        var src = PatternBytes();
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                int o = ((y * W) + x) * 4;
                // An opaque bitmap cannot carry the pattern's alpha, so it is replaced by 255.
                byte a = alpha == SKAlphaType.Opaque ? (byte)255 : src[o + 3];
                bitmap.SetPixel(x, y, new SKColor(src[o], src[o + 1], src[o + 2], a));
            }
        }

        return bitmap;
    }

    /// <summary>A minimal RGBA PNG writer (filter 0, optional Adam7) for cases the other encoder does not make.</summary>
    private static byte[] EncodeRgbaPng(int w, int h, byte[] rgba, bool interlaced)
    {
        using var raw = new MemoryStream();
        // Each tuple gives a pass's first column and row and its steps across and down. Without
        // interlacing, one pass with steps of 1 visits the pixels in plain row order.
        var passes = interlaced
            ? new (int X0, int Y0, int Dx, int Dy)[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : [(0, 0, 1, 1)];
        foreach (var (x0, y0, dx, dy) in passes)
        {
            for (int y = y0; y < h; y += dy)
            {
                // A pass without columns must write nothing, not even filter bytes. An image 4
                // pixels wide, for example, has nothing in the second pass, which starts at column
                // 4.
                if (x0 >= w)
                {
                    break;
                }

                // Each row of each pass starts with its filter type; 0 means the bytes follow
                // unchanged.
                raw.WriteByte(0);
                for (int x = x0; x < w; x += dx)
                {
                    raw.Write(rgba, ((y * w) + x) * 4, 4);
                }
            }
        }

        return PngWriter.Container(w, h, 8, 6, interlaced, PngWriter.Deflate(raw.ToArray()));
    }
}
