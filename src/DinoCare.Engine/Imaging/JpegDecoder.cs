/*
 * Turns a whole JPEG file held in memory into an RGBA texture. Decode walks the marker segments,
 * collecting quantisation and Huffman tables by slot number, and creates one Component for each
 * colour channel when the frame header comes. A scan binds the tables currently in those slots to
 * its components, so tables must come before the scan that uses them; DecodeScan then reads the
 * entropy-coded bits through a BitReader and fills the component planes block by block. After the
 * end marker ToTexture scales the planes to full size and converts the colours. A component's
 * Plane is both its output and the sign that it has been decoded.
 */
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Imaging;

/// <summary>
/// Baseline and extended sequential JPEG with Huffman coding: greyscale or YCbCr, sampling factors 1 to 4,
/// restart intervals. Progressive and arithmetic-coded files are refused with a clear error. Every fault of the
/// file is refused with an <see cref="InvalidDataException"/>: segments are checked against their lengths, each
/// component is decoded by one scan only, and a scan whose data could not cover its blocks (or runs out of data
/// on the way) is refused, so a small file cannot make the decoder work through a large frame.
/// </summary>
internal static class JpegDecoder
{
    /// <summary>Bytes past the end of a scan's data read as zeros before the scan is refused as cut short.</summary>
    public const int MaxScanPaddingBytes = 4;

    /// <summary>Largest horizontal or vertical sampling factor a component may have (the format's own bound).</summary>
    private const int MaxSamplingFactor = 4;

    /// <summary>Fewest bits any block takes: a DC code and an AC code (or end of block) of at least one bit each.</summary>
    private const int MinBitsPerBlock = 2;

    /// <summary>Largest DC difference, in bits, for 8-bit samples.</summary>
    private const int MaxDcBits = 11;

    /// <summary>Most symbols one Huffman table may hold (every byte value once).</summary>
    private const int MaxHuffmanSymbols = 256;

    /// <summary>
    /// Position in the 8x8 block, counted row by row, of the k-th coefficient in file order. Entry
    /// 2 is 8, for example, so the third coefficient belongs to row 1, column 0.
    /// </summary>
    private static readonly int[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Basis values of the inverse transform: sample position x and frequency u are found at (x *
    /// 8) + u.
    /// </summary>
    private static readonly float[] CosTable = BuildCos();

    public static bool IsJpeg(byte[] data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>
    /// The caller must have checked IsJpeg first: reading starts right after the two start bytes
    /// without looking at them again. Each turn of the loop handles one marker, and the only way
    /// out without an exception is the end marker.
    /// </summary>
    public static Texture2D Decode(byte[] data, ImageLimits limits)
    {
        var quant = new int[4][];
        var dc = new Huffman?[4];
        var ac = new Huffman?[4];
        Component[]? comps = null;
        int width = 0, height = 0, restartInterval = 0;
        int pos = 2;
        while (true)
        {
            if (pos + 2 > data.Length)
            {
                throw new InvalidDataException("file ends before the image data");
            }

            if (data[pos] != 0xFF)
            {
                throw new InvalidDataException("marker expected");
            }

            byte marker = data[pos + 1];
            // Only one byte is skipped, because the second 0xFF may itself be the start of the
            // real marker.
            if (marker == 0xFF)
            {
                pos++;
                continue; // fill byte
            }

            if (marker == 0xD9)
            {
                break; // end of image
            }

            if (marker is >= 0xD0 and <= 0xD7 or 0x01)
            {
                pos += 2; // markers without a length
                continue;
            }

            if (pos + 4 > data.Length)
            {
                throw new InvalidDataException("file ends before the image data");
            }

            // The length counts its own two bytes but not the marker. With pos 20 and length 67,
            // the payload starts at 24 and ends before 89: 65 bytes, just enough for one 8-bit
            // quantisation table with its id byte.
            int length = (data[pos + 2] << 8) | data[pos + 3];
            int seg = pos + 4;
            int end = pos + 2 + length;
            if (length < 2 || end > data.Length)
            {
                throw new InvalidDataException("segment runs past the end of the file");
            }

            switch (marker)
            {
                case 0xDB:
                    // One segment may carry several tables back to back, so the loop runs until
                    // the segment is used up.
                    for (int p = seg; p < end;)
                    {
                        // The high half of the byte selects 8-bit (0) or 16-bit (1) entries, the
                        // low half the slot.
                        int pq = data[p] >> 4, tq = data[p] & 15;
                        p++;
                        if (tq > 3 || pq > 1)
                        {
                            throw new InvalidDataException("bad quantisation table id");
                        }

                        if (p + (pq == 0 ? 64 : 128) > end)
                        {
                            throw new InvalidDataException("quantisation table runs past its segment");
                        }

                        var table = new int[64];
                        for (int k = 0; k < 64; k++)
                        {
                            // Entries stay in file (zigzag) order, which is why DecodeBlock looks
                            // them up by k and not by block position. Operands are evaluated left
                            // to right, so the first byte read is the high one.
                            table[k] = pq == 0 ? data[p++] : (data[p++] << 8) | data[p++];
                        }

                        quant[tq] = table;
                    }

                    break;
                case 0xC0:
                case 0xC1:
                    {
                        // A second header would replace components that may already hold decoded
                        // planes and bound tables.
                        if (comps != null)
                        {
                            throw new InvalidDataException("a second frame header");
                        }

                        // A length of 8 leaves six payload bytes, just the fixed fields up to the
                        // component count; testing it first keeps the reads below inside the
                        // segment.
                        if (length < 8 || data[seg] != 8)
                        {
                            throw new InvalidDataException(length < 8 ? "frame header too short" : "only 8-bit samples are supported");
                        }

                        height = (data[seg + 1] << 8) | data[seg + 2];
                        width = (data[seg + 3] << 8) | data[seg + 4];
                        // Runs before any buffer is sized from these numbers, and guarantees that
                        // both are positive.
                        limits.Check(width, height, data.Length);
                        int n = data[seg + 5];
                        if (n != 1 && n != 3)
                        {
                            throw new InvalidDataException($"{n} colour components are not supported");
                        }

                        if (seg + 6 + (n * 3) > end)
                        {
                            throw new InvalidDataException("frame header runs past its segment");
                        }

                        var frame = new Component[n];
                        for (int i = 0; i < n; i++)
                        {
                            int o = seg + 6 + (i * 3);
                            int h = data[o + 1] >> 4, v = data[o + 1] & 15, tq = data[o + 2];
                            if (h is < 1 or > MaxSamplingFactor || v is < 1 or > MaxSamplingFactor || tq > 3)
                            {
                                throw new InvalidDataException("bad sampling factor or quantisation table of a component");
                            }

                            frame[i] = new Component(data[o], h, v, tq);
                        }

                        // Published only once each component has passed its checks, so later
                        // segments see a complete frame or none.
                        comps = frame;
                        break;
                    }

                // 0xC4 has its own case because it defines Huffman tables. 0xC8 and 0xCC are
                // exempt from the refusal and are skipped by their length like other unhandled
                // segments.
                case 0xC2:
                case 0xC3:
                case >= 0xC5 and <= 0xCF when marker != 0xC8 && marker != 0xCC:
                    throw new InvalidDataException("progressive, lossless or arithmetic-coded JPEG is not supported");
                case 0xC4:
                    for (int p = seg; p < end;)
                    {
                        int tc = data[p] >> 4, th = data[p] & 15;
                        if (th > 3 || tc > 1)
                        {
                            throw new InvalidDataException("bad Huffman table id");
                        }

                        // Each table starts with 17 bytes: one for class and slot, then the number
                        // of codes of each length from 1 to 16. The symbols follow, as many as
                        // those counts add up to.
                        if (p + 17 > end)
                        {
                            throw new InvalidDataException("Huffman table runs past its segment");
                        }

                        var counts = data.AsSpan(p + 1, 16).ToArray();
                        int total = 0;
                        foreach (var c in counts)
                        {
                            total += c;
                        }

                        if (total > MaxHuffmanSymbols || p + 17 + total > end)
                        {
                            throw new InvalidDataException("Huffman table runs past its segment");
                        }

                        var symbols = data.AsSpan(p + 17, total).ToArray();
                        (tc == 0 ? dc : ac)[th] = new Huffman(counts, symbols);
                        p += 17 + total;
                    }

                    break;
                case 0xDD:
                    if (length < 4)
                    {
                        throw new InvalidDataException("restart interval segment too short");
                    }

                    // Zero, also the starting value, means no restarts. A later segment changes
                    // the interval only for scans that follow it.
                    restartInterval = (data[seg] << 8) | data[seg + 1];
                    break;
                case 0xDA:
                    {
                        if (comps == null)
                        {
                            throw new InvalidDataException("scan before frame header");
                        }

                        // Too short a segment gives a count of zero, which the next test refuses.
                        // That test also demands the three bytes after the component list,
                        // although they are not read.
                        int ns = length >= 3 ? data[seg] : 0;
                        if (ns < 1 || ns > comps.Length || seg + 1 + (ns * 2) + 3 > end)
                        {
                            throw new InvalidDataException("bad scan header");
                        }

                        var scan = new Component[ns];
                        for (int i = 0; i < ns; i++)
                        {
                            int id = data[seg + 1 + (i * 2)];
                            int tables = data[seg + 2 + (i * 2)];
                            var c = Array.Find(comps, x => x.Id == id) ?? throw new InvalidDataException("scan names an unknown component");
                            // A non-null plane means an earlier scan decoded this component; the
                            // search in the array catches one named twice in the same scan.
                            if (c.Plane != null || Array.IndexOf(scan, c) >= 0)
                            {
                                throw new InvalidDataException("a component appears in two scans");
                            }

                            if ((tables >> 4) > 3 || (tables & 15) > 3)
                            {
                                throw new InvalidDataException("scan names a Huffman table past the four");
                            }

                            // The component keeps the table objects in use at this moment. A later
                            // segment puts a new object in the slot and leaves these as they are.
                            c.Dc = dc[tables >> 4] ?? throw new InvalidDataException("missing DC table");
                            c.Ac = ac[tables & 15] ?? throw new InvalidDataException("missing AC table");
                            c.Quant = quant[c.QuantId] ?? throw new InvalidDataException("missing quantisation table");
                            scan[i] = c;
                        }

                        // The compressed data starts right after the scan header and has no length
                        // of its own, so DecodeScan reports where the next marker is. The continue
                        // keeps that position from being overwritten by the end of the header.
                        pos = DecodeScan(data, end, comps, scan, width, height, restartInterval);
                        continue;
                    }

            }

            pos = end;
        }

        // The end marker may come before each component had its scan; ToTexture relies on all
        // planes being there.
        if (comps == null || comps.Any(c => c.Plane == null))
        {
            throw new InvalidDataException("no image data");
        }

        return ToTexture(comps, width, height);
    }

    /// <summary>
    /// Sizes the planes of the scan's components, refuses data too short for them, allocates and
    /// decodes them, and returns the position of the marker after the scan.
    /// </summary>
    private static int DecodeScan(byte[] data, int pos, Component[] all, Component[] scan, int width, int height, int restartInterval)
    {
        // Taken over all components of the frame, not just those of the scan, since sampling
        // factors only have meaning relative to the largest.
        int hmax = all.Max(c => c.H), vmax = all.Max(c => c.V);
        // One MCU covers 8 * hmax by 8 * vmax pixels, and partial ones at the edges are coded
        // whole. A width of 100 with hmax 2 gives (100 + 15) / 16 = 7 MCUs.
        int mcusX = (width + (8 * hmax) - 1) / (8 * hmax);
        int mcusY = (height + (8 * vmax) - 1) / (8 * vmax);
        long blocks = 0;
        foreach (var c in scan)
        {
            // Blocks that really hold pixels, used by single-component scans. At width 100 a
            // component with H 2 of hmax 2 has (100 + 7) / 8 = 13 blocks a line, while its plane,
            // padded to whole MCUs, is 7 * 2 = 14 blocks wide.
            c.BlocksPerLine = (((width * c.H) + hmax - 1) / hmax + 7) / 8;
            c.BlocksPerColumn = (((height * c.V) + vmax - 1) / vmax + 7) / 8;
            c.PlaneWidth = mcusX * c.H * 8;
            c.PlaneHeight = mcusY * c.V * 8;
            blocks += scan.Length == 1 ? (long)c.BlocksPerLine * c.BlocksPerColumn : (long)mcusX * mcusY * c.H * c.V;
        }

        // Every block takes some bits: data too short for the scan's blocks is refused before its planes exist.
        long available = (long)(data.Length - pos + MaxScanPaddingBytes) * 8;
        // A 4096x4096 greyscale image has 262,144 blocks and so needs 524,288 bits, or 65,536
        // bytes with the padding counted in. The data is measured to the end of the file, so this
        // is only a lower bound; Fill catches scans that run dry later.
        if (available < blocks * MinBitsPerBlock)
        {
            throw new InvalidDataException($"scan data of {data.Length - pos} bytes cannot hold {blocks} blocks");
        }

        foreach (var c in scan)
        {
            c.Plane = new byte[c.PlaneWidth * c.PlaneHeight];
            c.Pred = 0;
        }

        var reader = new BitReader(data, pos);
        var block = new int[64];
        var pixels = new float[64];
        // Counts the units between restarts: MCUs in a scan of several components, single blocks
        // in a scan of one.
        int mcuCount = 0;
        // Each restart interval is coded on its own: leftover bits are dropped, and the DC
        // predictions start again from zero.
        void Restart()
        {
            reader.ResetToMarker();
            foreach (var c in scan)
            {
                c.Pred = 0;
            }
        }

        // A scan of one component stores its blocks in plain row order and leaves out those that
        // only pad the last MCUs, so it must not be read in MCU order.
        if (scan.Length == 1)
        {
            var c = scan[0];
            for (int by = 0; by < c.BlocksPerColumn; by++)
            {
                for (int bx = 0; bx < c.BlocksPerLine; bx++)
                {
                    // Tested before a unit, not after it, so no marker is expected in front of the
                    // first or behind the last. With an interval of 4 the restarts come before
                    // units 4, 8, 12 and so on.
                    if (restartInterval > 0 && mcuCount > 0 && mcuCount % restartInterval == 0)
                    {
                        Restart();
                    }

                    DecodeBlock(reader, c, block, pixels, bx * 8, by * 8);
                    mcuCount++;
                }
            }
        }
        else
        {
            for (int my = 0; my < mcusY; my++)
            {
                for (int mx = 0; mx < mcusX; mx++)
                {
                    if (restartInterval > 0 && mcuCount > 0 && mcuCount % restartInterval == 0)
                    {
                        Restart();
                    }

                    // Within an MCU the components follow in the order of the scan header, each
                    // with its H * V blocks row by row. For mx 3, H 2 and h 1 the block starts at
                    // sample column (3 * 2 + 1) * 8 = 56.
                    foreach (var c in scan)
                    {
                        for (int v = 0; v < c.V; v++)
                        {
                            for (int h = 0; h < c.H; h++)
                            {
                                DecodeBlock(reader, c, block, pixels, ((mx * c.H) + h) * 8, ((my * c.V) + v) * 8);
                            }
                        }
                    }

                    mcuCount++;
                }
            }
        }

        return reader.EndPosition();
    }

    /// <summary>
    /// Decodes one block and writes its 64 samples at (x0, y0) of the component's plane. The two
    /// arrays are scratch space shared by all blocks of the scan; the order of calls matters, as
    /// the bit position and the DC prediction carry over from block to block.
    /// </summary>
    private static void DecodeBlock(BitReader r, Component c, int[] block, float[] pixels, int x0, int y0)
    {
        // Only nonzero coefficients are written below, so values of the previous block would
        // otherwise show through.
        Array.Clear(block);
        int t = c.Dc!.Decode(r);
        if (t > MaxDcBits)
        {
            throw new InvalidDataException($"DC difference of {t} bits");
        }

        // The symbol gave the number of bits of the difference, and the bits themselves follow it.
        // Size zero has no bits and means no change.
        int diff = t == 0 ? 0 : Extend(r.Receive(t), t);
        // The sum is kept before dequantisation, because the file codes differences between
        // quantised values.
        c.Pred += diff;
        block[0] = c.Pred * c.Quant![0];
        bool hasAc = false;
        for (int k = 1; k < 64;)
        {
            int rs = c.Ac!.Decode(r);
            // A symbol holds the number of zeros to skip and the bit size of the next value: 0x23
            // skips two coefficients and reads a three-bit one.
            int run = rs >> 4, size = rs & 15;
            if (size == 0)
            {
                // Size zero has two meanings: run 15 stands for sixteen zeros in a row, and other
                // runs end the block with the rest left at zero.
                if (run != 15)
                {
                    break;
                }

                k += 16;
                continue;
            }

            k += run;
            // Must come before the table lookups, as a damaged run can lead past the last of the
            // 64 coefficients.
            if (k > 63)
            {
                throw new InvalidDataException("coefficient index out of range");
            }

            block[ZigZag[k]] = Extend(r.Receive(size), size) * c.Quant![k];
            hasAc = true;
            k++;
        }

        // With block[0] alone the transform gives block[0] * (1/√2) * (1/√2) / 4 at each place,
        // which is the block[0] / 8 used in the short cut.
        if (hasAc)
        {
            Idct(block, pixels);
        }
        else
        {
            // A flat block (the common case in smooth areas and in damaged data) needs no transform.
            Array.Fill(pixels, block[0] / 8f);
        }

        for (int y = 0; y < 8; y++)
        {
            int row = (y0 + y) * c.PlaneWidth;
            if (y0 + y >= c.PlaneHeight)
            {
                break;
            }

            for (int x = 0; x < 8 && x0 + x < c.PlaneWidth; x++)
            {
                // Samples are coded around zero; adding 128 brings them back to 0 to 255, and the
                // clamp catches overshoot from quantisation.
                c.Plane![row + x0 + x] = (byte)Math.Clamp((int)MathF.Round(pixels[(y * 8) + x] + 128f), 0, 255);
            }
        }
    }

    /// <summary>
    /// Turns t raw bits into a signed value: a leading 1 means positive, a leading 0 negative. For
    /// t = 3, the bits 101 stay 5, while 010 (2) is below 4 and becomes 2 - 8 + 1 = -5.
    /// </summary>
    private static int Extend(int v, int t) => v < (1 << (t - 1)) ? v - (1 << t) + 1 : v;

    private static float[] BuildCos()
    {
        var table = new float[64];
        for (int x = 0; x < 8; x++)
        {
            for (int u = 0; u < 8; u++)
            {
                // Frequency zero carries the extra factor 1/√2 of the transform, so Idct needs no
                // special case for it.
                float cu = u == 0 ? 1f / MathF.Sqrt(2f) : 1f;
                table[(x * 8) + u] = cu * MathF.Cos(((2 * x) + 1) * u * MathF.PI / 16f);
            }
        }

        return table;
    }

    /// <summary>
    /// The two-dimensional transform is split into columns first and rows second, with tmp between
    /// them. That takes 2 * 512 = 1,024 multiplications with the table instead of 4,096.
    /// </summary>
    private static void Idct(int[] coef, float[] output)
    {
        Span<float> tmp = stackalloc float[64];
        for (int y = 0; y < 8; y++)
        {
            for (int u = 0; u < 8; u++)
            {
                float sum = 0f;
                for (int v = 0; v < 8; v++)
                {
                    sum += CosTable[(y * 8) + v] * coef[(v * 8) + u];
                }

                tmp[(y * 8) + u] = sum;
            }
        }

        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                float sum = 0f;
                for (int u = 0; u < 8; u++)
                {
                    sum += CosTable[(x * 8) + u] * tmp[(y * 8) + u];
                }

                // The factor 1/4 is the 1/2 of each of the two passes, applied once at the end.
                output[(y * 8) + x] = sum / 4f;
            }
        }
    }

    private static Texture2D ToTexture(Component[] comps, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        int hmax = comps.Max(c => c.H), vmax = comps.Max(c => c.V);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                // Channels are told apart by their order in the frame header, not by their ids:
                // the first is brightness, the second and third are colour.
                float yy = SampleAt(comps[0], x, y, hmax, vmax);
                if (comps.Length == 1)
                {
                    byte g = (byte)Math.Clamp((int)MathF.Round(yy), 0, 255);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                }
                else
                {
                    float cb = SampleAt(comps[1], x, y, hmax, vmax) - 128f;
                    float cr = SampleAt(comps[2], x, y, hmax, vmax) - 128f;
                    // The colour planes were stored with 128 added, hence the subtraction above.
                    // With brightness 100, cb 0 and cr 50 the pixel becomes red 170, green 64 and
                    // blue 100.
                    rgba[o] = Clamp(yy + (1.402f * cr));
                    rgba[o + 1] = Clamp(yy - (0.344136f * cb) - (0.714136f * cr));
                    rgba[o + 2] = Clamp(yy + (1.772f * cb));
                }

                rgba[o + 3] = 255;
            }
        }

        return new Texture2D(width, height, rgba);
    }

    // Subsampled planes are interpolated between sample centres, which keeps colour edges smooth.
    private static float SampleAt(Component c, int x, int y, int hmax, int vmax)
    {
        // A component at full resolution has one sample for each pixel and needs no blending; this
        // holds for greyscale whatever its factors, since it sets the maximum itself.
        if (c.H == hmax && c.V == vmax)
        {
            return c.Plane![(Math.Min(y, c.PlaneHeight - 1) * c.PlaneWidth) + Math.Min(x, c.PlaneWidth - 1)];
        }

        // Maps the centre of the pixel into the smaller plane. At half resolution x = 3 gives 3.5
        // / 2 - 0.5 = 1.25, a quarter of the way from sample 1 to sample 2; x = 0 would give -0.25
        // and is held at 0.
        float fx = Math.Max(0f, ((x + 0.5f) * c.H / hmax) - 0.5f);
        float fy = Math.Max(0f, ((y + 0.5f) * c.V / vmax) - 0.5f);
        int x0 = Math.Min((int)fx, c.PlaneWidth - 1), y0 = Math.Min((int)fy, c.PlaneHeight - 1);
        int x1 = Math.Min(x0 + 1, c.PlaneWidth - 1), y1 = Math.Min(y0 + 1, c.PlaneHeight - 1);
        float tx = fx - x0, ty = fy - y0;
        var p = c.Plane!;
        int w = c.PlaneWidth;
        float top = p[(y0 * w) + x0] + ((p[(y0 * w) + x1] - p[(y0 * w) + x0]) * tx);
        float bottom = p[(y1 * w) + x0] + ((p[(y1 * w) + x1] - p[(y1 * w) + x0]) * tx);
        return top + ((bottom - top) * ty);
    }

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>
    /// State of one colour channel. The constructor values come from the frame header, the tables
    /// are bound by the scan header, and DecodeScan sets the sizes and the plane; DecodeBlock needs
    /// all of them.
    /// </summary>
    private sealed class Component(int id, int h, int v, int quantId)
    {
        public int Id { get; } = id;

        public int H { get; } = h;

        public int V { get; } = v;

        public int QuantId { get; } = quantId;

        public Huffman? Dc { get; set; }

        public Huffman? Ac { get; set; }

        public int[]? Quant { get; set; }

        /// <summary>
        /// DC value of the last decoded block, before dequantisation.
        /// </summary>
        public int Pred { get; set; }

        public int BlocksPerLine { get; set; }

        public int BlocksPerColumn { get; set; }

        public int PlaneWidth { get; set; }

        public int PlaneHeight { get; set; }

        /// <summary>
        /// Samples row by row, PlaneWidth to a row; null until a scan has passed its size check.
        /// </summary>
        public byte[]? Plane { get; set; }
    }

    /// <summary>
    /// Canonical Huffman table: codes of one length are consecutive numbers, so the largest code
    /// and one offset for each length are enough to find a symbol.
    /// </summary>
    private sealed class Huffman
    {
        private readonly int[] _maxCode = new int[18];
        private readonly int[] _valPtr = new int[17];
        private readonly byte[] _symbols;

        public Huffman(byte[] counts, byte[] symbols)
        {
            _symbols = symbols;
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                // Offset from a code to its symbol index. With two codes of length 2 and one of
                // length 3, the latter is 100 (4) and its offset is 2 - 4 = -2, so it finds symbol
                // 2.
                _valPtr[len] = k - code;
                code += counts[len - 1];
                k += counts[len - 1];
                // -1 marks a length without codes, which Decode must pass over.
                _maxCode[len] = counts[len - 1] > 0 ? code - 1 : -1;
                code <<= 1;
            }

            _maxCode[17] = int.MaxValue;
        }

        public int Decode(BitReader r)
        {
            int code = 0;
            for (int len = 1; len <= 16; len++)
            {
                code = (code << 1) | r.Bit();
                // Lengths are tried from the shortest up, so the first length whose largest code
                // is not exceeded is the right one.
                if (code <= _maxCode[len] && _maxCode[len] >= 0)
                {
                    int index = _valPtr[len] + code;
                    if (index < 0 || index >= _symbols.Length)
                    {
                        throw new InvalidDataException("bad Huffman code");
                    }

                    return _symbols[index];
                }
            }

            throw new InvalidDataException("bad Huffman code");
        }
    }

    /// <summary>
    /// Hands out the bits of a scan, highest bit of each byte first. _count says how many bits of
    /// _bits are still unread, and _pos is the next byte to load.
    /// </summary>
    private sealed class BitReader(byte[] data, int pos)
    {
        private int _pos = pos;
        private int _bits;
        private int _count;
        private bool _atMarker;
        private int _padding;

        public int Bit()
        {
            if (_count == 0)
            {
                Fill();
            }

            _count--;
            return (_bits >> _count) & 1;
        }

        /// <summary>
        /// Builds the number from its highest bit down; zero bits give 0.
        /// </summary>
        public int Receive(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++)
            {
                v = (v << 1) | Bit();
            }

            return v;
        }

        /// <summary>Skips to and past the next restart marker.</summary>
        public void ResetToMarker()
        {
            // Bits left in the current byte only fill it up before the marker. Clearing the flag
            // lets Fill read data again.
            _count = 0;
            _atMarker = false;
            while (_pos + 1 < data.Length)
            {
                if (data[_pos] == 0xFF && data[_pos + 1] >= 0xD0 && data[_pos + 1] <= 0xD7)
                {
                    _pos += 2;
                    return;
                }

                _pos++;
            }
        }

        /// <summary>Position of the marker that ends the scan.</summary>
        public int EndPosition()
        {
            int p = _pos;
            // Passes over unread data, stuffed 0xFF 0x00 pairs and restart markers. If no marker
            // is left, the result lies so near the end that Decode's length check refuses the
            // file.
            while (p + 1 < data.Length && !(data[p] == 0xFF && data[p + 1] != 0x00 && (data[p + 1] < 0xD0 || data[p + 1] > 0xD7)))
            {
                p++;
            }

            return p;
        }

        /// <summary>
        /// Loads the next data byte, or a zero byte once a marker or the end is reached. The
        /// padding count runs over the whole scan, as restarts do not reset it.
        /// </summary>
        private void Fill()
        {
            if (_atMarker || _pos >= data.Length)
            {
                // Past the data: a few zeros are fed, as decoders conventionally do; a scan that needs more is cut short.
                if (++_padding > MaxScanPaddingBytes)
                {
                    throw new InvalidDataException("scan data ends early");
                }

                _bits = 0;
                _count = 8;
                return;
            }

            byte b = data[_pos];
            if (b == 0xFF)
            {
                byte next = _pos + 1 < data.Length ? data[_pos + 1] : (byte)0;
                // 0xFF 0x00 stands for a data byte 0xFF, so both bytes are consumed. A 0xFF as the
                // very last byte of the file is treated alike.
                if (next == 0x00)
                {
                    _pos += 2;
                }
                else
                {
                    // _pos stays on the marker so that ResetToMarker and EndPosition can find it;
                    // the repeated call then takes the padding branch.
                    _atMarker = true;
                    Fill();
                    return;
                }
            }
            else
            {
                _pos++;
            }

            _bits = b;
            _count = 8;
        }
    }
}
