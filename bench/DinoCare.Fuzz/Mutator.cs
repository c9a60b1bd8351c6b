/*
 * Damages bytes without knowing their format. ForInput turns a seed and an input number into a
 * generator, and Mutate uses it to apply a random number of small edits, each made by Once on the
 * result of the one before. Every choice comes from that one generator, so adding, removing or
 * reordering a draw changes the bytes that an existing seed and input number stand for.
 */
using System.Buffers.Binary;

namespace DinoCare.Fuzz;

/// <summary>
/// Seeded damage to a valid file: flipped bits, odd bytes and numbers, cut, repeated, moved and spliced ranges,
/// and the reader's own words (chunk names, markers, JSON escapes) put in. The same seed and input number always
/// give the same bytes, so any input a run reports can be made again.
/// </summary>
internal static class Mutator
{
    /// <summary>
    /// Single-byte values written by case 2 of Once, many of them at or next to a power of two.
    /// </summary>
    private static readonly byte[] InterestingBytes = [0x00, 0x01, 0x02, 0x07, 0x08, 0x0F, 0x10, 0x1F, 0x20, 0x3F, 0x40, 0x7F, 0x80, 0xC0, 0xFE, 0xFF];

    /// <summary>
    /// PutNumber cuts these to the width it picks, so one entry gives several values: 256 written
    /// as one byte is 0, and 0x7EFFFFFF written as two bytes is 0xFFFF.
    /// </summary>
    private static readonly uint[] InterestingWords =
    [
        0, 1, 2, 3, 4, 7, 8, 15, 16, 31, 32, 63, 64, 100, 127, 128, 255, 256, 1000, 1024, 4095, 4096, 4097, 8192,
        16384, 32767, 32768, 65535, 65536, 0x00FFFFFF, 0x01000000, 0x7EFFFFFF, 0x7F000000, 0x7FFFFFFF, 0x80000000,
        0xFFFFFF00, 0xFFFFFFFE, 0xFFFFFFFF,
    ];

    /// <summary>The generator of input <paramref name="index"/> of a run with <paramref name="seed"/>, the same in every process.</summary>
    public static Random ForInput(int seed, long index)
    {
        // Multiplies and shifts mix both numbers, so neighbouring inputs get unrelated generators.
        // The arithmetic is spelled out because HashCode differs from process to process. Only 31
        // bits are kept for the Random seed, so two input numbers can share a generator.
        ulong x = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)index * 0xBF58476D1CE4E5B9UL);
        x ^= x >> 31;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 29;
        return new Random((int)(x & 0x7FFFFFFF));
    }

    /// <summary>A damaged copy of <paramref name="input"/> (now and then the input itself, to keep the sound path in the run).</summary>
    public static byte[] Mutate(Random rng, byte[] input, IReadOnlyList<byte[]> others, IReadOnlyList<byte[]> tokens)
    {
        if (rng.Next(40) == 0)
        {
            return (byte[])input.Clone();
        }

        // The edits below write in place, and the input is a shared sample, so they have to work
        // on a copy.
        var data = (byte[])input.Clone();
        // Three times in four this gives 1 to 4 edits, otherwise 1 to 16.
        int rounds = 1 + (rng.Next(4) == 0 ? rng.Next(16) : rng.Next(4));
        for (int i = 0; i < rounds; i++)
        {
            data = Once(rng, data, others, tokens);
        }

        return data;
    }

    /// <summary>
    /// May change the array it is given or return a new one, so the caller has to go on with the
    /// result. The list of others must not be empty, as case 12 picks from it.
    /// </summary>
    private static byte[] Once(Random rng, byte[] data, IReadOnlyList<byte[]> others, IReadOnlyList<byte[]> tokens)
    {
        // An earlier cut can leave nothing, and the edits below need at least one byte to pick an
        // offset.
        if (data.Length == 0)
        {
            return Insert(data, 0, RandomBytes(rng, 1 + rng.Next(16)));
        }

        switch (rng.Next(15))
        {
            case 0:
                data[Offset(rng, data.Length)] ^= (byte)(1 << rng.Next(8));
                return data;
            case 1:
                data[Offset(rng, data.Length)] = (byte)rng.Next(256);
                return data;
            case 2:
                data[Offset(rng, data.Length)] = InterestingBytes[rng.Next(InterestingBytes.Length)];
                return data;
            case 3:
            case 4:
                return PutNumber(rng, data, InterestingWords[rng.Next(InterestingWords.Length)]);
            case 5:
                return AddToNumber(rng, data);
            case 6:
                {
                    int at = Offset(rng, data.Length);
                    // Cuts out 1 to 64 bytes, or in one case of four up to 4096, and never runs
                    // past the end.
                    int count = Math.Min(data.Length - at, 1 + rng.Next(rng.Next(4) == 0 ? 4096 : 64));
                    return [.. data.AsSpan(0, at), .. data.AsSpan(at + count)];
                }

            case 7:
                // The extra 1 in the offset's range lets the new bytes go after the last one.
                return Insert(data, Offset(rng, data.Length + 1), RandomBytes(rng, 1 + rng.Next(64)));
            case 8:
                {
                    // A copy of one range elsewhere: a second chunk, segment, node or subtable.
                    int from = Offset(rng, data.Length);
                    int count = Math.Min(data.Length - from, 1 + rng.Next(256));
                    return Insert(data, Offset(rng, data.Length + 1), data.AsSpan(from, count).ToArray());
                }

            case 9:
                {
                    int from = Offset(rng, data.Length);
                    int to = Offset(rng, data.Length);
                    int count = Math.Min(Math.Min(data.Length - from, data.Length - to), 1 + rng.Next(64));
                    // The ranges may overlap; CopyTo handles that as if through a temporary copy.
                    // The length stays the same.
                    data.AsSpan(from, count).CopyTo(data.AsSpan(to, count));
                    return data;
                }

            case 10:
                // The offset is always below the length, so at least one byte is lost and possibly
                // all of them.
                return data[..Offset(rng, data.Length)];
            case 11:
                {
                    // One range repeated many times: many scans, chunks, subtables or objects from a few bytes.
                    int from = Offset(rng, data.Length);
                    int count = Math.Min(data.Length - from, 2 + rng.Next(62));
                    // With ranges of at most 63 bytes and at most 2001 repeats, one step adds no
                    // more than 126,063 bytes.
                    int times = 2 + rng.Next(rng.Next(4) == 0 ? 2000 : 30);
                    var range = data.AsSpan(from, count).ToArray();
                    var repeated = new byte[range.Length * times];
                    for (int t = 0; t < times; t++)
                    {
                        range.CopyTo(repeated, t * range.Length);
                    }

                    // Goes in right before the range it was copied from, so the run is one longer
                    // than the count drawn.
                    return Insert(data, from, repeated);
                }

            case 12:
                {
                    var other = others[rng.Next(others.Count)];
                    if (other.Length == 0)
                    {
                        return data;
                    }

                    int keep = Offset(rng, data.Length + 1);
                    int from = rng.Next(other.Length);
                    // Joins the head of this input to the tail of a sample, which may be the very
                    // one being damaged.
                    return [.. data.AsSpan(0, keep), .. other.AsSpan(from)];
                }

            default:
                {
                    if (tokens.Count == 0)
                    {
                        return PutNumber(rng, data, InterestingWords[rng.Next(InterestingWords.Length)]);
                    }

                    var token = tokens[rng.Next(tokens.Count)];
                    int at = Offset(rng, data.Length + 1);
                    // A token that would run over the end is inserted instead: 4 bytes at offset 7
                    // of 10 do not fit.
                    if (rng.Next(2) == 0 || at + token.Length > data.Length)
                    {
                        return Insert(data, at, token);
                    }

                    token.CopyTo(data, at);
                    return data;
                }
        }
    }

    // Headers hold most of what a reader trusts: half the offsets fall in the first 512 bytes.
    private static int Offset(Random rng, int length) => rng.Next(2) == 0 ? rng.Next(length) : rng.Next(Math.Min(length, 512));

    private static byte[] RandomBytes(Random rng, int count)
    {
        var b = new byte[count];
        rng.NextBytes(b);
        return b;
    }

    private static byte[] Insert(byte[] data, int at, ReadOnlySpan<byte> what) => [.. data.AsSpan(0, at), .. what, .. data.AsSpan(at)];

    /// <summary>
    /// Overwrites 1, 2 or 4 bytes in either byte order and keeps the length. Data shorter than the
    /// chosen width comes back unchanged.
    /// </summary>
    private static byte[] PutNumber(Random rng, byte[] data, uint value)
    {
        int width = rng.Next(3) switch { 0 => 1, 1 => 2, _ => 4 };
        if (data.Length < width)
        {
            return data;
        }

        // The last offset still leaves room for the whole number: 10 bytes and a width of 4 give 0
        // to 6.
        int at = Offset(rng, data.Length - width + 1);
        bool big = rng.Next(2) == 0;
        if (rng.Next(4) == 0)
        {
            // Negates in two's complement, so 1 becomes 0xFFFFFFFF; unchecked lets values above
            // int.MaxValue wrap instead of throwing.
            value = unchecked((uint)-(int)value);
        }

        switch (width)
        {
            case 1:
                data[at] = (byte)value;
                break;
            case 2:
                if (big)
                {
                    BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), (ushort)value);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at), (ushort)value);
                }

                break;
            default:
                if (big)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
                }
                else
                {
                    BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at), value);
                }

                break;
        }

        return data;
    }

    /// <summary>
    /// Shifts an existing value by 1 to 35 up or down, which suits lengths and counts that should
    /// be only slightly wrong. Needs at least one byte.
    /// </summary>
    private static byte[] AddToNumber(Random rng, byte[] data)
    {
        int delta = (1 + rng.Next(35)) * (rng.Next(2) == 0 ? 1 : -1);
        if (data.Length < 4 || rng.Next(2) == 0)
        {
            // Wraps within the byte: 0xFF plus 1 is 0, with no carry into its neighbour.
            data[Offset(rng, data.Length)] += (byte)delta;
            return data;
        }

        int at = Offset(rng, data.Length - 3);
        if (rng.Next(2) == 0)
        {
            // A negative delta cast to uint wraps, so the addition subtracts and borrows across
            // the bytes: 00 00 01 00 with -1 becomes 00 00 00 FF.
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) + (uint)delta);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at), BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)) + (uint)delta);
        }

        return data;
    }
}
