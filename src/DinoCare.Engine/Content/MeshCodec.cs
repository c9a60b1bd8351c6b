/*
 * Packs a mesh into one flat byte array and unpacks it again. Encode works out the full size,
 * writes a 16-byte header and lets Put copy each array's memory behind it. Decode checks the
 * header and requires the length to match the counts exactly before Take copies the arrays out.
 * Nothing in the data marks where an array starts, so both methods must go through the arrays in
 * the same order, moving a running offset.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Content;

/// <summary>
/// The engine's mesh format "mesh": magic "DCMS", u16 version, u16 flags (bit 0: vertex colours),
/// i32 vertex count, i32 index count, then positions (3 × f32), normals (3 × f32), texture coordinates
/// (2 × f32), colours (4 × f32, when flagged) per vertex and the u16 indices; little-endian.
/// </summary>
internal static class MeshCodec
{
    public const string Format = "mesh";

    private const ushort Version = 1;
    private const int HeaderBytes = 16;
    private static ReadOnlySpan<byte> Magic => "DCMS"u8;

    public static byte[] Encode(Mesh mesh)
    {
        EnsureLittleEndian();
        int n = mesh.Positions.Length;
        bool colors = mesh.Colors != null;
        // The sizes per vertex must equal those of Vector3, Vector3, Vector2 and Color in memory,
        // because Put copies them raw. Three vertices without colours and three indices take 16 +
        // 3 * 32 + 6 = 118 bytes; with colours, 166.
        int size = HeaderBytes + (n * (12 + 12 + 8 + (colors ? 16 : 0))) + (mesh.Indices.Length * 2);
        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)(colors ? 1 : 0));
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], n);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], mesh.Indices.Length);
        int at = HeaderBytes;
        // Put returns the bytes it wrote, which moves the offset to the start of the next array.
        at += Put(span[at..], mesh.Positions);
        at += Put(span[at..], mesh.Normals);
        at += Put(span[at..], mesh.Uvs);
        if (mesh.Colors != null)
        {
            at += Put(span[at..], mesh.Colors);
        }

        Put(span[at..], mesh.Indices);
        return bytes;
    }

    public static Mesh Decode(ReadOnlySpan<byte> bytes)
    {
        EnsureLittleEndian();
        // The length is tested first, so the header reads below stay within the data.
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual(Magic))
        {
            throw new InvalidDataException("Not a mesh.");
        }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            throw new InvalidDataException($"Mesh version {version} is not supported.");
        }

        // Only bit 0 is looked at; the other flag bits are ignored.
        bool colors = (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) & 1) != 0;
        int n = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int indexCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        // Negative counts must go before the size is computed, where one could offset the other
        // and still give a matching total.
        if (n < 0 || n > Mesh.MaxVertices || indexCount < 0 || indexCount > bytes.Length)
        {
            throw new InvalidDataException("Mesh counts are out of range.");
        }

        // Computed as long so that large counts cannot wrap round to a plausible size. Once it
        // equals the array length, the int sizes in Take cannot overflow either, and neither
        // missing nor extra bytes get through.
        long expected = HeaderBytes + ((long)n * (12 + 12 + 8 + (colors ? 16 : 0))) + ((long)indexCount * 2);
        if (bytes.Length != expected)
        {
            throw new InvalidDataException("Mesh data does not match its counts.");
        }

        int at = HeaderBytes;
        var positions = Take<Vector3>(bytes, ref at, n);
        var normals = Take<Vector3>(bytes, ref at, n);
        var uvs = Take<Vector2>(bytes, ref at, n);
        var vertexColors = colors ? Take<Color>(bytes, ref at, n) : null;
        var indices = Take<ushort>(bytes, ref at, indexCount);
        try
        {
            // Arrays the Mesh constructor refuses with an ArgumentException are reported as bad
            // data, like the failures above.
            return new Mesh(positions, normals, uvs, indices, vertexColors);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"Bad mesh: {e.Message}", e);
        }
    }

    private static int Put<T>(Span<byte> target, T[] items)
        where T : struct
    {
        var source = MemoryMarshal.AsBytes(items.AsSpan());
        source.CopyTo(target);
        return source.Length;
    }

    /// <summary>
    /// Copies count items out from the offset and moves it past them: three Vector3 at 16 use bytes
    /// 16 to 51 and leave it at 52. The result is a new array, independent of the input.
    /// </summary>
    private static T[] Take<T>(ReadOnlySpan<byte> bytes, ref int at, int count)
        where T : struct
    {
        int size = count * Unsafe.SizeOf<T>();
        var items = MemoryMarshal.Cast<byte, T>(bytes.Slice(at, size)).ToArray();
        at += size;
        return items;
    }

    // The vertex arrays are copied as they lie in memory; every platform the game ships on is little-endian.
    private static void EnsureLittleEndian()
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("Meshes are stored little-endian.");
        }
    }
}
