/*
 * Turns a PNG, from disk or memory, into RGBA bytes that tests look up by pixel. Decode checks the
 * signature, walks the chunks to collect the header fields and the compressed bytes, inflates
 * those in one go, lets Unfilter rebuild the rows and then widens each pixel to four bytes.
 * Unfiltering has to come before widening, because the filters work on bytes in the file's own
 * channel layout. Pixel formats it doesn't handle end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DinoCare.Window.Tests.Support;

/// <summary>
/// A decoded 8-bit PNG (greyscale, RGB, or either with alpha; not interlaced, no palette), pixels as RGBA.
/// Enough to read back the game's screenshots without an imaging library.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels row by row from the top, four bytes each.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Keep x within 0 to Width - 1: on any row but the last, an x equal to Width reads the first
    /// pixel of the next row instead of throwing.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In a picture 450 wide, pixel (2, 1) starts at byte (450 + 2) * 4 = 1808.
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int pos = Signature.Length;
        // A chunk opens with a four-byte length and a four-byte type, so eight bytes must remain
        // to read another. Running out of file ends the walk just as IEND does.
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte bitDepth = data[8];
                    byte colorType = data[9];
                    byte interlace = data[12];
                    // Samples per pixel, which at 8 bits is also bytes per pixel: grey, RGB, grey
                    // with alpha, RGBA.
                    channels = colorType switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {colorType} is not supported."),
                    };
                    if (bitDepth != 8 || interlace != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are supported.");
                    }

                    break;
                case "IDAT":
                    // The chunks' data form one zlib stream cut into pieces, so they are joined in
                    // file order and inflated only after the walk.
                    compressed.Write(data);
                    break;
            }

            // Tested outside the switch, since a break in there would leave only the switch and
            // not the loop.
            if (type == "IEND")
            {
                break;
            }

            // Twelve is the length, the type and the trailing checksum, four bytes each. A 13-byte
            // IHDR moves pos from 8 to 33.
            pos += 12 + length;
        }

        // Both stay zero when no IHDR was met, so this catches a missing header as well as a bad
        // size.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("PNG has no image header.");
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: 450 by 800 in RGBA needs 800 * 1801
        // = 1440800 bytes. Surplus bytes are ignored.
        if (bytes.Length < height * (stride + 1))
        {
            throw new InvalidDataException("PNG image data is too short.");
        }

        var rows = Unfilter(bytes, width, height, channels);
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels;
            (byte r, byte g, byte b, byte a) = channels switch
            {
                1 => (rows[s], rows[s], rows[s], (byte)255),
                2 => (rows[s], rows[s], rows[s], rows[s + 1]),
                3 => (rows[s], rows[s + 1], rows[s + 2], (byte)255),
                _ => (rows[s], rows[s + 1], rows[s + 2], rows[s + 3]),
            };
            rgba[(p * 4) + 0] = r;
            rgba[(p * 4) + 1] = g;
            rgba[(p * 4) + 2] = b;
            rgba[(p * 4) + 3] = a;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>Undoes the per-row filters (None, Sub, Up, Average, Paeth).</summary>
    private static byte[] Unfilter(byte[] data, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Input rows are one byte longer than output rows, hence the separate src and dst
            // offsets.
            byte filter = data[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // The same channel's byte to the left, above, and above left. They come from
                // output, not data, because the filters refer to rebuilt values; neighbours
                // outside the picture count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[dst - stride + x] : 0;
                int c = x >= bpp && y > 0 ? output[dst - stride + x - bpp] : 0;
                int raw = data[src + x];
                int value = filter switch
                {
                    0 => raw,
                    1 => raw + a,
                    2 => raw + b,
                    3 => raw + ((a + b) >> 1),
                    4 => raw + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
                // The cast keeps the low eight bits, as the filters add modulo 256: 200 + 100 =
                // 300 becomes 44.
                output[dst + x] = (byte)value;
            }
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
