/*
 * Builds small image, font, sound, settings and model files in memory and hands each out as a
 * named Sample. The methods returning sequences are iterators, so a file is made only when the
 * caller asks for it, and Jpegs takes its pictures from the caller. Png and OggPage assemble the
 * raw bytes for Pngs and Sounds. Fonts are written big-endian, WAV and Ogg fields little-endian.
 * Random bytes come from fixed seeds, so a run can be repeated.
 */
using System.Buffers.Binary;
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Audio;
using DinoCare.Engine.Models;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Services;
using DinoCare.TestSupport;
using SkiaSharp;

namespace DinoCare.Fuzz;

/// <summary>Valid files made here for what the content builder does not write: every PNG colour type, JPEGs, a small face, settings files.</summary>
internal static class CodeSamples
{
    /// <summary>13 x 11 PNGs of every colour type and bit depth, plain and interlaced, with a palette's transparency.</summary>
    public static IEnumerable<Sample> Pngs()
    {
        (int ColorType, int Depth)[] kinds = [(0, 1), (0, 2), (0, 4), (0, 8), (0, 16), (2, 8), (2, 16), (3, 1), (3, 2), (3, 4), (3, 8), (4, 8), (4, 16), (6, 8), (6, 16)];
        // Fifteen kinds, each plain and interlaced, give 30 samples.
        foreach (var (colorType, depth) in kinds)
        {
            foreach (bool interlaced in new[] { false, true })
            {
                yield return new Sample($"png {colorType}/{depth}{(interlaced ? " interlaced" : "")}", Png(13, 11, colorType, depth, interlaced));
            }
        }
    }

    /// <summary>JPEGs of the given pictures, scaled down, in colour at two qualities and in grey.</summary>
    public static IEnumerable<Sample> Jpegs(IEnumerable<Sample> pngs)
    {
        foreach (var png in pngs)
        {
            using var bitmap = SKBitmap.Decode(png.Bytes);
            if (bitmap == null)
            {
                // A picture that Skia cannot decode yields no JPEGs, and the rest still follow.
                continue;
            }

            // The longer side is limited to 96 pixels and small pictures are not enlarged. The
            // floor of 1 matters for thin ones: 192 x 1 scales by 0.5 to 96 x 0, which is raised
            // to 96 x 1.
            float scale = Math.Min(1f, 96f / Math.Max(bitmap.Width, bitmap.Height));
            var info = new SKImageInfo(Math.Max(1, (int)(bitmap.Width * scale)), Math.Max(1, (int)(bitmap.Height * scale)), SKColorType.Rgba8888, SKAlphaType.Opaque);
            using var small = bitmap.Resize(info, new SKSamplingOptions(SKFilterMode.Linear));
            using var image = SKImage.FromBitmap(small);
            foreach (int quality in new[] { 90, 40 })
            {
                using var encoded = image.Encode(SKEncodedImageFormat.Jpeg, quality);
                yield return new Sample($"{png.Name} as jpeg {quality}", encoded.ToArray());
            }

            using var grey = small.Copy(SKColorType.Gray8);
            using var greyImage = SKImage.FromBitmap(grey);
            using var greyEncoded = greyImage.Encode(SKEncodedImageFormat.Jpeg, 80);
            yield return new Sample($"{png.Name} as grey jpeg", greyEncoded.ToArray());
        }
    }

    /// <summary>A face of twenty glyphs with a format 4 and a format 12 character map, a glyph location table and two kern subtables.</summary>
    public static Sample Font()
    {
        const int Glyphs = 20;
        var head = new byte[54];
        BigEndian.Put16(head, 18, 1000);
        // Zero selects the short loca format, whose 16-bit entries hold half the byte offset.
        BigEndian.Put16(head, 50, 0);
        var hhea = new byte[36];
        BigEndian.Put16(hhea, 4, 800);
        BigEndian.Put16(hhea, 6, -200);
        BigEndian.Put16(hhea, 34, Glyphs);
        var maxp = new byte[6];
        BigEndian.Put16(maxp, 4, Glyphs);
        var hmtx = new byte[Glyphs * 4];
        var loca = new byte[(Glyphs + 1) * 2];
        for (int g = 0; g < Glyphs; g++)
        {
            BigEndian.Put16(hmtx, g * 4, 400 + (g * 10));
            // Entry g + 1 is where glyph g ends. The entries run 0, 4, 4, 12, 16: glyph 1 starts
            // and ends at 4, so its length is zero.
            BigEndian.Put16(loca, (g + 1) * 2, g == 1 ? g * 4 : (g + 1) * 4); // glyph 1 (the space) has no outline
        }

        // Format 4: 'A'..'Z' by delta, '0'..'9' through glyph ids, and the final segment.
        var f4 = new List<byte>();
        // The length is 60 bytes: 16 for the header and the padding word, 8 for each of three
        // segments, 20 for ten glyph ids. The 6 is twice the segment count, and 4, 1, 2 are the
        // binary search values that follow from it.
        f4.AddRange(BigEndian.Words16(4, 16 + (3 * 8) + 20, 0, 6, 4, 1, 2));
        // End codes must ascend, which is why the digits come before the letters; the zero is the
        // padding word.
        f4.AddRange(BigEndian.Words16('9', 'Z', 0xFFFF, 0));
        f4.AddRange(BigEndian.Words16('0', 'A', 0xFFFF));
        // Deltas are added modulo 65536: 'A' is 65 - 62 = 3, and 0xFFFF + 1 wraps to glyph 0.
        f4.AddRange(BigEndian.Words16(0, -62, 1));
        f4.AddRange(BigEndian.Words16(6, 0, 0)); // the first segment's range offset points just past the three offsets
        // Glyph ids for the digits in order: '0' gives 10 and '3' gives 13.
        f4.AddRange(BigEndian.Words16(10, 11, 12, 13, 14, 15, 16, 17, 18, 19));
        // Format 12: 'a'..'j' and one group past the BMP.
        byte[] f12 =
        [
            .. BigEndian.Words16(12, 0), .. BigEndian.Word32(16 + 24), .. BigEndian.Word32(0), .. BigEndian.Word32(2),
            .. BigEndian.Word32('a'), .. BigEndian.Word32('j'), .. BigEndian.Word32(2), .. BigEndian.Word32(0x1F995), .. BigEndian.Word32(0x1F996), .. BigEndian.Word32(5),
        ];
        // Subtables start after the 4-byte cmap header and three 8-byte encoding records, so
        // format 4 lies at 28 and format 12 at 28 + 60 = 88. Adding a record moves both.
        int f4At = 4 + (3 * 8);
        int f12At = f4At + f4.Count;
        // Two of the three records point at the same format 4 subtable.
        byte[] cmap = [.. BigEndian.Words16(0, 3), .. BigEndian.Words16(0, 3), .. BigEndian.Word32(f12At), .. BigEndian.Words16(3, 1), .. BigEndian.Word32(f4At), .. BigEndian.Words16(1, 0), .. BigEndian.Word32(f4At), .. f4, .. f12];
        // Each subtable's length is a 14-byte header plus 6 bytes a pair, so the pair count,
        // length and search values must change together.
        byte[] kern =
        [
            .. BigEndian.Words16(0, 2),
            .. BigEndian.Words16(0, 14 + 12, 0x0001, 2, 12, 1, 0), .. BigEndian.Words16(3, 4, -40), .. BigEndian.Words16(5, 6, -30),
            .. BigEndian.Words16(0, 14 + 6, 0x0001, 1, 6, 0, 0), .. BigEndian.Words16(7, 8, 25),
        ];
        var os2 = new byte[10];
        BigEndian.Put16(os2, 4, 500);
        // Kept in ordinal tag order, capitals first, as an sfnt table directory requires.
        var tables = new (string Tag, byte[] Body)[] { ("OS/2", os2), ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("kern", kern), ("loca", loca), ("maxp", maxp) };
        return new Sample("crafted face", SfntWriter.Font(tables));
    }

    /// <summary>WAV files of each sample size the game plays, and an Ogg Vorbis stream's first and last pages.</summary>
    public static IEnumerable<Sample> Sounds()
    {
        var tone = new float[200];
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = MathF.Sin(i * 0.3f) * 0.5f;
        }

        yield return new Sample("mono wav", AudioClip.EncodeWav(tone, 22050));
        yield return new Sample("stereo wav", AudioClip.EncodeWav(tone, 44100, 2));
        var float32 = AudioClip.EncodeWav(tone, 48000);
        // Offset 20 is the format tag, where 3 means IEEE float, and offset 34 is the bits per
        // sample. The other bytes stay as EncodeWav wrote them.
        BinaryPrimitives.WriteInt16LittleEndian(float32.AsSpan(20), 3);
        BinaryPrimitives.WriteInt16LittleEndian(float32.AsSpan(34), 32);
        yield return new Sample("float wav", float32);

        // Vorbis identification header: packet type 1, the signature, then the channel count at 11
        // and the sample rate at 12.
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), 44100);
        // The last page's granule of 22050 at 44100 Hz states a length of half a second.
        yield return new Sample("ogg", [.. OggPage(0, ident), .. OggPage(22050, new byte[40])]);
    }

    /// <summary>Settings files as the store writes them: empty, a few values, many values with other scripts.</summary>
    public static IEnumerable<Sample> Settings(string scratchFolder)
    {
        foreach (int keys in new[] { 0, 3, 40 })
        {
            var path = Path.Combine(scratchFolder, $"sample-{keys}.json");
            using (var store = new SettingsStore(path, new SilentLog()))
            {
                for (int i = 0; i < keys; i++)
                {
                    // Even keys hold strings and odd ones integers. Every fourth adds Chinese,
                    // quotes, a backslash and an accent, to exercise escaping; three keys give the
                    // script text, 993 and "value2".
                    if (i % 2 == 0)
                    {
                        store.SetString("key" + i, i % 4 == 0 ? "恐龙 \"quoted\" \\ é " + i : "value" + i);
                    }
                    else
                    {
                        store.SetInt("number" + i, i * 1000 - 7);
                    }
                }

                // The store is flushed and disposed before its file is read back below.
                store.Flush();
            }

            yield return new Sample($"settings of {keys} keys", File.ReadAllBytes(path));
            // Runs only once the caller asks for the next sample.
            File.Delete(path);
        }
    }

    /// <summary>A small model: a box and a sphere under two nodes, two materials, a looping and a stepped clip.</summary>
    public static Sample Model()
    {
        var asset = new ModelAsset("Crafted");
        var skin = new ModelMaterial("Skin") { BaseColor = new Engine.Color(0.2f, 0.6f, 0.1f), Emission = new Engine.Color(0.05f, 0.1f, 0f) };
        asset.Materials.Add(skin);
        var body = new ModelMesh("BodyMesh");
        body.Primitives.Add(new ModelPrimitive(MeshFactory.Box(new Vector3(1, 0.6f, 2)), skin));
        var head = new ModelMesh("HeadMesh");
        head.Primitives.Add(new ModelPrimitive(MeshFactory.Sphere(0.3f, 6, 4), skin));
        asset.Meshes.Add(body);
        asset.Meshes.Add(head);
        var root = new ModelNode("Body") { LocalPosition = new Vector3(0, 1, 0), Mesh = body };
        root.AddChild(new ModelNode("Neck")).AddChild(new ModelNode("Head") { Mesh = head });
        asset.Roots.Add(root);
        // Clip paths are node names joined by slashes from the root, so renaming a node means
        // changing them too.
        asset.Clips.Add(new AnimationClip("Nod", [new NodeCurve("Body/Neck", rotation: new RotationTrack([0f, 1f], [Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f)]))]));
        // Stepped keys hold their value: zero until 0.5 s, then one unit up until the 1 s length
        // ends and the loop restarts.
        asset.Clips.Add(new AnimationClip("Hop", [new NodeCurve("Body", translation: new Vector3Track([0f, 0.5f], [Vector3.Zero, Vector3.UnitY], KeyInterpolation.Step))], length: 1f, wrapMode: WrapMode.Loop));
        return new Sample("crafted model", GlbWriter.Write(asset));
    }

    private static byte[] OggPage(long granule, byte[] packet)
    {
        // A 27-byte fixed header, a segment table of one byte, then the packet.
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        // A single segment ends its packet only below 255 bytes, so longer packets would need more
        // table entries; the callers pass 30 and 40.
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    private static byte[] Png(int w, int h, int colorType, int depth, bool interlaced)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Seeded by kind, so 2/16 uses 216 and the plain and interlaced versions draw from the
        // same sequence.
        var rng = new Random((colorType * 100) + depth);
        using var raw = new MemoryStream();
        // The seven Adam7 passes as first column, first row and steps; a plain image is one pass
        // over every pixel.
        var passes = interlaced
            ? new (int X0, int Y0, int Dx, int Dy)[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : [(0, 0, 1, 1)];
        int filter = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up the pixels left after the pass's offset: at width 13 the second pass gets
            // (13 - 4 + 7) / 8 = 2, columns 4 and 12.
            int pw = (w - x0 + dx - 1) / dx;
            int ph = (h - y0 + dy - 1) / dy;
            // PNG leaves out an empty pass entirely, filter bytes included.
            if (pw <= 0 || ph <= 0)
            {
                continue;
            }

            // Rows are padded to whole bytes: 13 pixels of 4 bits are 52 bits, so 7 bytes.
            int stride = ((pw * bitsPerPixel) + 7) / 8;
            for (int y = 0; y < ph; y++)
            {
                // Filter types vary from row to row; the bytes are random, so any filter gives a valid row.
                raw.WriteByte((byte)(filter++ % 5));
                var row = new byte[stride];
                rng.NextBytes(row);
                if (colorType == 3 && depth == 8)
                {
                    for (int i = 0; i < row.Length; i++)
                    {
                        row[i] %= 16;
                    }
                }

                raw.Write(row);
            }
        }

        // For a palette, tRNS lists alpha for the first entries and the rest stay opaque; for grey
        // and RGB it names one transparent colour in 16-bit samples. Types 4 and 6 carry their own
        // alpha, and PNG forbids the chunk there.
        var extras = colorType switch
        {
            3 => new (string, byte[])[] { ("PLTE", Palette(rng)), ("tRNS", [0, 128, 255]) },
            0 => [("tRNS", [0, 1])],
            2 => [("tRNS", [0, 1, 0, 2, 0, 3])],
            _ => [],
        };
        return PngWriter.Container(w, h, depth, colorType, interlaced, PngWriter.Deflate(raw.ToArray()), extras);
    }

    private static byte[] Palette(Random rng)
    {
        // Sixteen RGB entries cover the largest 4-bit index, 15.
        var palette = new byte[16 * 3];
        rng.NextBytes(palette);
        return palette;
    }
}
