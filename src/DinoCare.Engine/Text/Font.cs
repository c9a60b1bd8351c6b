namespace DinoCare.Engine.Text;

/// <summary>
/// A font as texts use it: a primary face followed by fallback faces. Each code point is drawn by the
/// first face of the chain that has a glyph for it (the primary face when none has). Line metrics come
/// from the primary face. Lookups are cached; a font is used on the main thread only.
/// </summary>
public sealed class Font
{
    private readonly TrueTypeFont[] _faces;
    private readonly Dictionary<int, int> _faceOfCodePoint = [];

    /// <summary>A font named <paramref name="name"/> over <paramref name="faces"/> (at least one, primary first).</summary>
    public Font(string name, IReadOnlyList<TrueTypeFont> faces)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(faces);
        if (faces.Count == 0)
        {
            throw new ArgumentException("A font needs at least one face.", nameof(faces));
        }

        Name = name;
        _faces = [.. faces];
    }

    public string Name { get; }

    /// <summary>The chain of faces, primary first.</summary>
    public IReadOnlyList<TrueTypeFont> Faces => _faces;

    public TrueTypeFont Primary => _faces[0];

    /// <summary>Distance from the baseline to the top of a line, for an em of <paramref name="size"/>.</summary>
    public float AscenderFor(float size) => Primary.Ascender * Primary.ScaleForSize(size);

    /// <summary>Distance from the baseline to the bottom of a line (positive), for an em of <paramref name="size"/>.</summary>
    public float DescenderFor(float size) => -Primary.Descender * Primary.ScaleForSize(size);

    /// <summary>Baseline-to-baseline distance for an em of <paramref name="size"/> (line spacing 1).</summary>
    public float LineHeightFor(float size) =>
        (Primary.Ascender - Primary.Descender + Primary.LineGap) * Primary.ScaleForSize(size);

    /// <summary>Index in <see cref="Faces"/> of the face that draws <paramref name="codePoint"/>.</summary>
    public int FaceIndexOf(int codePoint)
    {
        if (_faceOfCodePoint.TryGetValue(codePoint, out int index))
        {
            return index;
        }

        index = 0;
        for (int i = 0; i < _faces.Length; i++)
        {
            if (_faces[i].HasGlyph(codePoint))
            {
                index = i;
                break;
            }
        }

        _faceOfCodePoint[codePoint] = index;
        return index;
    }

    /// <summary>True when some face of the chain has a glyph for <paramref name="codePoint"/>.</summary>
    public bool Covers(int codePoint) => _faces[FaceIndexOf(codePoint)].HasGlyph(codePoint);

    /// <summary>Advance of <paramref name="codePoint"/> for an em of <paramref name="size"/>.</summary>
    public float AdvanceOf(int codePoint, float size)
    {
        var face = _faces[FaceIndexOf(codePoint)];
        return face.AdvanceWidth(face.GlyphIndex(codePoint)) * face.ScaleForSize(size);
    }

    public override string ToString() => $"Font({Name})";
}
