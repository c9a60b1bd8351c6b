using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Engine.Content;

/// <summary>
/// The bundle file, little-endian:
/// <code>
/// magic "DCBUNDLE" (8 bytes) | u32 version | u32 entry count | u64 file length
/// manifest: per entry, in order: name, kind, format (each u16 byte count + UTF-8), u64 offset, u64 length
/// the assets' bytes, in manifest order
/// SHA-256 of every byte before it (32 bytes)
/// </code>
/// The recorded length and the checksum reject truncated, extended (appended to) and damaged files; the
/// magic rejects foreign ones. Entries are sorted by name, then kind (ordinal), and nothing else (no time,
/// no machine) goes in, so the same assets always give the same bytes.
/// </summary>
internal static class AssetBundleFormat
{
    /// <summary>Largest bundle file opened, in bytes.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Most assets in one bundle.</summary>
    public const int MaxEntries = 65536;

    public const uint Version = 1;
    private const int HeaderBytes = 24;
    private const int ChecksumBytes = 32;
    private static ReadOnlySpan<byte> Magic => "DCBUNDLE"u8;

    public static byte[] Write(IReadOnlyList<(string Name, string Kind, string Format, byte[] Bytes)> sortedEntries)
    {
        using var manifest = new MemoryStream();
        using (var w = new BinaryWriter(manifest, Encoding.UTF8, leaveOpen: true))
        {
            long dataStart = HeaderBytes;
            foreach (var e in sortedEntries)
            {
                dataStart += 2 + Encoding.UTF8.GetByteCount(e.Name) + 2 + Encoding.UTF8.GetByteCount(e.Kind) + 2 + Encoding.UTF8.GetByteCount(e.Format) + 16;
            }

            long offset = dataStart;
            foreach (var e in sortedEntries)
            {
                WriteString(w, e.Name);
                WriteString(w, e.Kind);
                WriteString(w, e.Format);
                w.Write((ulong)offset);
                w.Write((ulong)e.Bytes.Length);
                offset += e.Bytes.Length;
            }
        }

        long total = HeaderBytes + manifest.Length + sortedEntries.Sum(e => (long)e.Bytes.Length) + ChecksumBytes;
        if (total > MaxFileBytes)
        {
            throw new InvalidOperationException($"The bundle would be {total} bytes; at most {MaxFileBytes} are opened.");
        }

        var file = new byte[total];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)sortedEntries.Count);
        BinaryPrimitives.WriteUInt64LittleEndian(span[16..], (ulong)total);
        manifest.GetBuffer().AsSpan(0, (int)manifest.Length).CopyTo(span[HeaderBytes..]);
        int at = HeaderBytes + (int)manifest.Length;
        foreach (var e in sortedEntries)
        {
            e.Bytes.CopyTo(span[at..]);
            at += e.Bytes.Length;
        }

        SHA256.HashData(span[..at], span[at..]);
        return file;
    }

    /// <summary>The manifest of a whole bundle file.</summary>
    /// <exception cref="InvalidDataException">The file is not a bundle, or is truncated or damaged.</exception>
    public static List<AssetBundleEntry> Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes + ChecksumBytes || !file[..8].SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a bundle file");
        }

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        if (version != Version)
        {
            throw new InvalidDataException($"bundle version {version} is not supported");
        }

        uint count = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        ulong length = BinaryPrimitives.ReadUInt64LittleEndian(file[16..]);
        if (length != (ulong)file.Length)
        {
            throw new InvalidDataException(length > (ulong)file.Length
                ? $"truncated: {file.Length} of {length} bytes"
                : $"{file.Length} bytes where {length} were written (data appended)");
        }

        int body = file.Length - ChecksumBytes;
        Span<byte> hash = stackalloc byte[ChecksumBytes];
        SHA256.HashData(file[..body], hash);
        if (!hash.SequenceEqual(file[body..]))
        {
            throw new InvalidDataException("damaged: the checksum does not match");
        }

        if (count > MaxEntries)
        {
            throw new InvalidDataException($"{count} entries; at most {MaxEntries}");
        }

        var entries = new List<AssetBundleEntry>((int)count);
        var keys = new HashSet<(string, string)>();
        int at = HeaderBytes;
        for (int i = 0; i < count; i++)
        {
            string name = ReadString(file, body, ref at);
            string kind = ReadString(file, body, ref at);
            string format = ReadString(file, body, ref at);
            if (at + 16 > body)
            {
                throw new InvalidDataException("damaged manifest");
            }

            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(file[at..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(file[(at + 8)..]);
            at += 16;
            if (name.Length == 0 || kind.Length == 0 || offset > (ulong)body || size > (ulong)body - offset || !keys.Add((name, kind)))
            {
                throw new InvalidDataException($"damaged manifest entry {i}");
            }

            entries.Add(new AssetBundleEntry(name, kind, format, (long)offset, (long)size));
        }

        foreach (var e in entries)
        {
            if (e.Offset < at)
            {
                throw new InvalidDataException($"damaged manifest entry '{e.Name}'");
            }
        }

        return entries;
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ushort.MaxValue)
        {
            throw new InvalidOperationException($"Bundle name or format too long: '{s[..40]}...'.");
        }

        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadString(ReadOnlySpan<byte> file, int end, ref int at)
    {
        if (at + 2 > end)
        {
            throw new InvalidDataException("damaged manifest");
        }

        int n = BinaryPrimitives.ReadUInt16LittleEndian(file[at..]);
        at += 2;
        if (at + n > end)
        {
            throw new InvalidDataException("damaged manifest");
        }

        var s = Encoding.UTF8.GetString(file.Slice(at, n));
        at += n;
        return s;
    }
}
