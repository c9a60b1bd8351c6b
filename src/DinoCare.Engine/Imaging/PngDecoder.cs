/*
 * Turns a whole PNG file held in memory into an RGBA texture with 8 bits a channel. Decode first
 * walks the chunks, keeping the header, palette and transparency and joining the image data into
 * one stream, and only then inflates that stream row by row. Each row has its filter undone with
 * the help of the row before it and is then spread into the output by WritePixel, which picks the
 * layout by colour type. Interlaced images run through the same row loop once for each non-empty
 * pass.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Imaging;

/// <summary>
/// PNG: every colour type and bit depth, palettes with transparency, and Adam7 interlacing. Every fault of the
/// file (chunks, header, palette, compressed data, filters) is refused with an <see cref="InvalidDataException"/>.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// Most bytes deflate can inflate one compressed byte to (a run of 258 bytes costs at least two bits, and
    /// a block at least three): image data that could not fill the announced size is refused before any
    /// image-sized buffer is allocated.
    /// </summary>
    public const int MaxInflateRatio = 1032;

    /// <summary>
    /// Width and height of four bytes each, then five fields of one byte.
    /// </summary>
    private const int HeaderLength = 13;

    /// <summary>Largest palette, in bytes (256 entries of three).</summary>
    private const int MaxPaletteBytes = 256 * 3;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// First column and row of each pass, then its steps across and down. The order is that of the
    /// passes in the stream, and Decode indexes this table in step with Passes.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static bool IsPng(byte[] data) => data.Length >= 8 && data.AsSpan(0, 8).SequenceEqual(Signature);

    /// <summary>
    /// The caller must have checked IsPng first, as the signature is skipped unread.
    /// </summary>
    public static Texture2D Decode(byte[] data, ImageLimits limits)
    {
        int pos = 8;
        int width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        ushort[]? transparentKey = null;
        using var idat = new MemoryStream();
        bool seenHeader = false, seenEnd = false;
        // Length, type and checksum take 12 bytes, so that is the smallest chunk. The end chunk
        // only stops the walk; what counts afterwards is whether a header and image data were
        // found.
        while (pos + 12 <= data.Length && !seenEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A length with its top bit set reads as negative. The sum is done in long because a
            // length near the int maximum would wrap round and pass the test.
            if (length < 0 || pos + 12L + length > data.Length)
            {
                throw new InvalidDataException("chunk runs past the end of the file");
            }

            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (seenHeader || length != HeaderLength)
                {
                    throw new InvalidDataException("bad PNG header chunk");
                }

                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                interlace = body[12];
                limits.Check(width, height, data.Length);
                if (body[10] != 0 || body[11] != 0 || interlace > 1 || !ValidDepth(colorType, depth))
                {
                    throw new InvalidDataException("unsupported PNG header");
                }

                seenHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (length == 0 || length % 3 != 0 || length > MaxPaletteBytes)
                {
                    throw new InvalidDataException($"palette of {length} bytes");
                }

                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The chunk's layout depends on the colour type, so the header must have been
                // read. Types 4 and 6 have an alpha channel of their own and ignore it.
                if (colorType == 3)
                {
                    paletteAlpha = body.ToArray();
                }
                else if (colorType == 0 && length >= 2)
                {
                    // Kept at the depth of the file, since WritePixel compares it with samples not
                    // yet scaled to 8 bits.
                    transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                }
                else if (colorType == 2 && length >= 6)
                {
                    transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split between chunks at any byte, so the pieces are
                // joined before inflating.
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
            }

            pos += 12 + length;
        }

        if (!seenHeader || idat.Length == 0)
        {
            throw new InvalidDataException("missing header or image data");
        }

        if (colorType == 3 && palette == null)
        {
            throw new InvalidDataException("palette image without a palette");
        }

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Distance in bytes to the left neighbour used by the filters; with several pixels in a
        // byte it is one.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);

        // The whole inflated stream is bounded by the image size, so a tiny file cannot expand without limit.
        long expected = 0;
        foreach (var (w, h) in Passes(width, height, interlace))
        {
            // Each row is one filter byte plus its pixels packed into whole bytes: 4 rows of 10
            // one-bit pixels take 4 * (1 + 2) = 12 bytes.
            expected += h * (1 + (((long)w * bitsPerPixel) + 7) / 8);
        }

        // Image data that cannot inflate to the announced size is refused before the image's buffers exist.
        if (idat.Length * MaxInflateRatio < expected)
        {
            // For example, 4096x4096 with four 8-bit channels inflates to 67,112,960 bytes, so
            // fewer than 65,032 bytes of image data end here.
            throw new InvalidDataException($"{idat.Length} bytes of image data cannot hold a {width}x{height} image");
        }

        var rgba = new byte[width * height * 4];
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int pass = 0;
        foreach (var (w, h) in Passes(width, height, interlace))
        {
            var (x0, y0, dx, dy) = interlace == 1 ? Adam7[pass] : (0, 0, 1, 1);
            // Counted up before the skip below, so that the table index stays in step. An empty
            // pass has no bytes in the stream, not even filter bytes.
            pass++;
            if (w == 0 || h == 0)
            {
                continue;
            }

            int stride = ((w * bitsPerPixel) + 7) / 8;
            // Filters treat the row above the first one as zeros, and this holds for each pass
            // separately. The swap at the end of the row loop makes the finished row the previous
            // one and reuses the other buffer.
            var prev = new byte[stride];
            var line = new byte[stride];
            for (int y = 0; y < h; y++)
            {
                byte filter = ReadFilter(z);
                Inflate(z, line);
                Unfilter(filter, line, prev, bytesPerPixel);
                for (int x = 0; x < w; x++)
                {
                    // Spreads the pass over the full image: in the second pass (start 4, step 8)
                    // pixel 1 of a row lands in column 12.
                    int px = x0 + (x * dx);
                    int py = y0 + (y * dy);
                    WritePixel(rgba, ((py * width) + px) * 4, line, x, colorType, depth, palette, paletteAlpha, transparentKey);
                }

                (prev, line) = (line, prev);
            }
        }

        return new Texture2D(width, height, rgba);
    }

    private static byte ReadFilter(ZLibStream z)
    {
        Span<byte> filter = stackalloc byte[1];
        Inflate(z, filter);
        return filter[0];
    }

    // The inflater's own faults (a preset dictionary, a bad block, a bad checksum) are faults of the file.
    private static void Inflate(ZLibStream z, Span<byte> into)
    {
        // An InvalidDataException from the inflater is not an IOException and passes through
        // unchanged; the other failures are turned into that type, the only one ImageDecoder
        // catches.
        try
        {
            z.ReadExactly(into);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("image data ends early");
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"image data cannot be inflated: {e.Message}", e);
        }
    }

    /// <summary>
    /// Since other colour types are refused here, the default branches in Decode and WritePixel
    /// stand for type 6 only.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static IEnumerable<(int W, int H)> Passes(int width, int height, int interlace)
    {
        if (interlace == 0)
        {
            yield return (width, height);
            yield break;
        }

        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            // Pixels of the pass in each direction, rounded up. In the second pass a width of 5
            // gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
            yield return ((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
        }
    }

    /// <summary>
    /// Restores the row in place. Additions wrap modulo 256 as the format demands, and prev must
    /// already be restored.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                // The first pixel has no left neighbour and stays as it is.
                for (int i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                return;
            case 2:
                for (int i = 0; i < line.Length; i++)
                {
                    line[i] += prev[i];
                }

                return;
            case 3:
                for (int i = 0; i < line.Length; i++)
                {
                    int left = i >= bpp ? line[i - bpp] : 0;
                    // The sum is an int, so 200 + 100 gives 150 and does not wrap before it is
                    // halved.
                    line[i] += (byte)((left + prev[i]) >> 1);
                }

                return;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0;
                    int b = prev[i];
                    int c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left, above and upper left is nearest to left + above -
                    // upper left, with ties settled in that order. For 10, 20 and 12 the estimate
                    // is 18, the distances are 8, 2 and 6, and the value above is used.
                    int p = a + b - c;
                    int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return;
            default:
                throw new InvalidDataException($"unknown filter {filter}");
        }
    }

    /// <summary>
    /// The index counts samples, not pixels, so callers multiply by the number of channels. The
    /// result is unscaled.
    /// </summary>
    private static int Sample(byte[] line, int index, int depth)
    {
        switch (depth)
        {
            case 8:
                return line[index];
            case 16:
                return (line[index * 2] << 8) | line[(index * 2) + 1];
            default:
                {
                    // Small samples are packed from the high bits down. At depth 2, sample 5
                    // starts at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4.
                    int bit = index * depth;
                    int shift = 8 - depth - (bit & 7);
                    return (line[bit >> 3] >> shift) & ((1 << depth) - 1);
                }
        }
    }

    /// <summary>
    /// Small depths are stretched so that their largest value becomes 255: 7 at depth 4 gives 7 *
    /// 255 / 15 = 119. 16-bit samples keep their high byte.
    /// </summary>
    private static byte To8(int v, int depth) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// Writes the four bytes at offset o from pixel x of the unfiltered row.
    /// </summary>
    private static void WritePixel(byte[] rgba, int o, byte[] line, int x, int colorType, int depth, byte[]? palette, byte[]? paletteAlpha, ushort[]? key)
    {
        switch (colorType)
        {
            case 0:
                {
                    int g = Sample(line, x, depth);
                    byte v = To8(g, depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                    // Compared before scaling: two 16-bit greys that share a high byte look alike
                    // in the output, but only the exact one is transparent.
                    rgba[o + 3] = key != null && key[0] == g ? (byte)0 : (byte)255;
                    break;
                }

            case 2:
                {
                    int r = Sample(line, x * 3, depth), g = Sample(line, (x * 3) + 1, depth), b = Sample(line, (x * 3) + 2, depth);
                    rgba[o] = To8(r, depth);
                    rgba[o + 1] = To8(g, depth);
                    rgba[o + 2] = To8(b, depth);
                    rgba[o + 3] = key != null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                    break;
                }

            case 3:
                {
                    int i = Sample(line, x, depth);
                    // A palette may have fewer entries than the depth can address. With two
                    // entries (6 bytes), index 1 ends at byte 5 and passes, while index 2 would
                    // need byte 8.
                    if ((i * 3) + 2 >= palette!.Length)
                    {
                        throw new InvalidDataException("palette index out of range");
                    }

                    rgba[o] = palette[i * 3];
                    rgba[o + 1] = palette[(i * 3) + 1];
                    rgba[o + 2] = palette[(i * 3) + 2];
                    // The transparency list may be shorter than the palette; entries beyond it are
                    // opaque.
                    rgba[o + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                    break;
                }

            case 4:
                {
                    byte v = To8(Sample(line, x * 2, depth), depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                    rgba[o + 3] = To8(Sample(line, (x * 2) + 1, depth), depth);
                    break;
                }

            default:
                for (int c = 0; c < 4; c++)
                {
                    rgba[o + c] = To8(Sample(line, (x * 4) + c, depth), depth);
                }

                break;
        }
    }
}
