/*
 * Fills a content folder with generated files and the catalogue that names them, so the server can
 * start without real content. Write drives it all: each bundle or picture is built in memory, goes
 * through WriteFile, and comes back as the CatalogueFile record that the scene, kind, prop or
 * mini-game carries. Bundles are pseudo-random bytes seeded from their name, and pictures are PNGs
 * assembled here chunk by chunk. The id, name and diet arrays are matched by index, so their order
 * is part of the data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace DinoCare.Server.Content;

/// <summary>A small catalogue of stand-in files, written where no content builder has written one: every
/// scene, kind, treat, toy and mini-game the game needs, with deterministic bytes and a fixed time, and two
/// announcement pictures.</summary>
internal static class TestCatalogue
{
    /// <summary>The fixed modification time of every stand-in file: 2025-01-01T00:00:00Z.</summary>
    public const long FileTime = 1735689600;

    /// <summary>
    /// Position matters: index i pairs with TreatNames[i], and Write picks diets by index, with
    /// entry 1 in both.
    /// </summary>
    public static readonly string[] TreatIds = ["6125dc07cea1ff10f2a7a5a0", "611c5ae1cea1ff10f2a7a597", "61001847cea1ff75fffc8e99"];
    public static readonly string[] ToyIds = ["611e03b6cea1ff10f2a7a599", "60d52651cea1ff332f209462", "611b7fedcea1ff10f2a7a596"];

    public const string ToyWheel = "玩具转盘";
    public const string FoodGrab = "抢食";
    public const string Success = "成功";
    public const string Failure = "失败";

    private const int MinFileBytes = 2048;
    private const int MaxFileBytes = 16384;
    private const int PictureWidth = 64;
    private const int PictureHeight = 32;

    private static readonly string[] SpeciesNames = ["Raptor", "Stegosaurus", "T-Rex", "Triceratops"];
    private static readonly string[] GeneNames = ["Toxic", "Camo", "Bio"];
    private static readonly string[] TreatNames = ["meat", "egg", "fern"];
    private static readonly string[] ToyNames = ["ball", "rope", "bone"];
    /// <summary>
    /// Indexed by species like SpeciesNames; true gives treats 0 and 1, false gives treats 1 and 2.
    /// </summary>
    private static readonly bool[] EatsMeat = [true, false, true, false];

    public static string KindId(int species, int gene) => $"kind-{species}-{gene}";

    /// <summary>
    /// Only ToyWheel and Success are tested, so any other type yields a grab id and any other level
    /// a failure id.
    /// </summary>
    public static string MiniGameId(string type, string level) =>
        (type == ToyWheel ? "qte-wheel-" : "qte-grab-") + (level == Success ? "success" : "failure");

    public static ContentCatalogue Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var scenes = new[] { "Loading", "R6B2" }
            .Select(name => new CatalogueScene { Id = name, Name = name, File = WriteBundle(folder, name) })
            .ToList();
        var kinds = new List<CatalogueKind>();
        for (var species = 0; species < SpeciesNames.Length; species++)
        {
            // Written once per species and shared by its three genes, so several kinds name the
            // same path.
            var bundle = WriteBundle(folder, species.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (var gene = 0; gene < GeneNames.Length; gene++)
            {
                kinds.Add(new CatalogueKind
                {
                    Id = KindId(species, gene),
                    Name = $"{GeneNames[gene]} {SpeciesNames[species]}",
                    MainType = species.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    SubType = gene.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    FoodIds = EatsMeat[species] ? [TreatIds[0], TreatIds[1]] : [TreatIds[1], TreatIds[2]],
                    ToyIds = [.. ToyIds],
                    File = bundle,
                });
            }
        }
        var props = TreatIds.Select((id, i) => Prop(folder, id, CatalogueProp.Treat, TreatNames[i]))
            .Concat(ToyIds.Select((id, i) => Prop(folder, id, CatalogueProp.Toy, ToyNames[i])))
            .ToList();
        var miniGames = new List<CatalogueMiniGame>();
        foreach (var type in new[] { ToyWheel, FoodGrab })
        {
            foreach (var level in new[] { Success, Failure })
            {
                var id = MiniGameId(type, level);
                miniGames.Add(new CatalogueMiniGame { Id = id, Type = type, Level = level, Name = type + level, File = WriteBundle(folder, id) });
            }
        }
        var catalogue = new ContentCatalogue
        {
            Scenes = scenes,
            Kinds = kinds,
            Props = props,
            MiniGames = miniGames,
            Announcements = new CatalogueAnnouncements
            {
                Zh = WritePicture(folder, "announcement/notice_zh.png", 0xD0, 0x60, 0x30).Path,
                En = WritePicture(folder, "announcement/notice_en.png", 0x30, 0x60, 0xD0).Path,
            },
        };
        // Comes last because ContentLibrary.Open looks for this file to decide whether to call
        // Write: if an earlier step throws, the next start generates everything again.
        catalogue.Write(Path.Combine(folder, ContentCatalogue.FileName));
        return catalogue;
    }

    private static CatalogueProp Prop(string folder, string id, string kind, string name) =>
        new() { Id = id, Kind = kind, Name = name, File = WriteBundle(folder, id) };

    /// <summary>
    /// The name is both seed and file name, so it must be unique among scenes, species digits,
    /// props and mini-games; a repeat would overwrite the earlier bundle.
    /// </summary>
    private static CatalogueFile WriteBundle(string folder, string name)
    {
        // Computed by hand because string.GetHashCode differs between processes. For "0" the seed
        // is 17 * 31 + 48 = 575; longer names may wrap around, which unchecked permits.
        var seed = name.Aggregate(17, (hash, c) => unchecked((hash * 31) + c));
        var random = new Random(seed);
        var bytes = new byte[random.Next(MinFileBytes, MaxFileBytes)];
        random.NextBytes(bytes);
        // Overwrites the start of the random bytes. The text must fit the smallest bundle, 2048
        // bytes, or CopyTo throws; for "0" it takes 23.
        var header = Encoding.ASCII.GetBytes($"DINOCARE TEST BUNDLE {name}\n");
        header.CopyTo(bytes, 0);
        return WriteFile(folder, "android/" + name, bytes);
    }

    private static CatalogueFile WritePicture(string folder, string path, byte red, byte green, byte blue) =>
        WriteFile(folder, path, SolidPng(PictureWidth, PictureHeight, red, green, blue));

    private static CatalogueFile WriteFile(string folder, string relativePath, byte[] bytes)
    {
        var full = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        // Set after the write, which would otherwise leave the current time; the file then agrees
        // with the Mtime recorded below.
        File.SetLastWriteTimeUtc(full, DateTimeOffset.FromUnixTimeSeconds(FileTime).UtcDateTime);
        return new CatalogueFile { Path = relativePath, Size = bytes.Length, Mtime = FileTime };
    }

    /// <summary>A PNG of one colour: 8-bit RGB, no filter, zlib-compressed rows.</summary>
    private static byte[] SolidPng(int width, int height, byte red, byte green, byte blue)
    {
        // Each row is one filter byte plus three bytes per pixel: 32 * (1 + 64 * 3) = 6176 for the
        // announcement size. The filter byte stays 0, meaning no filter.
        var raw = new byte[height * (1 + (width * 3))];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + (width * 3));
            for (var x = 0; x < width; x++)
            {
                raw[row + 1 + (x * 3)] = red;
                raw[row + 2 + (x * 3)] = green;
                raw[row + 3 + (x * 3)] = blue;
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so this block must end
        // before the compressed bytes are read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(raw);
        }
        // Big-endian width and height, then bit depth 8 and colour type 2 (RGB); the last three
        // bytes stay 0 for default compression, default filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data, hence the joined
    /// array. IEND has length 0 but still a checksum over its four type bytes.
    /// </summary>
    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires, lowest bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        const uint Polynomial = 0xEDB88320;
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ Polynomial : crc >> 1;
            }
        }
        return ~crc;
    }
}
