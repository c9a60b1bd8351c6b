using DinoCare.Engine.Content;

namespace DinoCare.Engine.Text;

/// <summary>
/// Fonts by name from a folder of font files (the built-in store's "Fonts/" folder by default). A name is a
/// file name without its ending (".ttf" or ".otf"); the font's chain is that face followed by the library's
/// fallback faces, in order, leaving out the face itself. A name with no file gives the default font, with one
/// warning per name. Faces and fonts are read once and kept. Used on the main thread.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>The Latin face texts use unless they name another.</summary>
    public const string DefaultFontName = "NotoSans-Regular";

    /// <summary>The bold Latin face.</summary>
    public const string BoldFontName = "NotoSans-Bold";

    /// <summary>The face that draws Chinese (it has no Latin glyphs of its own).</summary>
    public const string ChineseFontName = "DroidSansFallbackFull";

    private static readonly string[] _fileEndings = [".ttf", ".otf"];
    private static readonly Lazy<FontLibrary> _builtIn = new(() =>
        new FontLibrary(Path.Combine(BuiltInResources.Default.RootFolder, "Fonts")));

    private readonly Dictionary<string, TrueTypeFont?> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly string[] _fallbacks;
    private Dictionary<string, string[]>? _aliases;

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
    public static FontLibrary BuiltIn => _builtIn.Value;

    public string Folder { get; }

    /// <summary>
    /// Font names that stand for a chain of faces, read from "aliases.json" in the folder
    /// (<c>{"cn_regular": ["DroidSansFallbackFull", "NotoSans-Regular"], ...}</c>); empty when there is none.
    /// </summary>
    public IReadOnlyDictionary<string, string[]> Aliases => _aliases ??= ReadAliases();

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
            foreach (var ending in _fileEndings)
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
            var aliased = new List<TrueTypeFont>();
            foreach (var faceName in chain.Concat(_fallbacks))
            {
                var face = GetFace(faceName);
                if (face != null && !aliased.Contains(face))
                {
                    aliased.Add(face);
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

        foreach (var fallback in _fallbacks)
        {
            var face = fallback == name ? null : GetFace(fallback);
            if (face != null && !faces.Contains(face))
            {
                faces.Add(face);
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
