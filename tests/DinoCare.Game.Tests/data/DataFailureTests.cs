/*
 * Checks that the data manager keeps working over a damaged store. The constructor copies the
 * builder's tables into a temp folder, and a test then overwrites or deletes one of them with
 * Write. This must happen before DataFixture.Load, which reads the tables. The asserts look at
 * what was still loaded and at how many error lines the log capture holds.
 */
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.Data;

/// <summary>Stores that are not what the builder writes: missing or damaged tables, repeated keys, missing faces.</summary>
public sealed class DataFailureTests : IDisposable
{
    private readonly TempFolder _store = new();

    public DataFailureTests()
    {
        // Only the tables are copied. The store therefore has no "Fonts" folder, which the missing
        // face test relies on.
        var data = Directory.CreateDirectory(Path.Combine(_store.Path, "Data")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(BuiltStore.Root, "Data")))
        {
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// In order: no file, an empty file, an object instead of an array, a member of the wrong type,
    /// an array cut short, and the JSON literal null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"index\": 1}")]
    [InlineData("[{\"index\": \"one\"}]")]
    [InlineData("[{\"index\": 1}")]
    [InlineData("null")]
    public void A_table_that_is_missing_or_not_an_array_of_its_records_loads_as_empty_and_the_others_load(string? content)
    {
        Write(Config.DATA_DINO_WEIGHT, content);
        using var fx = new DataFixture(_store.Path);
        var data = fx.Load();

        Assert.Empty(data.mDinoWeightDataList);
        Assert.Null(data.GetDinoWeightData(0, 0));
        Assert.Single(fx.Logs.Errors, e => e.Contains(Config.DATA_DINO_WEIGHT, StringComparison.Ordinal));
        // Together with the line above this means exactly one error, and that it names the damaged
        // table.
        Assert.Single(fx.Logs.Errors);
        Assert.Equal(12, data.GetDinoIndexDataList().Count);
        Assert.Equal(2, data.GetDinoNurseryEatDataList().Count(r => r.dino_index == 1));
    }

    [Fact]
    public void Null_rows_are_left_out_and_absent_members_take_their_defaults()
    {
        // The second row has only its index, so its name falls back to an empty string and its
        // action to null. The unknown member "extra" in the third row is ignored.
        Write(Config.DATA_DINO_NURSERY_EAT, "[null, {\"dino_index\": 1}, {\"dino_index\": 1, \"extra\": true, \"actions\": {\"name\": \"Raptor_Eat\", \"count\": 1}}]");
        using var fx = new DataFixture(_store.Path);
        var data = fx.Load();

        Assert.Equal(2, data.GetDinoNurseryEatDataList().Count);
        Assert.Equal(("", null), (data.GetDinoNurseryEatDataList()[0].dino_name, data.GetDinoNurseryEatDataList()[0].actions));
        Assert.Equal("Raptor_Eat", data.GetDinoNurseryEatDataList()[1].actions!.name);
        Assert.Empty(fx.Logs.Errors);
    }

    [Fact]
    public void The_first_text_of_an_id_and_the_first_code_of_a_key_win()
    {
        Write(Config.DATA_LANGUAGE, "[{\"id\": 1, \"ch\": \"一\", \"en\": \"one\"}, {\"id\": 1, \"ch\": \"二\", \"en\": \"two\"}]");
        // Keys "k" and "K" are separate, so the third row is kept while the second is dropped as a
        // repeat.
        Write(Config.DATA_QRCODE, "[{\"id\": 1, \"key\": \"k\", \"fossil\": 2}, {\"id\": 2, \"key\": \"k\", \"fossil\": 3}, {\"id\": 3, \"key\": \"K\", \"fossil\": 1}]");
        using var fx = new DataFixture(_store.Path);
        var data = fx.Load(LanguageStatus.English);

        Assert.Equal("one", data.Get(1));
        Assert.Equal((1, 2), (data.mQrCodeDataDic["k"].id, data.mQrCodeDataDic["k"].fossil));
        Assert.Equal(3, data.mQrCodeDataDic["K"].id);
    }

    [Fact]
    public void Kinds_out_of_index_order_are_reported_because_they_are_also_found_by_position()
    {
        // The two rows are swapped, so a row's place no longer matches its index.
        Write(Config.DATA_DINO_INDEX, "[{\"index\": 2, \"type\": \"Raptor\", \"gene\": \"Camo\"}, {\"index\": 1, \"type\": \"Raptor\", \"gene\": \"Toxic\"}]");
        using var fx = new DataFixture(_store.Path);
        var data = fx.Load();

        Assert.Single(fx.Logs.Errors, e => e.Contains(Config.DATA_DINO_INDEX, StringComparison.Ordinal));
        // The lookup by names searches the rows and still finds Toxic with index 1, while the
        // lookup by index takes the first row by position and gets the one with index 2.
        Assert.Equal(1, data.GetDinoIndex(0, 0));
        Assert.Equal(2, data.GetDinoIndexData(1)!.index);
    }

    [Fact]
    public void A_face_that_is_not_in_the_store_leaves_the_font_as_it_is_with_one_error_line()
    {
        using var fx = new DataFixture(_store.Path);
        var data = fx.Load(LanguageStatus.English);
        var first = NewText(fx, Config.FONT_REGULAR_CN);
        var second = NewText(fx, Config.FONT_REGULAR_CN);

        // Get returns the text and also tries to apply the current language's font to the
        // component; Set only does the latter.
        Assert.Equal("Tap the gate to enter the park", data.Get(first, 1));
        data.Set(second);

        Assert.Equal([Config.FONT_REGULAR_CN, Config.FONT_REGULAR_CN], new[] { first.FontName, second.FontName });
        // Two components ask for the same missing face, yet it is reported only once.
        Assert.Single(fx.Logs.Errors);
        Assert.Contains(Config.FONT_REGULAR_EN, fx.Logs.Errors[0], StringComparison.Ordinal);
    }

    private static Text NewText(DataFixture fx, string font)
    {
        var text = new SceneObject("text", fx.Host.Runtime).AddComponent<Text>();
        text.FontName = font;
        return text;
    }

    /// <summary>
    /// Replaces one table in this test's own copy of the store; null content removes the file.
    /// </summary>
    private void Write(string table, string? content)
    {
        var file = Path.Combine(_store.Path, "Data", table + ".json");
        if (content == null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, content);
        }
    }
}
