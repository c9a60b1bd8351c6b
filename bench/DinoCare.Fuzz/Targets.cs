/*
 * Builds the FuzzTarget for a reader's name: its samples, byte pieces for the damage to use, and a
 * delegate that feeds one input to the engine's reader. The delegates share one contract: true
 * means accepted, false means refused in the documented way, and any other exception passes
 * through to Worker.Loop, which records a fault. Settings, template and glb also bring their own
 * mutation, which aims to keep the JSON or the container readable so that damage reaches the code
 * behind the parser.
 */
using System.Buffers.Binary;
using System.Text;
using DinoCare.Content.Bundles;
using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;
using DinoCare.Engine.Imaging;
using DinoCare.Engine.Models;
using DinoCare.Engine.Services;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Fuzz;

/// <summary>The readers of bytes from the disk or the network, each with its samples and its documented refusal.</summary>
internal static class Targets
{
    /// <summary>
    /// These names are also the keys of Refusals and the cases in Create. A new reader needs all
    /// three: Supervisor looks its refusal up by name before starting a worker, and a missing key
    /// throws.
    /// </summary>
    public static readonly string[] Names = ["settings", "png", "jpeg", "font", "glb", "wav", "clip", "skel", "template"];

    /// <summary>Each reader's documented refusal: anything else it throws is a fault.</summary>
    public static readonly Dictionary<string, string> Refusals = new(StringComparer.Ordinal)
    {
        ["settings"] = "the file moved aside, the store empty",
        ["png"] = "InvalidDataException",
        ["jpeg"] = "InvalidDataException",
        ["font"] = "InvalidDataException when read; no lookup or layout throws",
        ["glb"] = "ModelFormatException",
        ["wav"] = "null",
        ["clip"] = "InvalidDataException",
        ["skel"] = "InvalidDataException",
        ["template"] = "TemplateLoadException",
    };

    /// <summary>
    /// Used by the three targets whose input is or contains JSON. Among them are lone surrogate
    /// escapes, brackets left open, names the readers may look for, and numbers just out of range,
    /// such as 4294967296 (one above the largest uint) and -2147483649 (one below the smallest
    /// int).
    /// </summary>
    private static readonly byte[][] JsonTokens = Words(
        "\"\\uD800\"", "\"\\uDC00\"", "\\uD800", "\\u0000", "\"", "\\", "{", "}", "[", "]", ":", ",", "null", "true", "-1", "1e999",
        "4294967296", "-2147483649", "0.5", "\"\"", "[[[[[[[[[[[[[[[[", "{\"a\":{\"a\":{\"a\":", "\"strings\"", "\"ints\"",
        "\"children\":[", "\"children\":[0]", "\"nodes\":[", "\"accessors\"", "\"bufferView\":", "\"count\":", "\"byteOffset\":",
        "\"componentType\":5126", "\"extras\":{\"wrapMode\":\"\\uD800\"}", "\"id\":0", "\"components\":[", "\"fields\":{", "\"asset\":",
        "\"object\":", "\"component\":", "NaN", "Infinity") ;

    /// <summary>The target <paramref name="name"/>, its samples read from the content builder's output, the fonts folder and code.</summary>
    public static FuzzTarget Create(string name, string contentFolder, string fontsFolder, string scratchFolder)
    {
        var content = new ContentSamples(contentFolder);
        // Only the chosen arm runs, so a worker loads the samples of its own reader and no others.
        // The wav arm has no Refuses around it because its refusal is a null result: there, every
        // exception is a fault.
        return name switch
        {
            "settings" => Settings(scratchFolder),
            "png" => new FuzzTarget(
                name,
                [.. content.Of("png", 12), .. CodeSamples.Pngs()],
                Words("IHDR", "IDAT", "PLTE", "tRNS", "IEND", "\u0078\u00DA", "\u0078\u00BB", "\u0078\u009C"),
                (_, input) => Refuses<InvalidDataException>(() => PngDecoder.Decode(input, ImageLimits.Default))),
            "jpeg" => new FuzzTarget(
                name,
                [.. CodeSamples.Jpegs(content.Of("png", 6))],
                [[0xFF, 0xC0], [0xFF, 0xC4], [0xFF, 0xDA], [0xFF, 0xDB], [0xFF, 0xDD, 0, 4, 0, 1], [0xFF, 0xD0], [0xFF, 0xD9], [0xFF, 0x00], [0xFF, 0xFF], [0x11], [0x22], [0x44]],
                (_, input) => Refuses<InvalidDataException>(() => JpegDecoder.Decode(input, ImageLimits.Default))),
            "font" => new FuzzTarget(
                name,
                [CodeSamples.Font(), .. Directory.GetFiles(fontsFolder, "*.ttf").Order(StringComparer.Ordinal).Select(f => new Sample(Path.GetFileName(f), File.ReadAllBytes(f)))],
                Words("head", "hhea", "maxp", "hmtx", "cmap", "kern", "loca", "OS/2"),
                (_, input) => Font(input)),
            "glb" => new FuzzTarget(
                name,
                [CodeSamples.Model(), .. content.Of("glb")],
                JsonTokens,
                (_, input) => Refuses<ModelFormatException>(() => GlbReader.Read(input, "fuzz", static (bytes, n) => ImageDecoder.Decode(bytes, n))),
                GlbMutation),
            "wav" => new FuzzTarget(
                name,
                [.. CodeSamples.Sounds(), .. content.Of("wav", 12)],
                Words("RIFF", "WAVE", "fmt ", "data", "LIST", "OggS", "\u0001vorbis"),
                (_, input) => AudioClip.Load("fuzz", input) != null),
            "clip" => new FuzzTarget(
                name,
                content.Of("clip", 24),
                [[0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0xFF, 0xFF, 0xFF, 0xFF, 0xFF], [0x80], [0, 0, 0x80, 0x7F], [0, 0, 0xC0, 0x7F]],
                (_, input) => Refuses<InvalidDataException>(() => ClipCodec.Decode(input))),
            "skel" => new FuzzTarget(
                name,
                [.. content.Of("skel"), .. Game.QteBannerRig.All.Select(k => new Sample(k.Name + ".skel", SkeletonFormat.Write(k)))],
                [[0xFF, 0xFF, 0xFF, 0x7F], [0x00, 0x01, 0x00, 0x00], [0x80], [0xFF], [0, 0, 0x80, 0x7F], [0, 0, 0xC0, 0x7F]],
                (_, input) => Refuses<InvalidDataException>(() => SkeletonFormat.Read(input))),
            "template" => Template(content),
            _ => throw new ArgumentException($"no reader '{name}'; the readers are {string.Join(", ", Names)}"),
        };
    }

    /// <summary>
    /// The store works on a real file, so each input is written to disk and opened from there.
    /// Refusal shows as the file no longer being at its path, not as an exception.
    /// </summary>
    private static FuzzTarget Settings(string scratchFolder)
    {
        var folder = Path.Combine(scratchFolder, "settings");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        var log = new SilentLog();
        return new FuzzTarget(
            "settings",
            [.. CodeSamples.Settings(scratchFolder)],
            JsonTokens,
            (_, input) =>
            {
                // Clears what the previous input left, including a file moved aside within this
                // folder, so inputs do not affect each other and the folder does not grow.
                foreach (var file in Directory.GetFiles(folder))
                {
                    File.Delete(file);
                }

                File.WriteAllBytes(path, input);
                using var store = new SettingsStore(path, log);
                // The count is never negative, so the first half only makes the store list its
                // keys; File.Exists decides the result. It is evaluated before the store is
                // disposed.
                return store.Keys.Count >= 0 && File.Exists(path);
            },
            JsonDamage);
    }

    private static FuzzTarget Template(ContentSamples content)
    {
        // Registered once, before the worker feeds the first input to the reader.
        ComponentTypes.Register();
        return new FuzzTarget(
            "template",
            content.Of("template.json", 16),
            JsonTokens,
            (sample, input) => Refuses<TemplateLoadException>(() => TemplateReader.Read(input, "fuzz", (IAssetResolver?)sample.Context).DestroyImmediate()),
            JsonDamage);
    }

    // The face must open or refuse; one that opens answers lookups and lays text out without throwing.
    private static bool Font(byte[] input)
    {
        // Only the constructor is inside the try. An InvalidDataException from a later lookup or
        // from the layout is therefore a fault, not a refusal.
        TrueTypeFont face;
        try
        {
            face = new TrueTypeFont("fuzz", input);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        // Covers both sides of the 16-bit boundary (0xFFFF and 0x10000), the last Unicode code
        // point (0x10FFFF) and values outside Unicode (int.MaxValue and -1).
        int[] probes = [0, ' ', 'A', 'Z', 'a', '0', 'é', 0x4E00, 0x6050, 0xFFFF, 0x10000, 0x1F995, 0x10FFFF, int.MaxValue, -1];
        foreach (int cp in probes)
        {
            int glyph = face.GlyphIndex(cp);
            // The sum is thrown away; the calls matter, since a glyph number taken from a damaged
            // table must not make them throw.
            _ = face.AdvanceWidth(glyph) + face.Kerning(glyph, glyph) + (face.HasOutline(glyph) ? 1 : 0);
        }

        // Goes one step outside the valid range at both ends: a face with 10 glyphs is asked for
        // -1 to 11. The cap of 64 keeps a large glyph count from using up the input's time.
        for (int g = -1; g <= Math.Min(face.GlyphCount + 1, 64); g++)
        {
            _ = face.AdvanceWidth(g) + face.Kerning(g, g + 1) + (face.HasOutline(g) ? 1 : 0);
        }

        var font = new Font("fuzz", [face, face.Emboldened(0.05f)]);
        var layout = new TextLayout();
        // The text mixes Latin, kerning pairs, Chinese, a line break and an emoji stored as two
        // chars, so that one layout takes several paths through the face.
        layout.Run("Rex 恐龙 walks, AV Ta.\nNext line 🦕", new TextLayoutSettings(font, 24f, 1.2f, default, TextWrapMode.Wrap, TextOverflowMode.Truncate, 120f, 80f));
        return true;
    }

    // Damage that keeps the document JSON, then now and then plain damage on top.
    private static byte[] JsonDamage(Random rng, Sample sample, FuzzTarget target)
    {
        // When the mutator returns null the sample's own bytes go on, and two times in three they
        // are returned as they are: the same array, not a copy.
        var json = JsonMutator.Mutate(rng, sample.Bytes) ?? sample.Bytes;
        return rng.Next(3) == 0 ? target.Damage(rng, json) : json;
    }

    // Half the time the JSON chunk or the binary chunk is damaged and the file's lengths are made right again, so
    // that the damage gets past the container into the model.
    private static byte[] GlbMutation(Random rng, Sample sample, FuzzTarget target)
    {
        var glb = sample.Bytes;
        // A GLB file has a 12-byte header, then chunks of length, type and data, so the JSON
        // length is at 12 and its text at 20. These lengths are used unchecked, which needs a
        // well-formed sample.
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        var json = glb.AsSpan(20, jsonLength).ToArray();
        int binAt = 20 + jsonLength;
        // With 100 bytes of JSON the second chunk's header is at 120 and its data at 128. A file
        // that ends after the JSON gives an empty array.
        var bin = binAt + 8 <= glb.Length ? glb.AsSpan(binAt + 8, BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(binAt))).ToArray() : [];
        // With a binary chunk present, one input in four damages it and the rest damage the JSON;
        // without one, the JSON is damaged each time.
        if (rng.Next(4) == 0 && bin.Length > 0)
        {
            bin = target.Damage(rng, bin);
        }
        else
        {
            // Half of these go through the JSON mutator and half get plain damage, which also
            // steps in when the mutator returns null.
            json = (rng.Next(2) == 0 ? JsonMutator.Mutate(rng, json) : null) ?? target.Damage(rng, json);
        }

        // Chunks must end on a multiple of 4, so lengths are rounded up: 13 becomes 16, and 16
        // stays 16.
        int jsonPadded = (json.Length + 3) & ~3;
        int binPadded = (bin.Length + 3) & ~3;
        // 13 bytes of JSON and 6 of binary give 20 + 16 + 8 + 8 = 52. If damage left the binary
        // data empty, its chunk is dropped, header included.
        var result = new byte[20 + jsonPadded + (bin.Length > 0 ? 8 + binPadded : 0)];
        // Written in little-endian order, this is the text glTF, followed by version 2 and the
        // total length; the two chunk types below spell JSON and BIN in the same way.
        BinaryPrimitives.WriteUInt32LittleEndian(result, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(8), (uint)result.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), (uint)jsonPadded);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(16), 0x4E4F534A);
        json.CopyTo(result, 20);
        // JSON is padded with spaces, which a parser skips. The binary chunk's padding is zeros,
        // which the new array already holds.
        result.AsSpan(20 + json.Length, jsonPadded - json.Length).Fill((byte)' ');
        if (bin.Length > 0)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(20 + jsonPadded), (uint)binPadded);
            BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(24 + jsonPadded), 0x004E4942);
            bin.CopyTo(result, 28 + jsonPadded);
        }

        return result;
    }

    /// <summary>
    /// Turns a reader that throws into the true or false of the contract. Only TRefusal and types
    /// derived from it count as a refusal; the rest pass through to the worker.
    /// </summary>
    private static bool Refuses<TRefusal>(Action read)
        where TRefusal : Exception
    {
        try
        {
            read();
            return true;
        }
        catch (TRefusal)
        {
            return false;
        }
    }

    private static byte[][] Words(params string[] words) => [.. words.Select(w => Encoding.Latin1.GetBytes(w))];
}
