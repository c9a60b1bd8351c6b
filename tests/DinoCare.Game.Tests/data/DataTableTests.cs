/*
 * Tests the data manager's lookups over the tables the content builder writes. The constructor
 * loads them through DataFixture in the default language, Chinese, and the tests then query by
 * fossil and gene, by name, by level or by pair. Kinds are numbered from 1 to 12, and many lookups
 * first turn a fossil and gene into that number. Lookups that find nothing return null, 0, -1 or
 * an empty list, and some also write an error line.
 */
using System.Text.Json;

namespace DinoCare.Game.Tests.Data;

/// <summary>The builder's tables as the game loads them, and the lookups over them.</summary>
public sealed class DataTableTests : IDisposable
{
    private readonly DataFixture _fx = new();
    private readonly DataManager _data;

    /// <summary>
    /// The load happens before each test, so log asserts in the tests see its lines too.
    /// </summary>
    public DataTableTests() => _data = _fx.Load();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Every_table_loads_every_row_of_the_builders_file_in_file_order()
    {
        Assert.Empty(_fx.Logs.Errors);
        Assert.Contains("mLanguageStatus: Chinese", _fx.Logs.Info);

        (string Table, int Count)[] loaded =
        [
            (Config.DATA_DINO_INDEX, _data.GetDinoIndexDataList().Count),
            (Config.DATA_DINO_WEIGHT, _data.mDinoWeightDataList.Count),
            (Config.DATA_DINO_MAIN_PLAYER, _data.GetDinoMainPlayerDataList().Count),
            (Config.DATA_DINO_MAIN_SELF, _data.GetDinoMainSelfDataList().Count),
            (Config.DATA_DINO_MAIN_FIGHT, _data.GetDinoMainFightDataList().Count),
            (Config.DATA_DINO_NURSERY_LOYALTY, _data.GetDinoNurseryLoyaltyDataList().Count),
            (Config.DATA_DINO_NURSERY_VITALITY, _data.GetDinoNurseryVitalityDataList().Count),
            (Config.DATA_DINO_NURSERY_PROMPT_PLAYER, _data.GetDinoNurseryPromptPlayerDataList().Count),
            (Config.DATA_DINO_NURSERY_EAT, _data.GetDinoNurseryEatDataList().Count),
            (Config.DATA_DINO_NURSERY_NOT_EAT, _data.GetDinoNurseryNotEatDataList().Count),
            (Config.DATA_DINO_NURSERY_PLAY_BALL, _data.GetDinoNurseryPlayBallDataList().Count),
            (Config.DATA_DINO_NURSERY_PLAY_ROPE, _data.GetDinoNurseryPlayRopeDataList().Count),
            (Config.DATA_DINO_NURSERY_FIGHT, _data.mDinoNurseryFightDataList.Count),
            (Config.DATA_LANGUAGE, _data.mLanguageDataDic.Count),
            (Config.DATA_QRCODE, _data.mQrCodeDataDic.Count),
        ];
        foreach (var (table, count) in loaded)
        {
            using var doc = JsonDocument.Parse(BuiltStore.Table(table));
            // An empty file would match an empty list, so the table has to hold rows before the
            // counts are compared.
            Assert.True(doc.RootElement.GetArrayLength() > 0, table);
            Assert.True(doc.RootElement.GetArrayLength() == count, table + ": " + count + " of " + doc.RootElement.GetArrayLength());
        }

        // File order and every member, checked on one row of a nested table against the file itself.
        using var self = JsonDocument.Parse(BuiltStore.Table(Config.DATA_DINO_MAIN_SELF));
        // A row from the middle of the table is compared, so a reordered load would be likely to
        // show up, which equal counts alone would not reveal.
        var row = self.RootElement[7];
        var loadedRow = _data.GetDinoMainSelfDataList()[7];
        Assert.Equal(row.GetProperty("dino_index").GetInt32(), loadedRow.dino_index);
        Assert.Equal(row.GetProperty("dino_name").GetString(), loadedRow.dino_name);
        Assert.Equal(
            row.GetProperty("actions").EnumerateArray().Select(a => (a.GetProperty("name").GetString(), a.GetProperty("count").GetInt32())),
            loadedRow.actions!.Select(a => ((string?)a.name, a.count)));
    }

    /// <summary>
    /// The number follows from fossil * 3 + gene + 1: Rex is fossil 2 and Camo gene 1, so 2 * 3 + 1
    /// + 1 = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "Raptor", "Toxic")]
    [InlineData(0, 2, 3, "Raptor", "Bio")]
    [InlineData(1, 0, 4, "Steg", "Toxic")]
    [InlineData(2, 1, 8, "Rex", "Camo")]
    [InlineData(3, 2, 12, "Trike", "Bio")]
    public void A_fossil_and_a_gene_find_their_kind(int fossil, int gene, int index, string type, string geneName)
    {
        Assert.Equal(index, _data.GetDinoIndex(fossil, gene));
        Assert.Equal(index, _data.GetDinoIndex(type, geneName));
        var kind = _data.GetDinoIndexData(fossil, gene)!;
        Assert.Equal((index, type, geneName), (kind.index, kind.type, kind.gene));
        // The ways of asking must lead to the same row object, not to equal copies.
        Assert.Same(kind, _data.GetDinoIndexData(index));
        Assert.Same(kind, _data.GetDinoIndexData(type, geneName));
        Assert.Equal(_data.GetDinoName(fossil, gene), kind.dino_name);
    }

    /// <summary>
    /// Fossils run from 0 to 3 and genes from 0 to 2, so these cases step just past each end.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void Indexes_outside_the_name_tables_find_no_kind(int fossil, int gene)
    {
        Assert.Null(_data.GetDinoIndexData(fossil, gene));
        // 0 stands for no kind, which cannot clash with a real one because numbering starts at 1.
        Assert.Equal(0, _data.GetDinoIndex(fossil, gene));
        Assert.Null(_data.GetDinoWeightData(fossil, gene));
        Assert.Empty(_data.GetMainSelfDataList(fossil, gene));
        Assert.Null(_data.GetMainPlayerData(fossil, gene));
        Assert.Empty(_data.GetNurseryVitalityDataList(fossil, gene, 50));
        Assert.Null(_data.GetNurseryLoyaltyData(fossil, gene, 50));
        Assert.Null(_data.GetNurseryEatData(fossil, gene));
        Assert.Null(_data.GetNurseryNotEatData(fossil, gene));
        Assert.Empty(_data.GetNurseryPlayBallDataList(fossil, gene));
        Assert.Equal("未知", _data.GetDinoName(fossil, gene));
        // An unknown fossil or gene is an ordinary miss and is not logged, unlike a kind number
        // outside the table.
        Assert.Empty(_fx.Logs.Errors);
    }

    /// <summary>
    /// Either name being wrong, even only in its case, makes the whole lookup miss.
    /// </summary>
    [Theory]
    [InlineData("Rex", "bio")]
    [InlineData("rex", "Bio")]
    [InlineData("", "")]
    public void Kinds_are_found_by_exact_names_only(string type, string gene)
    {
        Assert.Null(_data.GetDinoIndexData(type, gene));
        Assert.Equal(0, _data.GetDinoIndex(type, gene));
    }

    /// <summary>
    /// Kind numbers select a row by position, so 0 and 13 lie just outside the valid 1 to 12 and
    /// must be caught before the list is accessed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-5)]
    public void A_dinosaur_index_outside_the_table_is_none_with_an_error_line(int dinoIndex)
    {
        Assert.Null(_data.GetDinoIndexData(dinoIndex));
        Assert.Single(_fx.Logs.Errors);
    }

    /// <summary>
    /// There are four fossils but only three genes, so index 3 has a fossil name and an empty gene
    /// name. The inverse is checked only where a name exists; an empty name gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, "Raptor", "Toxic")]
    [InlineData(1, "Steg", "Camo")]
    [InlineData(2, "Rex", "Bio")]
    [InlineData(3, "Trike", "")]
    [InlineData(4, "", "")]
    [InlineData(-1, "", "")]
    public void Fossil_and_gene_names_and_their_inverses(int index, string fossil, string gene)
    {
        Assert.Equal(fossil, _data.GetFossil(index));
        Assert.Equal(gene, _data.GetGene(index));
        Assert.Equal(fossil.Length == 0 ? -1 : index, _data.GetFossilIndex(fossil));
        Assert.Equal(gene.Length == 0 ? -1 : index, _data.GetGeneIndex(gene));
    }

    /// <summary>
    /// No trimming, case folding or long names are accepted, and null gives -1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("rex")]
    [InlineData("REX")]
    [InlineData("Rex ")]
    [InlineData("Tyrannosaurus")]
    [InlineData(null)]
    public void Other_names_have_no_index(string? name)
    {
        Assert.Equal(-1, _data.GetFossilIndex(name));
        Assert.Equal(-1, _data.GetGeneIndex(name));
    }

    [Theory]
    [InlineData(0, 0, "迅猛龙（斑点）")]
    [InlineData(1, 1, "剑龙（变色）")]
    [InlineData(2, 2, "霸王龙（发光）")]
    [InlineData(3, 0, "三角龙（斑点）")]
    [InlineData(3, 2, "三角龙（发光）")]
    public void Display_names_of_the_twelve_kinds(int fossil, int gene, string name) =>
        Assert.Equal(name, _data.GetDinoName(fossil, gene));

    // The builder's vitality bands are 0-29, 30-69 and 70-100, two rows each.
    [Theory]
    [InlineData(0, 0, 29)]
    [InlineData(29, 0, 29)]
    [InlineData(30, 30, 69)]
    [InlineData(69, 30, 69)]
    [InlineData(70, 70, 100)]
    [InlineData(100, 70, 100)]
    public void A_vitality_selects_the_rows_of_its_band_ends_included(int vitality, int min, int max)
    {
        var rows = _data.GetNurseryVitalityDataList(2, 1, vitality);
        Assert.Equal(2, rows.Count);
        // Fossil 2 with gene 1 is kind 8, so both the kind and the band filter are checked here.
        Assert.All(rows, r => Assert.Equal((8, min, max), (r.dino_index, r.min, r.max)));
        // The two rows must come back in table order.
        Assert.True(_data.mDinoNurseryVitalityDataList.IndexOf(rows[0]) < _data.mDinoNurseryVitalityDataList.IndexOf(rows[1]));
    }

    // The builder's loyalty bands are 0-39, 40-69 and 70-100, one row each.
    [Theory]
    [InlineData(0, 0, 39)]
    [InlineData(39, 0, 39)]
    [InlineData(40, 40, 69)]
    [InlineData(69, 40, 69)]
    [InlineData(70, 70, 100)]
    [InlineData(100, 70, 100)]
    public void A_loyalty_selects_the_row_of_its_band_ends_included(int loyalty, int min, int max)
    {
        // Fossil 0 with gene 2 is kind 3. One row is returned rather than a list because the bands
        // do not overlap.
        var row = _data.GetNurseryLoyaltyData(0, 2, loyalty)!;
        Assert.Equal((3, min, max), (row.dino_index, row.min, row.max));
    }

    /// <summary>
    /// The extreme ints show that the band comparison does not wrap round into a valid level.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_level_outside_every_band_selects_nothing(int level)
    {
        Assert.Empty(_data.GetNurseryVitalityDataList(1, 1, level));
        Assert.Null(_data.GetNurseryLoyaltyData(1, 1, level));
    }

    /// <summary>
    /// The table stores a pair once with the smaller number first, so 5 against 2 is answered by
    /// the row for 2 and 5. A kind may also meet itself, as 7 and 7 do.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(2, 5)]
    [InlineData(12, 1)]
    [InlineData(7, 7)]
    public void A_park_fight_is_found_for_either_order_of_the_pair(int index1, int index2)
    {
        var fight = _data.GetMainFightData(index1, index2)!;
        Assert.Equal((Math.Min(index1, index2), Math.Max(index1, index2)), (fight.dino_1, fight.dino_2));
        // Swapping the arguments gives the very same row, so a caller must match actions_1 and
        // actions_2 to the row's dino_1 and dino_2, not to its own argument order.
        Assert.Same(fight, _data.GetMainFightData(index2, index1));
        Assert.NotNull(fight.actions_1);
        Assert.NotNull(fight.actions_2);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(13, 1)]
    public void A_park_fight_with_an_index_outside_the_table_is_none(int index1, int index2) =>
        Assert.Null(_data.GetMainFightData(index1, index2));

    // Nursery opponents share the gene and differ in species: 1 (Raptor Toxic) meets 4, 7 and 10, and they meet it.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 1)]
    [InlineData(10, 1)]
    [InlineData(8, 2)]
    public void A_nursery_fight_is_found_in_the_order_asked(int dinoIndex, int enemyIndex)
    {
        var fight = _data.GetNurseryFightData(dinoIndex, enemyIndex)!;
        // Unlike park fights, the two orders are separate rows, so the first number asked for is
        // always dino_1 in the result.
        Assert.Equal((dinoIndex, enemyIndex), (fight.dino_1, fight.dino_2));
        Assert.Equal(1, fight.player_win);
    }

    /// <summary>
    /// Kinds 1 and 2 are both Raptors and so never meet here, a kind does not fight itself, and 0
    /// is no kind.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 4)]
    public void A_nursery_fight_that_is_not_in_the_table_is_none(int dinoIndex, int enemyIndex) =>
        Assert.Null(_data.GetNurseryFightData(dinoIndex, enemyIndex));

    [Theory]
    [InlineData(1, new[] { 4, 7, 10 })]
    [InlineData(8, new[] { 2, 5, 11 })]
    [InlineData(12, new[] { 3, 6, 9 })]
    public void The_nursery_enemy_is_one_of_the_kinds_fight_rows_each_in_turn(int dinoIndex, int[] enemies)
    {
        // With three opponents, 200 draws are ample to see all of them. The fixture seeds the
        // generator, so the outcome does not vary between runs.
        var seen = Enumerable.Range(0, 200).Select(_ => _data.GetNurseryEnemyIndex(dinoIndex)).ToHashSet();
        Assert.Equal(enemies.Order(), seen.Order());
    }

    [Fact]
    public void A_kind_without_nursery_fights_has_no_enemy_and_says_so()
    {
        // Kind 13 has no rows to draw from, so the result is 0, the value for no kind, along with
        // an error line.
        Assert.Equal(0, _data.GetNurseryEnemyIndex(13));
        Assert.Single(_fx.Logs.Errors);
    }

    [Fact]
    public void Eating_is_either_of_the_kinds_rows_at_random_and_refusing_its_one_row()
    {
        // Fossil 2 with gene 2 is kind 9. The set keeps the distinct rows drawn, so a count of 2
        // shows that both were reached.
        var eat = Enumerable.Range(0, 100).Select(_ => _data.GetNurseryEatData(2, 2)!).ToHashSet();
        Assert.Equal(2, eat.Count);
        Assert.All(eat, e => Assert.Equal(9, e.dino_index));
        // Ordinal order puts "Rex_Eat" before the longer name that begins with it, independent of
        // the machine's culture.
        Assert.Equal(["Rex_Eat", "Rex_Eat_Aggressive"], eat.Select(e => e.actions!.name).Order(StringComparer.Ordinal));

        var refuse = _data.GetNurseryNotEatData(2, 2)!;
        Assert.Equal((9, "Rex_Refuse"), (refuse.dino_index, refuse.actions!.name));
    }

    [Fact]
    public void Kind_lookups_return_the_rows_of_the_kind_in_file_order()
    {
        // Fossil 1 with gene 2 is kind 6, the number the asserts below expect.
        var self = _data.GetMainSelfDataList(1, 2);
        Assert.Equal(6, self.Count);
        Assert.All(self, r => Assert.Equal(6, r.dino_index));
        // Sorting by table position must change nothing, which proves that the rows came in file
        // order.
        Assert.Equal(self, self.OrderBy(r => _data.mDinoMainSelfDataList.IndexOf(r)));

        // Where a single row is returned, it is the first one of the kind.
        Assert.Same(_data.mDinoMainPlayerDataList.First(r => r.dino_index == 6), _data.GetMainPlayerData(1, 2));
        Assert.Equal(2, _data.GetNurseryPlayBallDataList(1, 2).Count);

        var weight = _data.GetDinoWeightData(1, 2)!;
        Assert.Equal((6, 65, 70), (weight.index, weight.main_ani_weight, weight.nursery_ani_weight));
    }

    [Fact]
    public void Qr_codes_are_kept_by_key()
    {
        var code = _data.mQrCodeDataDic["dinocare-rex-bio"];
        // The code's fossil 2 and gene 2 are the pair that gives kind 9, and here the code's id is
        // 9 as well.
        Assert.Equal((9, 2, 2, "霸王龙（发光）"), (code.id, code.fossil, code.gene, code.name));
    }
}
