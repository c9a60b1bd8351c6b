using System.IO.Compression;
using System.Text;

namespace DinoCare.TestSupport;

/// <summary>
/// Writes a PNG container around image data a test prepared itself, so a fixture can hold exactly the filter
/// bytes, depth, colour type or damage it wants. Chunk CRCs are left zero: the game's decoder does not read them.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The bytes compressed as one zlib stream, as PNG image data is.</summary>
    public static byte[] Deflate(ReadOnlySpan<byte> raw)
    {
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            zs.Write(raw);
        }

        return z.ToArray();
    }

    /// <summary>
    /// The signature, the header for the given size and format, the extra chunks in order (a palette, a
    /// transparency chunk, ...), one IDAT chunk holding <paramref name="idat"/> as it is, and the end chunk.
    /// </summary>
    public static byte[] Container(int width, int height, int depth, int colorType, bool interlaced, byte[] idat,
        params (string Type, byte[] Body)[] extraChunks)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BigEndian.Word32(width).CopyTo(header, 0);
        BigEndian.Word32(height).CopyTo(header, 4);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        foreach (var (type, body) in extraChunks)
        {
            Chunk(png, type, body);
        }

        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        s.Write(BigEndian.Word32(body.Length));
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }
}
