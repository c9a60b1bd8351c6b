using System.Text.Encodings.Web;
using System.Text.Json;

namespace DinoCare.Content.Tables;

/// <summary>
/// The game's data tables: each a JSON array of records in a file named after the table ("dino_index.json"),
/// written the same byte for byte on every run (stable order, UTF-8 without byte-order mark, Chinese as is).
/// </summary>
public static class DataTables
{
    /// <summary>The tables in the order the game loads them: kinds, weights, the eleven action tables, texts, QR codes.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "dino_index", "dino_ani_weight", "main_dino_player", "main_dino_self", "main_dino_fight",
        "nursery_loyalty", "nursery_vitality", "nursery_prompt_player", "nursery_eat", "nursery_not_eat",
        "nursery_play_ball", "nursery_play_rope", "nursery_qte_fight", "language", "qrcode",
    ];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Every table as its JSON file's bytes, by table name, in <see cref="Names"/> order.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> Build() =>
        Names.Select(n => new KeyValuePair<string, byte[]>(n, Encode(RowsOf(n)))).ToList();

    /// <summary>Writes every table to <paramref name="dataDir"/> as name + ".json"; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var files = new List<string>();
        foreach (var (name, bytes) in Build())
        {
            var file = Path.Combine(dataDir, name + ".json");
            File.WriteAllBytes(file, bytes);
            files.Add(file);
        }

        return files;
    }

    private static List<TableRow> RowsOf(string name) => name switch
    {
        "dino_index" => AnimationTables.DinoIndex(),
        "dino_ani_weight" => AnimationTables.Weights(),
        "main_dino_player" => AnimationTables.MainPlayer(),
        "main_dino_self" => AnimationTables.MainSelf(),
        "main_dino_fight" => AnimationTables.MainFight(),
        "nursery_loyalty" => AnimationTables.NurseryLoyalty(),
        "nursery_vitality" => AnimationTables.NurseryVitality(),
        "nursery_prompt_player" => AnimationTables.NurseryPromptPlayer(),
        "nursery_eat" => AnimationTables.NurseryEat(),
        "nursery_not_eat" => AnimationTables.NurseryNotEat(),
        "nursery_play_ball" => AnimationTables.NurseryPlayBall(),
        "nursery_play_rope" => AnimationTables.NurseryPlayRope(),
        "nursery_qte_fight" => AnimationTables.NurseryQteFight(),
        "language" => LanguageTexts.Rows(),
        "qrcode" => QrCodes.Rows(),
        _ => throw new ArgumentException($"unknown table '{name}'", nameof(name)),
    };

    private static byte[] Encode(List<TableRow> rows)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartArray();
            foreach (var row in rows)
            {
                row.Write(w);
            }

            w.WriteEndArray();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
