using System.Text;

namespace DinoCare.TestSupport;

/// <summary>
/// Writes a TrueType font file from tables a test made by hand: the offset table, one directory entry per table
/// (checksums left zero: the game's reader does not check them) and the tables in order, each padded to four bytes.
/// </summary>
public static class SfntWriter
{
    private const int OffsetTableBytes = 12;
    private const int DirectoryEntryBytes = 16;

    public static byte[] Font(IReadOnlyList<(string Tag, byte[] Body)> tables)
    {
        using var s = new MemoryStream();
        s.Write(BigEndian.Words16(1, 0, tables.Count, 0, 0, 0));
        int offset = OffsetTableBytes + (tables.Count * DirectoryEntryBytes);
        foreach (var (tag, body) in tables)
        {
            s.Write(Encoding.ASCII.GetBytes(tag));
            s.Write(new byte[4]);
            s.Write(BigEndian.Word32(offset));
            s.Write(BigEndian.Word32(body.Length));
            offset += Padded(body.Length);
        }

        foreach (var (_, body) in tables)
        {
            s.Write(body);
            s.Write(new byte[Padded(body.Length) - body.Length]);
        }

        return s.ToArray();
    }

    private static int Padded(int length) => (length + 3) & ~3;
}
