/*
 * Stores a texture uncompressed behind a fixed header and reads it back. Encode and Decode use the
 * same byte offsets, so a layout change has to be made in both, together with Version, which
 * Decode requires to match exactly. TextureDecoders calls Decode for the "tex" format.
 */
using System.Buffers.Binary;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Content;

/// <summary>
/// The engine's raw texture format "tex": magic "DCTX", u16 version, u16 flags (bit 0: smooth sampling),
/// i32 width, i32 height, then width × height RGBA8 pixels from the top row; little-endian.
/// </summary>
internal static class TextureCodec
{
    public const string Format = "tex";

    /// <summary>Largest accepted width or height, in pixels.</summary>
    public const int MaxSidePixels = 8192;

    private const ushort Version = 1;
    /// <summary>
    /// 4 bytes of magic, 2 of version, 2 of flags, 4 of width and 4 of height.
    /// </summary>
    private const int HeaderBytes = 16;
    private static ReadOnlySpan<byte> Magic => "DCTX"u8;

    public static byte[] Encode(Texture2D texture)
    {
        var bytes = new byte[HeaderBytes + texture.Pixels.Length];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), (ushort)(texture.Smooth ? 1 : 0));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), texture.Height);
        texture.Pixels.CopyTo(bytes, HeaderBytes);
        return bytes;
    }

    public static Texture2D Decode(ReadOnlySpan<byte> bytes)
    {
        // The length is tested first, so the slices below stay inside the header.
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual(Magic))
        {
            throw new InvalidDataException("Not a raw texture.");
        }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            throw new InvalidDataException($"Raw texture version {version} is not supported.");
        }

        // Only bit 0 is looked at; other flag bits are ignored.
        bool smooth = (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) & 1) != 0;
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        // Must come before the size product: at the limit, 8192 × 8192 × 4 is 268435456, which
        // fits an int.
        if (width is <= 0 or > MaxSidePixels || height is <= 0 or > MaxSidePixels)
        {
            throw new InvalidDataException($"Texture size {width}x{height} is out of range.");
        }

        // The length must match exactly, so trailing bytes are refused too: a 2x3 texture needs 24
        // pixel bytes, 40 in all.
        if (bytes.Length - HeaderBytes != width * height * 4)
        {
            throw new InvalidDataException("Texture pixel data does not match its size.");
        }

        return new Texture2D(width, height, bytes[HeaderBytes..].ToArray()) { Smooth = smooth };
    }
}
