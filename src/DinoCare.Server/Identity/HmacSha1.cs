using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace DinoCare.Server.Identity;

/// <summary>HMAC-SHA1 (RFC 2104 over FIPS 180-4's SHA-1) in managed code, for the request signatures. The
/// platform's one-shot HMAC goes through the crypto library's shared state on every call, and many threads
/// checking signatures at once queue there (several times the single-thread time under load); this one shares
/// nothing. SHA-1 runs in the same time whatever the data, and the signature is compared in fixed time.</summary>
internal static class HmacSha1
{
    public const int BlockBytes = 64;
    public const int MacBytes = 20;

    /// <summary>The MAC of the message that follows the first <see cref="BlockBytes"/> of
    /// <paramref name="roomThenMessage"/>; those are overwritten (with the key's inner pad).</summary>
    public static void Compute(ReadOnlySpan<byte> key, Span<byte> roomThenMessage, Span<byte> mac)
    {
        Span<byte> padded = stackalloc byte[BlockBytes];
        padded.Clear();
        if (key.Length > BlockBytes)
        {
            Sha1.Hash(key, padded);
        }
        else
        {
            key.CopyTo(padded);
        }
        Span<byte> outer = stackalloc byte[BlockBytes + MacBytes];
        for (var i = 0; i < BlockBytes; i++)
        {
            roomThenMessage[i] = (byte)(padded[i] ^ 0x36);
            outer[i] = (byte)(padded[i] ^ 0x5c);
        }
        Sha1.Hash(roomThenMessage, outer[BlockBytes..]);
        Sha1.Hash(outer, mac);
        CryptographicOperations.ZeroMemory(padded);
    }

    /// <summary>SHA-1 of a whole message at once.</summary>
    internal static class Sha1
    {
        public static void Hash(ReadOnlySpan<byte> message, Span<byte> digest)
        {
            Span<uint> state = [0x67452301, 0xEFCDAB89, 0x98BADCFE, 0x10325476, 0xC3D2E1F0];
            Span<uint> schedule = stackalloc uint[80];
            var whole = message.Length / BlockBytes;
            for (var b = 0; b < whole; b++)
            {
                Compress(message.Slice(b * BlockBytes, BlockBytes), schedule, state);
            }
            // The rest, 0x80, zeros and the length in bits: one block or two.
            Span<byte> tail = stackalloc byte[2 * BlockBytes];
            tail.Clear();
            var rest = message[(whole * BlockBytes)..];
            rest.CopyTo(tail);
            tail[rest.Length] = 0x80;
            var tailLength = rest.Length + 9 <= BlockBytes ? BlockBytes : 2 * BlockBytes;
            BinaryPrimitives.WriteUInt64BigEndian(tail[(tailLength - 8)..], (ulong)message.Length * 8);
            for (var at = 0; at < tailLength; at += BlockBytes)
            {
                Compress(tail.Slice(at, BlockBytes), schedule, state);
            }
            for (var i = 0; i < 5; i++)
            {
                BinaryPrimitives.WriteUInt32BigEndian(digest[(i * 4)..], state[i]);
            }
        }

        private static void Compress(ReadOnlySpan<byte> block, Span<uint> w, Span<uint> state)
        {
            for (var i = 0; i < 16; i++)
            {
                w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(i * 4)..]);
            }
            for (var i = 16; i < 80; i++)
            {
                w[i] = BitOperations.RotateLeft(w[i - 3] ^ w[i - 8] ^ w[i - 14] ^ w[i - 16], 1);
            }
            uint a = state[0], b = state[1], c = state[2], d = state[3], e = state[4];
            for (var i = 0; i < 80; i++)
            {
                uint f, k;
                if (i < 20)
                {
                    f = (b & c) | (~b & d);
                    k = 0x5A827999;
                }
                else if (i < 40)
                {
                    f = b ^ c ^ d;
                    k = 0x6ED9EBA1;
                }
                else if (i < 60)
                {
                    f = (b & c) | (b & d) | (c & d);
                    k = 0x8F1BBCDC;
                }
                else
                {
                    f = b ^ c ^ d;
                    k = 0xCA62C1D6;
                }
                var t = BitOperations.RotateLeft(a, 5) + f + e + k + w[i];
                e = d;
                d = c;
                c = BitOperations.RotateLeft(b, 30);
                b = a;
                a = t;
            }
            state[0] += a;
            state[1] += b;
            state[2] += c;
            state[3] += d;
            state[4] += e;
        }
    }
}
