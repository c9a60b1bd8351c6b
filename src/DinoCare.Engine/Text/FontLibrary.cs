using DinoCare.Engine.Content;

namespace DinoCare.Engine.Text;

/// <summary>
/// Fonts by name from a folder of font files (the built-in store's "Fonts/" folder by default). A name is a
/// file name without its ending (".ttf" or ".otf"); the font's chain is that face followed by the library's
/// fallback faces, in order, leaving out the face itself. A name with no file gives the default font, with one
/// warning per name. Faces and fonts are read once and kept. Used on the main thread.
/// <para>
/// Names can also be aliases of chains (<see cref="Aliases"/>). An alias whose chain holds the flag "@bold"
/// asks for bold text: each face of its chain whose file is lighter than semi-bold (Droid Sans Fallback has
/// one weight only) is drawn emboldened by <see cref="SyntheticBoldEmboldening"/>, so that its glyphs match
/// the bold Latin face beside them. Flags are not face names, so code that reads the chains as face names
/// only finds no file for them and skips them. A font named after a bold face file ("NotoSans-Bold") asks for
/// bold in the same way: its fallback faces are drawn bold.
/// </para>
/// </summary>
public sealed class FontLibrary
{
    /// <summary>The Latin face texts use unless they name another.</summary>
    public const string DefaultFontName = "NotoSans-Regular";

    /// <summary>The bold Latin face.</summary>
    public const string BoldFontName = "NotoSans-Bold";

    /// <summary>The face that draws Chinese (it has no Latin glyphs of its own).</summary>
    public const string ChineseFontName = "DroidSansFallbackFull";

    /// <summary>The flag in an alias's chain that asks for bold text.</summary>
    public const string BoldFlag = "@bold";

    /// <summary>Faces at least this heavy (OS/2 weight class) count as bold and are never emboldened.</summary>
    public const int SemiBoldWeight = 600;

    /// <summary>
    /// How much wider than their outlines the glyphs of a face without a bold weight are drawn in a bold alias,
    /// as a fraction of the em: about the difference between the strokes of the regular and bold Latin faces.
    /// </summary>
    public const float SyntheticBoldEmboldening = 1f / 20f;

    private static readonly string[] FileEndings = [".ttf", ".otf"];
    private static readonly Lazy<FontLibrary> BuiltInLibrary = new(() =>
        new FontLibrary(Path.Combine(BuiltInResources.Default.RootFolder, "Fonts")));

    private readonly Dictionary<string, TrueTypeFont?> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly string[] _fallbacks;
    private readonly Dictionary<TrueTypeFont, TrueTypeFont> _emboldened = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, string[]>? _aliases;
    private HashSet<string>? _boldAliases;

    /// <summary>
    /// A library over <paramref name="folder"/> whose fonts fall back, in order, to <paramref name="fallbackNames"/>
    /// (by default the Latin face, then the Chinese face).
    /// </summary>
    public FontLibrary(string folder, IReadOnlyList<string>? fallbackNames = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _fallbacks = fallbackNames == null ? [DefaultFontName, ChineseFontName] : [.. fallbackNames];
    }

    /// <summary>The library over the built-in store beside the executable.</summary>
    public static FontLibrary BuiltIn => BuiltInLibrary.Value;

    public string Folder { get; }

    /// <summary>
    /// Font names that stand for a chain of faces, read from "aliases.json" in the folder
    /// (<c>{"cn_regular": ["DroidSansFallbackFull", "NotoSans-Regular"], "cn_medium": ["DroidSansFallbackFull",
    /// "NotoSans-Bold", "@bold"], ...}</c>), each with its face names only (flags left out); empty when there is none.
    /// </summary>
    public IReadOnlyDictionary<string, string[]> Aliases
    {
        get
        {
            EnsureAliases();
            return _aliases!;
        }
    }

    /// <summary>True when <paramref name="name"/> is an alias that asks for bold text (its chain holds <see cref="BoldFlag"/>).</summary>
    public bool IsBoldAlias(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureAliases();
        return _boldAliases!.Contains(name);
    }

    /// <summary>
    /// <paramref name="face"/> as a bold text draws it: the face itself when its file is at least semi-bold,
    /// else the face emboldened by <see cref="SyntheticBoldEmboldening"/> (one instance per face, so that
    /// every bold alias shares its glyphs).
    /// </summary>
    public TrueTypeFont BoldOf(TrueTypeFont face)
    {
        ArgumentNullException.ThrowIfNull(face);
        face = face.Regular;
        if (face.Weight >= SemiBoldWeight)
        {
            return face;
        }

        if (!_emboldened.TryGetValue(face, out var bold))
        {
            bold = face.Emboldened(SyntheticBoldEmboldening);
            _emboldened[face] = bold;
        }

        return bold;
    }

    /// <summary>The face stored as <paramref name="name"/>, or null when there is no such file or it cannot be read.</summary>
    public TrueTypeFont? GetFace(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_faces.TryGetValue(name, out var face))
        {
            return face;
        }

        face = null;
        if (name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal))
        {
            foreach (var ending in FileEndings)
            {
                var path = Path.Combine(Folder, name + ending);
                if (!File.Exists(path))
                {
                    continue;
                }

                try
                {
                    face = TrueTypeFont.FromFile(path);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"Font '{name}' cannot be read: {e.Message}");
                }

                break;
            }
        }

        _faces[name] = face;
        return face;
    }

    /// <summary>
    /// The font named <paramref name="name"/> with the fallback chain; the default font when the name has no
    /// face. Throws <see cref="InvalidOperationException"/> when not even the default font's faces exist.
    /// </summary>
    public Font Get(string? name)
    {
        name = string.IsNullOrEmpty(name) ? DefaultFontName : name;
        if (_fonts.TryGetValue(name, out var font))
        {
            return font;
        }

        var primary = GetFace(name);
        if (primary == null && Aliases.TryGetValue(name, out var chain))
        {
            bool bold = IsBoldAlias(name);
            var aliased = new List<TrueTypeFont>();
            foreach (var faceName in chain.Concat(_fallbacks))
            {
                var face = GetFace(faceName);
                if (face != null && !aliased.Exists(f => ReferenceEquals(f.Regular, face)))
                {
                    aliased.Add(bold ? BoldOf(face) : face);
                }
            }

            if (aliased.Count > 0)
            {
                font = new Font(name, aliased);
                _fonts[name] = font;
                return font;
            }
        }

        if (primary == null && name != DefaultFontName)
        {
            EngineLog.Warning($"Font '{name}' is not in '{Folder}'; using {DefaultFontName}.");
            font = Get(DefaultFontName);
            _fonts[name] = font;
            return font;
        }

        var faces = new List<TrueTypeFont>();
        if (primary != null)
        {
            faces.Add(primary);
        }

        // A bold face asks for bold: its fallbacks draw bold too, emboldened where their files are lighter.
        bool boldFace = primary != null && primary.Weight >= SemiBoldWeight;
        foreach (var fallback in _fallbacks)
        {
            var face = fallback == name ? null : GetFace(fallback);
            if (face != null && !faces.Exists(f => ReferenceEquals(f.Regular, face)))
            {
                faces.Add(boldFace ? BoldOf(face) : face);
            }
        }

        if (faces.Count == 0)
        {
            throw new InvalidOperationException($"No font files in '{Folder}'.");
        }

        font = new Font(name, faces);
        _fonts[name] = font;
        return font;
    }

    private static bool IsFlag(string entry) => entry.StartsWith('@');

    private void EnsureAliases()
    {
        if (_aliases != null)
        {
            return;
        }

        var read = ReadAliases();
        var aliases = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var bold = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (alias, entries) in read)
        {
            if (entries == null)
            {
                EngineLog.Error($"Font alias '{alias}' in '{Path.Combine(Folder, AliasFileName)}' has no chain; left out.");
                continue;
            }

            aliases[alias] = [.. entries.Where(e => e != null && !IsFlag(e))];
            foreach (var flag in entries.Where(e => e != null && IsFlag(e)))
            {
                if (flag == BoldFlag)
                {
                    bold.Add(alias);
                }
                else
                {
                    EngineLog.Warning($"Font alias '{alias}' has the unknown flag '{flag}'; ignored.");
                }
            }
        }

        _boldAliases = bold;
        _aliases = aliases;
    }

    private Dictionary<string, string[]> ReadAliases()
    {
        var path = Path.Combine(Folder, AliasFileName);
        if (!File.Exists(path))
        {
            return new Dictionary<string, string[]>(StringComparer.Ordinal);
        }

        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllBytes(path))
                ?? new Dictionary<string, string[]>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Font aliases '{path}' cannot be read: {e.Message}");
            return new Dictionary<string, string[]>(StringComparer.Ordinal);
        }
    }

    /// <summary>Name of the file of font aliases in the fonts folder.</summary>
    public const string AliasFileName = "aliases.json";
}
