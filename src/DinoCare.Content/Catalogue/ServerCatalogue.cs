using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using DinoCare.Content.Announcement;
using DinoCare.Content.Props;
using DinoCare.Content.Tables;
using DinoCare.Content.Worlds;

namespace DinoCare.Content.Catalogue;

/// <summary>
/// The game server's catalogue, "catalogue.json" at the top of the content folder: the scenes (the splash
/// bundle "Loading" when it was built, and the world bundle "R6B2"), the twelve dinosaur kinds with their
/// species bundle, the treats, the toys and the mini-game outcomes, each with its bundle's path, size and
/// modification time, plus its MD5 for checking, and the announcement pictures of the two languages ("announcements",
/// paths in the folder, empty when not built). Every bundle it lists gets the same fixed modification time,
/// so the catalogue, like the bundles, is the same on every build.
/// </summary>
public static class ServerCatalogue
{
    public const string FileName = "catalogue.json";

    /// <summary>The version of the catalogue format the server reads.</summary>
    public const int Version = 1;

    /// <summary>The modification time of every listed bundle: 2025-01-01T00:00:00Z, in Unix seconds.</summary>
    public const long FileTime = 1735689600;

    /// <summary>The splash bundle's id.</summary>
    public const string Loading = "Loading";

    private static readonly JsonWriterOptions Options = new() { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly string[] KindCharacters = ["敏捷", "温和", "霸气", "倔强"];

    /// <summary>Which treats (by slot) each species eats: meat-eaters take meat and eggs, plant-eaters ferns and eggs.</summary>
    private static readonly int[][] SpeciesTreats = [[0, 1], [1, 2], [0, 1], [1, 2]];

    /// <summary>Writes the catalogue for the bundles already in <paramref name="outputFolder"/>; returns it as a built file.</summary>
    /// <exception cref="FileNotFoundException">A bundle the catalogue must list is missing.</exception>
    public static BuiltFile Write(string outputFolder)
    {
        var bytes = Build(outputFolder);
        return ContentFiles.Write(outputFolder, FileName, bytes);
    }

    /// <summary>The catalogue's bytes for the bundles in <paramref name="outputFolder"/>, stamping each with <see cref="FileTime"/>.</summary>
    public static byte[] Build(string outputFolder)
    {
        var entries = new Dictionary<string, CatalogueEntry>(StringComparer.Ordinal);
        CatalogueEntry Entry(string path)
        {
            if (!entries.TryGetValue(path, out var entry))
            {
                var full = Path.Combine(outputFolder, path);
                var bytes = File.ReadAllBytes(full);
                File.SetLastWriteTimeUtc(full, DateTimeOffset.FromUnixTimeSeconds(FileTime).UtcDateTime);
                entry = new CatalogueEntry(path, bytes.LongLength, Convert.ToHexStringLower(MD5.HashData(bytes)), FileTime);
                entries[path] = entry;
            }

            return entry;
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);

            w.WriteStartArray("scenes");
            foreach (var scene in new[] { Loading, WorldNames.Bundle })
            {
                if (scene == Loading && !File.Exists(Path.Combine(outputFolder, Loading)))
                {
                    continue;
                }

                w.WriteStartObject();
                w.WriteString("id", scene);
                w.WriteString("name", scene);
                WriteFile(w, Entry(scene));
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartArray("kinds");
            foreach (var kind in DinoKind.All)
            {
                w.WriteStartObject();
                w.WriteString("id", KindId(kind.Fossil, kind.Gene));
                w.WriteString("name", kind.DisplayName);
                w.WriteString("main_type", kind.Fossil.ToString(CultureInfo.InvariantCulture));
                w.WriteString("sub_type", kind.Gene.ToString(CultureInfo.InvariantCulture));
                w.WriteString("character", KindCharacters[kind.Fossil]);
                w.WriteString("introduce", kind.DisplayName);
                w.WriteStartArray("food_ids");
                foreach (var t in SpeciesTreats[kind.Fossil])
                {
                    w.WriteStringValue(PropIds.Treats[t]);
                }

                w.WriteEndArray();
                w.WriteStartArray("toy_ids");
                foreach (var id in PropIds.Toys)
                {
                    w.WriteStringValue(id);
                }

                w.WriteEndArray();
                WriteFile(w, Entry(kind.Fossil.ToString(CultureInfo.InvariantCulture)));
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartArray("props");
            for (int i = 0; i < PropIds.Treats.Count; i++)
            {
                WriteProp(w, PropIds.Treats[i], "treat", PropIds.TreatNames[i], Entry(PropIds.Treats[i]));
            }

            for (int i = 0; i < PropIds.Toys.Count; i++)
            {
                WriteProp(w, PropIds.Toys[i], "toy", PropIds.ToyNames[i], Entry(PropIds.Toys[i]));
            }

            w.WriteEndArray();

            w.WriteStartArray("mini_games");
            foreach (var (id, type, level) in PropIds.MiniGames)
            {
                w.WriteStartObject();
                w.WriteString("id", id);
                w.WriteString("type", type);
                w.WriteString("level", level);
                w.WriteString("name", type + level);
                WriteFile(w, Entry(id));
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartObject("announcements");
            foreach (var language in new[] { "zh", "en" })
            {
                var picture = AnnouncementPictures.PathOf(language);
                w.WriteString(language, File.Exists(Path.Combine(outputFolder, picture)) ? Entry(picture).Path : "");
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The id of the kind of species <paramref name="fossil"/> and gene <paramref name="gene"/>, e.g. "kind-2-1".</summary>
    public static string KindId(int fossil, int gene) => string.Create(CultureInfo.InvariantCulture, $"kind-{fossil}-{gene}");

    private static void WriteProp(Utf8JsonWriter w, string id, string kind, string name, CatalogueEntry file)
    {
        w.WriteStartObject();
        w.WriteString("id", id);
        w.WriteString("kind", kind);
        w.WriteString("name", name);
        w.WriteString("introduce", "");
        WriteFile(w, file);
        w.WriteEndObject();
    }

    private static void WriteFile(Utf8JsonWriter w, CatalogueEntry file)
    {
        w.WriteStartObject("file");
        w.WriteString("path", file.Path);
        w.WriteNumber("size", file.Size);
        w.WriteNumber("mtime", file.Mtime);
        w.WriteString("md5", file.Md5);
        w.WriteEndObject();
    }
}
