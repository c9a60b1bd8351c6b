using System.Buffers.Binary;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.Tests.Text;

/// <summary>Small crafted faces whose tables lie: a face either refuses to open or answers every lookup.</summary>
public sealed class DamagedFontTests
{
    private const int Glyphs = 10;

    [Fact]
    public void A_sound_crafted_face_maps_its_characters_and_kerns_its_pairs()
    {
        var face = new TrueTypeFont("crafted", Font(Format4(rangeOffset: 0), Kern(65535, firstLength: 0, firstPairs: 1)));

        Assert.Equal((1000, 800, -200), (face.UnitsPerEm, face.Ascender, face.Descender));
        Assert.Equal(3, face.GlyphIndex('A'));
        Assert.Equal(4, face.GlyphIndex('B'));
        Assert.Equal(0, face.GlyphIndex('a'));
        Assert.Equal(-50, face.Kerning(1, 2));
    }

    [Fact]
    public void Kern_subtables_that_claim_no_length_are_read_once_each_and_the_reading_goes_on_past_them()
    {
        // 65,535 subtables announced; the first says it is 0 bytes long over 10,000 pairs, then a real one follows.
        // Reading the first again and again for every announced subtable took half a minute and never got further.
        var face = new TrueTypeFont("kern", Font(Format4(rangeOffset: 0), Kern(65535, firstLength: 0, firstPairs: 10_000)));

        Assert.Equal(-50, face.Kerning(1, 2));
        Assert.Equal(-30, face.Kerning(5, 6));
        Assert.Equal(10_001, face.KerningPairCount);
    }

    [Theory]
    [InlineData(0x7FF0)]
    [InlineData(0xFFFE)]
    public void A_character_map_pointing_past_the_file_gives_the_missing_glyph_instead_of_throwing(int rangeOffset)
    {
        var face = new TrueTypeFont("cmap", Font(Format4(rangeOffset)));

        Assert.Equal(0, face.GlyphIndex('A'));
        Assert.False(face.HasGlyph('B'));
    }

    [Fact]
    public void A_character_map_naming_glyphs_the_face_does_not_have_gives_the_missing_glyph()
    {
        // 'A' maps through a delta of 1000 to glyph 1065: the face has ten.
        var face = new TrueTypeFont("delta", Font(Format4(rangeOffset: 0, delta: 1000)));

        Assert.Equal(0, face.GlyphIndex('A'));
        Assert.False(face.HasGlyph('A'));
    }

    [Fact]
    public void A_format_12_map_with_more_groups_than_the_file_holds_is_refused_when_the_face_is_read()
    {
        var refusal = Assert.Throws<InvalidDataException>(() => new TrueTypeFont("groups", Font(Format12(groups: 0x10000000))));
        Assert.Equal("Font 'groups' has a format 12 character map that runs past the file.", refusal.Message);
    }

    /// <summary>A format 4 map of 'A' to 'Z' (glyphs 3 on) and the final segment, through glyph ids when a range offset is given.</summary>
    private static byte[] Format4(int rangeOffset, int delta = -62)
    {
        var t = new byte[16 + (2 * 8)];
        BigEndian.Put16(t, 0, 4);
        BigEndian.Put16(t, 2, t.Length);
        BigEndian.Put16(t, 6, 4); // two segments
        BigEndian.Put16(t, 14, 'Z');
        BigEndian.Put16(t, 16, 0xFFFF);
        BigEndian.Put16(t, 20, 'A');
        BigEndian.Put16(t, 22, 0xFFFF);
        BigEndian.Put16(t, 24, delta);
        BigEndian.Put16(t, 26, 1);
        BigEndian.Put16(t, 28, rangeOffset);
        return t;
    }

    private static byte[] Format12(uint groups)
    {
        var t = new byte[16 + 12];
        BigEndian.Put16(t, 0, 12);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(4), (uint)t.Length);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), groups);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(16), 'A');
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(20), 'Z');
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(24), 3);
        return t;
    }

    /// <summary>
    /// A kern table announcing <paramref name="tables"/> subtables: a first horizontal format 0 one with the given
    /// length field and pairs (1, 2) -50 and on, then one of its own length with the pair (5, 6) -30.
    /// </summary>
    private static byte[] Kern(int tables, int firstLength, int firstPairs)
    {
        using var s = new MemoryStream();
        s.Write(BigEndian.Words16(0, tables));
        s.Write(BigEndian.Words16(0, firstLength, 0x0001, firstPairs, 0, 0, 0));
        for (int p = 0; p < firstPairs; p++)
        {
            s.Write(BigEndian.Words16(1 + (p * 7), 2, -50));
        }

        s.Write(BigEndian.Words16(0, 14 + 6, 0x0001, 1, 0, 0, 0));
        s.Write(BigEndian.Words16(5, 6, -30));
        return s.ToArray();
    }

    /// <summary>A face of ten glyphs of advance 500 with the given character map subtable and, when given, a kern table.</summary>
    private static byte[] Font(byte[] cmapSubtable, byte[]? kern = null)
    {
        var head = new byte[54];
        BigEndian.Put16(head, 18, 1000);
        var hhea = new byte[36];
        BigEndian.Put16(hhea, 4, 800);
        BigEndian.Put16(hhea, 6, -200);
        BigEndian.Put16(hhea, 34, Glyphs);
        var maxp = new byte[6];
        BigEndian.Put16(maxp, 4, Glyphs);
        var hmtx = new byte[Glyphs * 4];
        for (int g = 0; g < Glyphs; g++)
        {
            BigEndian.Put16(hmtx, g * 4, 500);
        }

        byte[] cmap = [.. BigEndian.Words16(0, 1, 3, 1, 0, 12), .. cmapSubtable];
        var tables = new List<(string Tag, byte[] Body)> { ("head", head), ("hhea", hhea), ("maxp", maxp), ("hmtx", hmtx), ("cmap", cmap) };
        if (kern != null)
        {
            tables.Add(("kern", kern));
        }

        return SfntWriter.Font(tables);
    }
}
