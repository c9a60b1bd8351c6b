using DinoCare.Engine.Imaging;

namespace DinoCare.Engine.Tests.Imaging;

/// <summary>Small crafted files that once escaped the decoders' refusal or cost far more than their size.</summary>
public sealed class DamagedImageTests
{
    /// <summary>What a refused file of a few kilobytes may allocate, in bytes: no image-sized buffer.</summary>
    private const long SmallAllocation = 1024 * 1024;

    [Fact]
    public void A_png_whose_image_data_asks_for_a_preset_dictionary_gives_nothing()
    {
        // zlib header 78 BB: deflate, preset dictionary; then the dictionary's id and some deflate data.
        var png = Png(2, 2, depth: 8, colorType: 6, [0x78, 0xBB, 0, 0, 0, 1, .. Deflate(new byte[2 * 9])[2..]]);

        Assert.Null(ImageDecoder.Decode(png, "preset dictionary"));
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png, ImageLimits.Default));
    }

    [Theory]
    [InlineData("4096 x 4096 RGBA at 16 bits", 4096, 4096, 16, 6, false)]
    [InlineData("4096 x 4096 grey at 8 bits, interlaced", 4096, 4096, 8, 0, true)]
    [InlineData("4096 x 512 RGB at 16 bits", 4096, 512, 16, 2, false)]
    public void A_png_header_announcing_a_large_image_over_little_data_is_refused_before_allocating_it(string why, int width, int height, int depth, int colorType, bool interlace)
    {
        var png = Png(width, height, depth, colorType, Deflate(new byte[64]), interlace);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = ImageDecoder.Decode(png, why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(texture);
        Assert.True(allocated < SmallAllocation, $"{why}: {allocated} bytes allocated");
    }

    [Fact]
    public void A_png_whose_data_fills_its_large_header_still_decodes()
    {
        // 4096 x 64 grey: 64 rows of filter 0 and zeros compress far below the image's size but within deflate's reach.
        const int Width = 4096, Height = 64;
        var png = Png(Width, Height, depth: 8, colorType: 0, Deflate(new byte[Height * (Width + 1)]));

        var texture = ImageDecoder.Decode(png, "large and flat");

        Assert.NotNull(texture);
        Assert.Equal((Width, Height), (texture.Width, texture.Height));
        Assert.Equal([0, 0, 0, 255], texture.Pixels[^4..]);
    }

    [Fact]
    public void A_small_jpeg_of_many_empty_scans_of_a_large_frame_is_refused_before_decoding_the_frame()
    {
        // 25 scans of the only component of a 4096 x 4096 frame, none with any data, in under 500 bytes.
        var jpeg = Jpeg(4096, 4096, Enumerable.Repeat(Scan(0x00, []), 25).ToArray());
        Assert.True(jpeg.Length < 500);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = ImageDecoder.Decode(jpeg, "empty scans");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(texture);
        Assert.True(allocated < SmallAllocation, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_jpeg_that_decodes_a_component_twice_is_refused()
    {
        // 8 x 8 pixels: one block, two bits of data (DC 0, end of block) per scan.
        var once = Jpeg(8, 8, [Scan(0x00, [0x3F])]);
        var twice = Jpeg(8, 8, [Scan(0x00, [0x3F]), Scan(0x00, [0x3F])]);

        var texture = ImageDecoder.Decode(once, "one scan");
        Assert.NotNull(texture);
        Assert.Equal([128, 128, 128, 255], texture.Pixels[..4]);
        var refusal = Assert.Throws<InvalidDataException>(() => JpegDecoder.Decode(twice, ImageLimits.Default));
        Assert.Equal("a component appears in two scans", refusal.Message);
    }

    [Theory]
    [InlineData(0x40)]
    [InlineData(0x04)]
    [InlineData(0xFF)]
    public void A_jpeg_scan_naming_a_huffman_table_past_the_four_is_refused(int tables)
    {
        var jpeg = Jpeg(8, 8, [Scan((byte)tables, [0x3F])]);

        var refusal = Assert.Throws<InvalidDataException>(() => JpegDecoder.Decode(jpeg, ImageLimits.Default));
        Assert.Equal("scan names a Huffman table past the four", refusal.Message);
        Assert.Null(ImageDecoder.Decode(jpeg, "table byte"));
    }

    [Fact]
    public void A_jpeg_whose_scan_data_runs_out_is_refused()
    {
        // 64 x 64 pixels: 64 blocks of two bits need 16 bytes; 10 are given, and the end of the file is 2 more.
        var jpeg = Jpeg(64, 64, [Scan(0x00, new byte[10])]);

        var refusal = Assert.Throws<InvalidDataException>(() => JpegDecoder.Decode(jpeg, ImageLimits.Default));
        Assert.Equal("scan data ends early", refusal.Message);
    }

    private static byte[] Deflate(byte[] raw) => PngWriter.Deflate(raw);

    private static byte[] Png(int width, int height, int depth, int colorType, byte[] idat, bool interlace = false) =>
        PngWriter.Container(width, height, depth, colorType, interlace, idat);

    private static byte[] Scan(byte tables, byte[] data) => [0xFF, 0xDA, 0, 8, 1, 1, tables, 0, 63, 0, .. data];

    /// <summary>
    /// A greyscale baseline JPEG: quantisation table 0 of ones, DC and AC tables 0 each with one code of one bit
    /// (DC difference 0, end of block), a frame of one component, then the scans as given.
    /// </summary>
    private static byte[] Jpeg(int width, int height, byte[][] scans)
    {
        using var s = new MemoryStream();
        s.Write([0xFF, 0xD8]);
        s.Write([0xFF, 0xDB, 0, 67, 0x00]);
        s.Write(Enumerable.Repeat((byte)1, 64).ToArray());
        s.Write([0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        byte[] oneCode = [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00];
        s.Write([0xFF, 0xC4, 0, 2 + 18 + 18, 0x00, .. oneCode, 0x10, .. oneCode]);
        foreach (var scan in scans)
        {
            s.Write(scan);
        }

        s.Write([0xFF, 0xD9]);
        return s.ToArray();
    }
}
