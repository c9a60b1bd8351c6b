/*
 * Compares the server's HMAC-SHA1 with known answers and with the platform's implementation. Both
 * tests go through Mac, which lays out the buffer that Compute expects and returns the result.
 */
using System.Security.Cryptography;
using System.Text;
using DinoCare.Server.Identity;

namespace DinoCare.Server.Tests.Identity;

/// <summary>The signatures' own HMAC-SHA1 against published answers and against the platform's, over every
/// message length across the block and padding boundaries and keys shorter, equal to and longer than a block.</summary>
public sealed class HmacSha1Tests
{
    [Theory]
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "Hi There", "b617318655057264e28bc0b6fb378c8ef146be00")]
    [InlineData("4a656665", "what do ya want for nothing?", "effcdf6ae5eb2fa2d27416d5f184df9c259a7c79")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        "Test Using Larger Than Block-Size Key - Hash Key First", "aa4ae5e15272d00e95705637ce8a3b55ed402112")]
    public void Published_answers(string keyHex, string message, string expectedHex) =>
        Assert.Equal(expectedHex, Convert.ToHexStringLower(Mac(Convert.FromHexString(keyHex), Encoding.ASCII.GetBytes(message))));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(200)]
    public void Every_message_length_agrees_with_the_platform(int keyLength)
    {
        // Seeded with the key length, so a failing case can be run again with the same bytes.
        var random = new Random(keyLength);
        var key = new byte[keyLength];
        random.NextBytes(key);
        // SHA-1 works in 64-byte blocks and its padding needs 9 bytes, so 55 bytes still fit in a
        // last block and 56 need another. Lengths 0 to 300 cross that edge and the block edge
        // several times.
        for (var length = 0; length <= 300; length++)
        {
            var message = new byte[length];
            random.NextBytes(message);
            Assert.True(HMACSHA1.HashData(key, message).AsSpan().SequenceEqual(Mac(key, message)), $"key {keyLength} bytes, message {length} bytes");
        }
    }

    private static byte[] Mac(byte[] key, byte[] message)
    {
        // Compute takes the message with one free block ahead of it in the same array. A 28-byte
        // message therefore sits at offset 64 in an array of 92 bytes.
        var room = new byte[HmacSha1.BlockBytes + message.Length];
        message.CopyTo(room, HmacSha1.BlockBytes);
        var mac = new byte[HmacSha1.MacBytes];
        HmacSha1.Compute(key, room, mac);
        return mac;
    }
}
