/*
 * Checks the JSON tables that DataTables writes: their encoding, their record layout, and the
 * relations between rows that lookups by kind, level or text id depend on. The nested fixture
 * writes and parses the tables once for the whole class, and the tests query those rows by table
 * name. Schemas drives the layout test, while StepsOf brings the differently shaped action rows
 * into one stream of kind and step. Kinds are numbered from 1 to 12 throughout, except in the QR
 * code table, which holds a zero-based species and gene pair.
 */
using System.Text;
using System.Text.Json;
using DinoCare.Content.Tables;

namespace DinoCare.Content.Tests.Tables;

/// <summary>The written tables, read back the way the game reads them, against what the game looks up.</summary>
public sealed class DataTablesTests : IClassFixture<DataTablesTests.WrittenTables>
{
    /// <summary>
    /// Four species times three genes; loops over kinds run from 1 up to and including this number.
    /// </summary>
    private const int KindCount = 12;

    /// <summary>Language ids the screens ask for.</summary>
    private static readonly int[] UsedTextIds =
    [
        1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32,
        33, 34, 35, 36, 40, 41, 42, 43, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 60, 61, 62, 63, 65, 66, 67,
    ];

    /// <summary>Ids shown through the one-argument format call.</summary>
    private static readonly int[] FormatTextIds = [5, 14, 47, 58, 60, 65, 70, 112, 113, 114, 115, 116, 117, 118, 144, 202, 204, 206, 207, 208, 209, 210, 211, 212, 213, 214, 215, 311, 312, 313, 324, 325, 326, 327, 331];

    private readonly WrittenTables _tables;

    public DataTablesTests(WrittenTables tables) => _tables = tables;

    /// <summary>
    /// Maps each table to its members, written as "member:type" and separated by spaces. "step" is
    /// a single object with a name and a count, and "steps" is a non-empty array of such objects. A
    /// table added to DataTables needs an entry here too.
    /// </summary>
    public static TheoryData<string, string> Schemas => new()
    {
        { "dino_index", "index:int type:string gene:string personality:string dino_name:string" },
        { "dino_ani_weight", "index:int dino_name:string main_ani_weight:int nursery_ani_weight:int" },
        { "main_dino_player", "dino_index:int dino_name:string actions:steps" },
        { "main_dino_self", "dino_index:int dino_name:string actions:steps" },
        { "main_dino_fight", "dino_1:int dino_2:int actions_1:step actions_2:step" },
        { "nursery_loyalty", "dino_index:int dino_name:string min:int max:int actions:steps" },
        { "nursery_vitality", "dino_index:int dino_name:string min:int max:int actions:steps" },
        { "nursery_prompt_player", "dino_index:int dino_name:string actions:steps" },
        { "nursery_eat", "dino_index:int dino_name:string actions:step" },
        { "nursery_not_eat", "dino_index:int dino_name:string actions:step" },
        { "nursery_play_ball", "dino_index:int dino_name:string actions:steps" },
        { "nursery_play_rope", "dino_1:int dino_2:int player_win:int actions_1:step actions_2:step" },
        { "nursery_qte_fight", "dino_1:int dino_2:int player_win:int actions_1:step actions_2:step" },
        { "language", "id:int ch:string en:string note:string" },
        { "qrcode", "id:int key:string name:string fossil:int gene:int" },
    };

    [Fact]
    public void Writing_twice_gives_the_same_bytes_as_utf8_without_bom_and_chinese_unescaped()
    {
        // The second write goes to a folder of its own, so the fixture's files stay as the first
        // write left them and can be compared byte for byte.
        using var again = new TempFolder("dinocare-tables");
        var files = DataTables.WriteAll(again.Path);
        Assert.Equal(DataTables.Names.Count, files.Count);
        foreach (var name in DataTables.Names)
        {
            var first = File.ReadAllBytes(Path.Combine(_tables.Dir, name + ".json"));
            var second = File.ReadAllBytes(again.File(name + ".json"));
            Assert.Equal(first, second);
            Assert.False(first.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), name + " starts with a byte-order mark");
        }

        var index = File.ReadAllText(Path.Combine(_tables.Dir, "dino_index.json"), Encoding.UTF8);
        Assert.Contains("霸王龙（发光）", index, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", index, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_table_written_has_a_layout_here()
    {
        // The layout test runs only for tables listed in Schemas; this comparison stops a new
        // table from slipping past it. Sorting makes the order of either list irrelevant.
        Assert.Equal(DataTables.Names.Order(StringComparer.Ordinal), Schemas.Select(r => (string)r[0]).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Schemas))]
    public void Every_record_has_exactly_the_tables_members_with_their_types(string table, string schema)
    {
        // "fossil:int" becomes the key "fossil" with the value "int".
        var expected = schema.Split(' ').Select(p => p.Split(':')).ToDictionary(p => p[0], p => p[1]);
        var rows = _tables.Rows(table);
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            Assert.Equal(JsonValueKind.Object, row.ValueKind);
            var keys = row.EnumerateObject().Select(p => p.Name).ToList();
            // Comparing the sorted names makes a missing, an extra or a repeated member fail,
            // while the order inside the record stays free.
            Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
            foreach (var (key, type) in expected)
            {
                var v = row.GetProperty(key);
                switch (type)
                {
                    case "int":
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. A fraction such as 1.5 or a value beyond 32 bits such as
                        // 3000000000 fails.
                        Assert.True(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _), $"{table}.{key} is not a 32-bit integer");
                        break;
                    case "string":
                        Assert.Equal(JsonValueKind.String, v.ValueKind);
                        break;
                    case "step":
                        AssertStep(v);
                        break;
                    // Handles "steps"; any other type word in a schema would also land here and be
                    // treated as an array of steps.
                    default:
                        Assert.Equal(JsonValueKind.Array, v.ValueKind);
                        Assert.NotEqual(0, v.GetArrayLength());
                        foreach (var step in v.EnumerateArray())
                        {
                            AssertStep(step);
                        }

                        break;
                }
            }
        }
    }

    [Fact]
    public void Kinds_are_the_four_species_times_three_genes_with_index_one_to_twelve_in_order()
    {
        var rows = _tables.Rows("dino_index");
        Assert.Equal(KindCount, rows.Count);
        var seen = new HashSet<(string, string)>();
        for (int i = 0; i < rows.Count; i++)
        {
            // Position and index are tied together: row 0 holds index 1 and row 11 holds index 12.
            Assert.Equal(i + 1, rows[i].GetProperty("index").GetInt32());
            var type = rows[i].GetProperty("type").GetString()!;
            var gene = rows[i].GetProperty("gene").GetString()!;
            Assert.Contains(type, ClipNames.Prefixes);
            Assert.Contains(gene, ClipNames.Genes);
            // Add returns false for a pair already seen, so twelve passing rows carry twelve
            // different combinations of species and gene.
            Assert.True(seen.Add((type, gene)), $"{type} {gene} twice");
            Assert.False(string.IsNullOrEmpty(rows[i].GetProperty("dino_name").GetString()));
        }
    }

    [Fact]
    public void Every_clip_a_row_names_is_a_clip_of_that_kinds_species()
    {
        // Translates a kind's index into its species. A repeated index throws here, and a step
        // played by an unknown kind throws at the lookup below.
        var species = _tables.Rows("dino_index").ToDictionary(r => r.GetProperty("index").GetInt32(), r => r.GetProperty("type").GetString()!);
        int checkedSteps = 0;
        // The tables left out hold no steps. A new table without steps must join this filter,
        // because StepsOf would look for "dino_1" in its rows and throw.
        foreach (var table in DataTables.Names.Where(n => n is not "dino_index" and not "dino_ani_weight" and not "language" and not "qrcode"))
        {
            foreach (var row in _tables.Rows(table))
            {
                foreach (var (kind, step) in StepsOf(row))
                {
                    var clips = ClipNames.For(species[kind]);
                    // Spaces are removed before the lookup, so a name written with spaces matches
                    // the clip name without them.
                    var name = step.GetProperty("name").GetString()!.Replace(" ", "", StringComparison.Ordinal);
                    Assert.True(clips.Contains(name), $"{table}: '{name}' is not a clip of {species[kind]}");
                    checkedSteps++;
                }
            }
        }

        // Guards against an empty pass: if the loops found hardly any steps, the checks inside
        // them would prove nothing.
        Assert.True(checkedSteps > 100);
    }

    [Fact]
    public void Every_kind_has_the_rows_the_park_and_the_nursery_take_for_granted()
    {
        var weights = _tables.Rows("dino_ani_weight");
        for (int kind = 1; kind <= KindCount; kind++)
        {
            // Weights need exactly one row per kind, whereas the tables in the loop below need at
            // least one and may offer several.
            Assert.Single(weights, r => r.GetProperty("index").GetInt32() == kind);
            foreach (var table in new[] { "main_dino_self", "main_dino_player", "nursery_eat", "nursery_not_eat", "nursery_play_ball", "nursery_prompt_player" })
            {
                Assert.Contains(_tables.Rows(table), r => r.GetProperty("dino_index").GetInt32() == kind);
            }

            // Each kind needs at least one opponent, and each opponent must itself be a kind from
            // 1 to 12.
            var enemies = _tables.Rows("nursery_qte_fight").Where(r => r.GetProperty("dino_1").GetInt32() == kind).ToList();
            Assert.NotEmpty(enemies);
            Assert.All(enemies, r => Assert.InRange(r.GetProperty("dino_2").GetInt32(), 1, KindCount));
            Assert.Contains(_tables.Rows("nursery_play_rope"), r => r.GetProperty("dino_1").GetInt32() == kind);
        }

        Assert.All(weights, r =>
        {
            Assert.InRange(r.GetProperty("main_ani_weight").GetInt32(), 0, 100);
            Assert.InRange(r.GetProperty("nursery_ani_weight").GetInt32(), 0, 100);
        });
    }

    [Fact]
    public void Every_unordered_pair_of_kinds_has_a_park_fight_row_with_the_smaller_index_first()
    {
        var rows = _tables.Rows("main_dino_fight");
        var pairs = rows.Select(r => (A: r.GetProperty("dino_1").GetInt32(), B: r.GetProperty("dino_2").GetInt32())).ToList();
        // A lookup has to order its two kinds first, as (7, 3) is stored as (3, 7). A row pairing
        // a kind with itself is allowed but not demanded; the loops below require the 12 * 11 / 2
        // = 66 mixed pairs.
        Assert.All(pairs, p => Assert.True(p.A <= p.B, $"({p.A}, {p.B}) has the larger index first"));
        for (int a = 1; a <= KindCount; a++)
        {
            for (int b = a + 1; b <= KindCount; b++)
            {
                Assert.Contains((a, b), pairs);
            }
        }
    }

    [Theory]
    [InlineData("nursery_vitality")]
    [InlineData("nursery_loyalty")]
    public void Every_level_from_0_to_100_finds_a_row_for_every_kind(string table)
    {
        var rows = _tables.Rows(table);
        for (int kind = 1; kind <= KindCount; kind++)
        {
            var own = rows.Where(r => r.GetProperty("dino_index").GetInt32() == kind).ToList();
            // Both ends of a range count as inside. Ranges 0 to 30 and 31 to 100 leave no gap,
            // while 0 to 30 and 32 to 100 fail at level 31. Overlapping ranges pass.
            for (int level = 0; level <= 100; level++)
            {
                Assert.True(
                    own.Any(r => r.GetProperty("min").GetInt32() <= level && level <= r.GetProperty("max").GetInt32()),
                    $"{table}: kind {kind} has no row for level {level}");
            }
        }
    }

    [Fact]
    public void Sequences_never_put_a_step_after_a_looped_one_and_park_sequences_always_end()
    {
        foreach (var table in new[] { "main_dino_player", "main_dino_self", "nursery_loyalty", "nursery_vitality", "nursery_prompt_player", "nursery_play_ball" })
        {
            foreach (var row in _tables.Rows(table))
            {
                var counts = row.GetProperty("actions").EnumerateArray().Select(s => s.GetProperty("count").GetInt32()).ToList();
                // A count of 0 marks a looped step, which never hands over to the next one. [2, 1,
                // 0] passes because the loop comes last; [1, 0, 2] fails.
                int loop = counts.IndexOf(0);
                Assert.True(loop < 0 || loop == counts.Count - 1, $"{table}: steps after a looped step never play");
                // Negative counts are tolerated beside others, so [-1, 2] passes, but a row with
                // nothing except negative counts fails.
                Assert.True(counts.Any(c => c >= 0), $"{table}: a row that plays nothing");
                // Park tables and the ball game may not loop at all, not even in their last step,
                // so their sequences come to an end.
                if (table.StartsWith("main_", StringComparison.Ordinal) || table == "nursery_play_ball")
                {
                    Assert.DoesNotContain(0, counts);
                }
            }
        }
    }

    [Fact]
    public void Each_kind_eats_both_calmly_and_greedily_and_refuses_once()
    {
        var eat = _tables.Rows("nursery_eat");
        for (int kind = 1; kind <= KindCount; kind++)
        {
            // In this table "actions" is one step object, not an array, so a kind's calm and
            // greedy variants come from separate rows.
            var names = eat.Where(r => r.GetProperty("dino_index").GetInt32() == kind)
                .Select(r => r.GetProperty("actions").GetProperty("name").GetString()!).ToList();
            Assert.Contains(names, n => n.Contains("_Aggressive", StringComparison.Ordinal));
            Assert.Contains(names, n => !n.Contains("_Aggressive", StringComparison.Ordinal));
        }

        // A count above zero rules out the looped form, so a refusal ends by itself.
        Assert.All(_tables.Rows("nursery_not_eat"), r => Assert.True(r.GetProperty("actions").GetProperty("count").GetInt32() > 0));
    }

    [Fact]
    public void Every_text_the_screens_ask_for_is_there_in_both_languages()
    {
        var rows = _tables.Rows("language");
        var ids = rows.Select(r => r.GetProperty("id").GetInt32()).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Ids must also be written in ascending order, which is compared directly against the
        // sorted list.
        Assert.Equal(ids.Order(), ids);
        foreach (int id in UsedTextIds)
        {
            // Single both demands exactly one row for the id and returns it for the two text
            // checks.
            var row = Assert.Single(rows, r => r.GetProperty("id").GetInt32() == id);
            Assert.False(string.IsNullOrWhiteSpace(row.GetProperty("ch").GetString()), $"text {id} has no Chinese");
            Assert.False(string.IsNullOrWhiteSpace(row.GetProperty("en").GetString()), $"text {id} has no English");
        }
    }

    [Fact]
    public void Format_texts_take_one_argument_and_no_line_break_marker_and_the_others_no_braces()
    {
        foreach (var row in _tables.Rows("language"))
        {
            int id = row.GetProperty("id").GetInt32();
            foreach (var lang in new[] { "ch", "en" })
            {
                var text = row.GetProperty(lang).GetString()!;
                // One id list serves both languages, so a text that takes an argument in Chinese
                // must take it in English too.
                if (FormatTextIds.Contains(id))
                {
                    Assert.Contains("{0}", text, StringComparison.Ordinal);
                    Assert.DoesNotContain("[n]", text, StringComparison.Ordinal);
                    // Formatting with a single argument throws if the text also holds a {1}, and
                    // the result must show the argument.
                    Assert.Contains("42", string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "42"), StringComparison.Ordinal);
                }
                else
                {
                    Assert.DoesNotContain("{", text, StringComparison.Ordinal);
                }
            }
        }
    }

    [Fact]
    public void Qr_codes_name_each_kind_once_by_a_unique_key()
    {
        var rows = _tables.Rows("qrcode");
        Assert.Equal(KindCount, rows.Count);
        // Twelve rows with twelve different keys, together with the loops below finding all 4 * 3
        // = 12 pairs, leave exactly one row for each pair.
        Assert.Equal(KindCount, rows.Select(r => r.GetProperty("key").GetString()).Distinct().Count());
        Assert.All(rows, r => Assert.DoesNotContain("http", r.GetProperty("key").GetString()!, StringComparison.Ordinal));
        var kinds = rows.Select(r => (r.GetProperty("fossil").GetInt32(), r.GetProperty("gene").GetInt32())).ToHashSet();
        // Species run from 0 to 3 and genes from 0 to 2 here, unlike the index of the other
        // tables, which starts at 1.
        for (int f = 0; f < 4; f++)
        {
            for (int g = 0; g < 3; g++)
            {
                Assert.Contains((f, g), kinds);
            }
        }
    }

    private static void AssertStep(JsonElement step)
    {
        Assert.Equal(JsonValueKind.Object, step.ValueKind);
        // Exactly two members are allowed, in either order. The count may be any 32-bit integer,
        // zero and negative included; tests of single tables narrow it further.
        Assert.Equal(["count", "name"], step.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(JsonValueKind.String, step.GetProperty("name").ValueKind);
        Assert.True(step.GetProperty("count").TryGetInt32(out _));
    }

    /// <summary>Each step of a row with the dinosaur index that plays it.</summary>
    private static IEnumerable<(int Kind, JsonElement Step)> StepsOf(JsonElement row)
    {
        // Rows come in two shapes. With "dino_index" one kind plays everything under "actions", be
        // it an array or a single step; without it the row is a pair, and each of the two kinds
        // plays its own single step.
        if (row.TryGetProperty("dino_index", out var kind))
        {
            var actions = row.GetProperty("actions");
            if (actions.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in actions.EnumerateArray())
                {
                    yield return (kind.GetInt32(), s);
                }
            }
            else
            {
                yield return (kind.GetInt32(), actions);
            }
        }
        else
        {
            yield return (row.GetProperty("dino_1").GetInt32(), row.GetProperty("actions_1"));
            yield return (row.GetProperty("dino_2").GetInt32(), row.GetProperty("actions_2"));
        }
    }

    /// <summary>The tables written once into a temporary folder and parsed.</summary>
    public sealed class WrittenTables : IDisposable
    {
        private readonly Dictionary<string, List<JsonElement>> _rows = [];

        /// <summary>
        /// Field initializers run before the constructor body, so the folder exists when the
        /// constructor writes into Dir.
        /// </summary>
        private readonly TempFolder _folder = new("dinocare-tables");

        public WrittenTables()
        {
            DataTables.WriteAll(Dir);
            foreach (var name in DataTables.Names)
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Dir, name + ".json")));
                Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
                // Each element is cloned because the parsed document is disposed at the end of the
                // loop pass, and an uncloned element could no longer be read afterwards.
                _rows[name] = doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
            }
        }

        public string Dir => _folder.Path;

        /// <summary>
        /// Hands out the shared list itself, so tests must only read it; an unknown table name
        /// throws.
        /// </summary>
        public List<JsonElement> Rows(string table) => _rows[table];

        /// <summary>
        /// Runs after the last test of the class, which matters because the byte comparison still
        /// reads the files in the folder.
        /// </summary>
        public void Dispose() => _folder.Dispose();
    }
}
