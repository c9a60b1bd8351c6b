/*
 * Checks the Range header parser on its own, including empty files, ends past the length and
 * malformed text.
 */
using DinoCare.Server.Content;

namespace DinoCare.Server.Tests.Content;

public sealed class ByteRangeTests
{
    /// <summary>
    /// The last value is a byte count, not an end position: bytes=99-100 of 100 bytes is clamped to
    /// one byte. Whole and Unsatisfiable both report 0 and the full length.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-100", 100, "Partial", 0, 100)]
    [InlineData("bytes=0-0", 100, "Partial", 0, 1)]
    [InlineData("bytes=99-100", 100, "Partial", 99, 1)]
    [InlineData("bytes=100-100", 100, "Unsatisfiable", 0, 100)]
    [InlineData("bytes=-0", 100, "Unsatisfiable", 0, 100)]
    [InlineData("bytes=-500", 100, "Partial", 0, 100)]
    [InlineData("bytes=0-", 0, "Unsatisfiable", 0, 0)]
    [InlineData("BYTES=5-9", 100, "Partial", 5, 5)]
    [InlineData("bytes=a-b", 100, "Whole", 0, 100)]
    [InlineData("bytes=5", 100, "Whole", 0, 100)]
    [InlineData("bytes=+5-9", 100, "Whole", 0, 100)]
    [InlineData("", 100, "Whole", 0, 100)]
    public void A_range_header_reads_as_expected(string header, long length, string kind, long start, long count)
    {
        Assert.Equal(new ByteRange(Enum.Parse<ByteRangeKind>(kind), start, count), ByteRange.Parse(header, length));
    }
}
