using System.Buffers.Binary;

namespace DinoCare.Engine.Text;

/// <summary>
/// The metrics of one TrueType or OpenType face read from its file: units per em, the horizontal header's
/// ascender, descender and line gap, each glyph's advance, the character map (formats 4 and 12) and, when the
/// face has an old-style kern table, its pairs, and the weight class of its OS/2 table. Outlines are not read:
/// the drawing backend rasterises glyphs from <see cref="Data"/>. A face can also stand for a heavier weight
/// than its file draws (<see cref="Emboldened"/>): its glyphs are then thickened when drawn and every advance
/// grows by the same width. Instances are immutable and may be shared between threads.
/// </summary>
public sealed class TrueTypeFont
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeVersion = 0x4F54544F; // "OTTO"
    private const int TableRecordSize = 16;

    /// <summary>
    /// Largest font file read, in bytes. The game's faces are at most about 4 MB (the CJK face); a font is
    /// held whole in memory for the rasteriser.
    /// </summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>Size of a kern subtable's header, and of a format 0 subtable's header before its pairs, in bytes.</summary>
    private const int KernSubtableHeader = 6;

    private const int KernFormat0Header = 14;

    private const int KernPairSize = 6;

    /// <summary>The weight class of a face without an OS/2 table (regular).</summary>
    public const int RegularWeight = 400;

    private readonly byte[] _data;
    private readonly ushort[] _advances;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;
    private readonly Dictionary<uint, short> _kerning = [];
    private readonly TrueTypeFont? _regular;
    private readonly int _loca = -1;
    private readonly bool _longLoca;

    /// <summary>
    /// Reads the face in <paramref name="data"/>. Throws <see cref="InvalidDataException"/> for a file that is
    /// not a single TrueType/OpenType face, is over <see cref="MaxFileBytes"/>, lacks one of the tables head,
    /// hhea, maxp, hmtx and cmap, has a table or character map subtable that runs past the file, or whose character map has neither a format 4 nor a format 12 Unicode subtable. A face that
    /// opens answers every lookup without throwing: what its tables do not hold is glyph 0 or no kerning (a kern
    /// subtable that does not fit its table ends the reading of kerning).
    /// </summary>
    public TrueTypeFont(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        _data = data;
        if (data.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"Font '{name}' is over {MaxFileBytes} bytes.");
        }

        try
        {
            uint version = U32(0);
            if (version != TrueTypeVersion && version != OpenTypeVersion)
            {
                throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType face.");
            }

            int head = FindTable("head");
            int hhea = FindTable("hhea");
            int maxp = FindTable("maxp");
            int hmtx = FindTable("hmtx");
            int cmap = FindTable("cmap");
            UnitsPerEm = U16(head + 18);
            if (UnitsPerEm == 0)
            {
                throw new InvalidDataException($"Font '{name}' has zero units per em.");
            }

            Ascender = S16(hhea + 4);
            Descender = S16(hhea + 6);
            LineGap = S16(hhea + 8);
            int metricCount = U16(hhea + 34);
            GlyphCount = U16(maxp + 4);
            _advances = new ushort[Math.Max(metricCount, 1)];
            for (int i = 0; i < metricCount; i++)
            {
                _advances[i] = U16(hmtx + (i * 4));
            }

            (_cmapOffset, _cmapFormat) = PickCharacterMap(cmap);
            // The glyph location table tells blank glyphs; one too short for the glyph count is not used.
            int loca = FindTable("loca", required: false);
            _longLoca = S16(head + 50) != 0;
            _loca = loca >= 0 && loca + ((GlyphCount + 1L) * (_longLoca ? 4 : 2)) <= _data.Length ? loca : -1;
            int os2 = FindTable("OS/2", required: false);
            Weight = os2 >= 0 && os2 + 6 <= _data.Length ? U16(os2 + 4) : RegularWeight;
            int kern = FindTable("kern", required: false);
            if (kern >= 0)
            {
                ReadKerning(kern, TableEnd(kern));
            }
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"Font '{name}' is truncated.", e);
        }
        catch (IndexOutOfRangeException e)
        {
            throw new InvalidDataException($"Font '{name}' is truncated.", e);
        }
    }

    // The same face drawn heavier: everything read from the file is shared with the regular face.
    private TrueTypeFont(TrueTypeFont regular, int extraAdvance)
    {
        _regular = regular;
        _data = regular._data;
        _advances = regular._advances;
        _cmapOffset = regular._cmapOffset;
        _cmapFormat = regular._cmapFormat;
        _kerning = regular._kerning;
        _loca = regular._loca;
        _longLoca = regular._longLoca;
        Name = regular.Name;
        UnitsPerEm = regular.UnitsPerEm;
        Ascender = regular.Ascender;
        Descender = regular.Descender;
        LineGap = regular.LineGap;
        GlyphCount = regular.GlyphCount;
        Weight = regular.Weight;
        ExtraAdvance = extraAdvance;
    }

    /// <summary>The face's name in the font library (its file name without ending).</summary>
    public string Name { get; }

    /// <summary>The whole font file, for the backend's rasteriser.</summary>
    public ReadOnlyMemory<byte> Data => _data;

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Horizontal header ascender in design units (above the baseline, positive).</summary>
    public int Ascender { get; }

    /// <summary>Horizontal header descender in design units (below the baseline, negative).</summary>
    public int Descender { get; }

    /// <summary>Horizontal header line gap in design units.</summary>
    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>The weight class of the file's outlines (OS/2 usWeightClass: 400 regular, 700 bold).</summary>
    public int Weight { get; }

    /// <summary>
    /// Design units the advance of every glyph with an outline gains because the glyphs are drawn thickened by
    /// that width (half of it on each side of each stroke); 0 for a face drawn as its file has it. Blank glyphs
    /// (the space) keep their width.
    /// </summary>
    public int ExtraAdvance { get; }

    /// <summary>
    /// How much wider than the file's outlines the glyphs are drawn, as a fraction of the em
    /// (<see cref="ExtraAdvance"/> / <see cref="UnitsPerEm"/>); 0 for a face drawn as its file has it.
    /// </summary>
    public float Emboldening => ExtraAdvance / (float)UnitsPerEm;

    /// <summary>The face drawn as its file has it: this face itself unless it is an emboldened one.</summary>
    public TrueTypeFont Regular => _regular ?? this;

    /// <summary>Number of kerning pairs read from the kern table (0 when the face has none).</summary>
    public int KerningPairCount => _kerning.Count;

    /// <summary>Reads the face stored in <paramref name="path"/>, named after the file without its ending.</summary>
    public static TrueTypeFont FromFile(string path) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>
    /// This face drawn heavier: each glyph thickened by <paramref name="emboldening"/> of the em in all (rounded
    /// to whole design units, at least one), every advance grown by the same width. The result shares this
    /// face's tables; emboldening an emboldened face starts again from the regular one.
    /// </summary>
    public TrueTypeFont Emboldened(float emboldening)
    {
        if (!float.IsFinite(emboldening) || emboldening <= 0f || emboldening > 0.5f)
        {
            throw new ArgumentOutOfRangeException(nameof(emboldening), emboldening, "Emboldening is a fraction of the em in (0, 0.5].");
        }

        int extra = Math.Max(1, (int)MathF.Round(emboldening * UnitsPerEm));
        return new TrueTypeFont(Regular, extra);
    }

    /// <summary>The glyph for a Unicode code point, or 0 (the missing glyph) when the face has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (codePoint < 0)
        {
            return 0;
        }

        return _cmapFormat == 12 ? LookupFormat12(codePoint) : LookupFormat4(codePoint);
    }

    /// <summary>True when the face maps <paramref name="codePoint"/> to a real glyph.</summary>
    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>
    /// Advance width of a glyph in design units, with <see cref="ExtraAdvance"/> when it has an outline; glyphs
    /// past the last metric share its advance.
    /// </summary>
    public int AdvanceWidth(int glyph)
    {
        if (glyph < 0)
        {
            return 0;
        }

        int advance = _advances[Math.Min(glyph, _advances.Length - 1)];
        return ExtraAdvance != 0 && HasOutline(glyph) ? advance + ExtraAdvance : advance;
    }

    /// <summary>
    /// False for a glyph that draws nothing (an empty entry of the glyph location table, as for the space);
    /// true for any other, and for every glyph of a face without that table.
    /// </summary>
    public bool HasOutline(int glyph)
    {
        if (_loca < 0 || glyph < 0 || glyph >= GlyphCount)
        {
            return _loca < 0 && glyph >= 0;
        }

        long start;
        long end;
        if (_longLoca)
        {
            start = U32(_loca + (glyph * 4));
            end = U32(_loca + ((glyph + 1) * 4));
        }
        else
        {
            start = U16(_loca + (glyph * 2));
            end = U16(_loca + ((glyph + 1) * 2));
        }

        return end > start;
    }

    /// <summary>Kerning between two glyphs in design units (0 when the face has no pair for them).</summary>
    public int Kerning(int leftGlyph, int rightGlyph) =>
        _kerning.Count == 0 ? 0 : _kerning.GetValueOrDefault(((uint)leftGlyph << 16) | (uint)(rightGlyph & 0xFFFF));

    /// <summary>Scale from design units to pixels (or layout units) for an em of <paramref name="size"/>.</summary>
    public float ScaleForSize(float size) => size / UnitsPerEm;

    public override string ToString() => ExtraAdvance == 0 ? $"TrueTypeFont({Name})" : $"TrueTypeFont({Name}, emboldened {Emboldening:0.###} em)";

    private ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset, 2));

    private short S16(int offset) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(offset, 2));

    private uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset, 4));

    private int FindTable(string tag, bool required = true)
    {
        uint wanted = ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (i * TableRecordSize);
            if (U32(record) == wanted)
            {
                long offset = U32(record + 8);
                long length = U32(record + 12);
                if (offset >= _data.Length || offset + length > _data.Length)
                {
                    throw new InvalidDataException($"Font '{Name}' table '{tag}' lies outside the file.");
                }

                return (int)offset;
            }
        }

        return required ? throw new InvalidDataException($"Font '{Name}' has no '{tag}' table.") : -1;
    }

    // The end of the table that starts at offset, from its record (FindTable has checked that it lies inside the file).
    private int TableEnd(int offset)
    {
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (i * TableRecordSize);
            if (U32(record + 8) == (uint)offset)
            {
                return (int)(offset + U32(record + 12));
            }
        }

        return _data.Length;
    }

    // Prefers a full-range format 12 subtable, then a BMP format 4 subtable, among the Unicode encodings.
    private (int Offset, int Format) PickCharacterMap(int cmap)
    {
        int count = U16(cmap + 2);
        int best4 = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(record);
            int encoding = U16(record + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            long at = cmap + (long)U32(record + 4);
            if (at + 2 > _data.Length)
            {
                throw new InvalidDataException($"Font '{Name}' has a character map subtable outside the file.");
            }

            int offset = (int)at;
            int format = U16(offset);
            if (format == 12)
            {
                CheckFormat12(offset);
                return (offset, 12);
            }

            if (format == 4 && best4 < 0)
            {
                CheckFormat4(offset);
                best4 = offset;
            }
        }

        return best4 >= 0 ? (best4, 4) : throw new InvalidDataException($"Font '{Name}' has no Unicode character map of format 4 or 12.");
    }

    // The segment arrays must lie inside the file and end with at least one segment (the final 0xFFFF one).
    private void CheckFormat4(int t)
    {
        int segCount = U16(t + 6) / 2;
        if (segCount == 0 || t + 16L + (segCount * 8L) > _data.Length)
        {
            throw new InvalidDataException($"Font '{Name}' has a format 4 character map that runs past the file.");
        }
    }

    private void CheckFormat12(int t)
    {
        long groups = U32(t + 12);
        if (t + 16L + (groups * 12) > _data.Length)
        {
            throw new InvalidDataException($"Font '{Name}' has a format 12 character map that runs past the file.");
        }
    }

    // A glyph id the face does not have reads as the missing glyph.
    private int KnownGlyph(long glyph) => glyph > 0 && glyph < GlyphCount ? (int)glyph : 0;

    private int LookupFormat4(int codePoint)
    {
        if (codePoint > 0xFFFF)
        {
            return 0;
        }

        int t = _cmapOffset;
        int segCount = U16(t + 6) / 2;
        int ends = t + 14;
        int starts = ends + (segCount * 2) + 2;
        int deltas = starts + (segCount * 2);
        int rangeOffsets = deltas + (segCount * 2);
        int lo = 0;
        int hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(ends + (mid * 2)) < codePoint)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        int start = U16(starts + (lo * 2));
        if (codePoint < start || codePoint > U16(ends + (lo * 2)))
        {
            return 0;
        }

        int delta = S16(deltas + (lo * 2));
        int rangeOffsetAt = rangeOffsets + (lo * 2);
        int rangeOffset = U16(rangeOffsetAt);
        if (rangeOffset == 0)
        {
            return KnownGlyph((codePoint + delta) & 0xFFFF);
        }

        int glyphAt = rangeOffsetAt + rangeOffset + ((codePoint - start) * 2);
        if (glyphAt + 2 > _data.Length)
        {
            return 0;
        }

        int glyph = U16(glyphAt);
        return glyph == 0 ? 0 : KnownGlyph((glyph + delta) & 0xFFFF);
    }

    private int LookupFormat12(int codePoint)
    {
        int t = _cmapOffset;
        int groups = (int)U32(t + 12); // checked against the file's length when the face was read
        int lo = 0;
        int hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = t + 16 + (mid * 12);
            uint start = U32(g);
            uint end = U32(g + 4);
            if ((uint)codePoint < start)
            {
                hi = mid - 1;
            }
            else if ((uint)codePoint > end)
            {
                lo = mid + 1;
            }
            else
            {
                return KnownGlyph(U32(g + 8) + (long)((uint)codePoint - start));
            }
        }

        return 0;
    }

    // Only horizontal format 0 subtables of the version 0 table; other kinds of kerning are ignored. Each subtable
    // must lie inside the table and take at least its header, so reading takes time in proportion to the table;
    // at the first one that does not, the rest of the table is ignored. A format 0 subtable spans its pairs even
    // where its 16-bit length field could not say so (large tables overflow it).
    private void ReadKerning(int kern, int end)
    {
        if (kern + 4 > end || U16(kern) != 0)
        {
            return;
        }

        int tables = U16(kern + 2);
        int at = kern + 4;
        for (int i = 0; i < tables && at + KernFormat0Header <= end; i++)
        {
            int length = U16(at + 2);
            int coverage = U16(at + 4);
            bool horizontal = (coverage & 1) != 0;
            int format = coverage >> 8;
            int pairs = format == 0 ? U16(at + 6) : 0;
            int size = format == 0 ? Math.Max(length, KernFormat0Header + (pairs * KernPairSize)) : length;
            if (size < KernSubtableHeader || at + (long)size > end)
            {
                return;
            }

            if (horizontal && format == 0)
            {
                for (int p = 0; p < pairs; p++)
                {
                    int pair = at + KernFormat0Header + (p * KernPairSize);
                    _kerning[((uint)U16(pair) << 16) | U16(pair + 2)] = S16(pair + 4);
                }
            }

            at += size;
        }
    }
}
