using System.Buffers.Binary;

namespace DinoCare.TestSupport;

/// <summary>Big-endian words for hand-made binary fixtures (fonts, pictures).</summary>
public static class BigEndian
{
    /// <summary>Writes <paramref name="value"/> as a 16-bit word at <paramref name="at"/>; negative values wrap.</summary>
    public static void Put16(byte[] bytes, int at, int value) =>
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at), (ushort)value);

    /// <summary>The values as consecutive 16-bit words.</summary>
    public static byte[] Words16(params int[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++)
        {
            Put16(bytes, i * 2, values[i]);
        }

        return bytes;
    }

    /// <summary>The value as one 32-bit word.</summary>
    public static byte[] Word32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }
}
