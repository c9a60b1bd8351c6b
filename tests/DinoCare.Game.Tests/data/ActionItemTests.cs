/*
 * Tests how the data manager expands a list of named, counted actions into playable steps that
 * carry a clip name, a wrap mode and a length. Model builds a clip player holding just the clips a
 * test names, and ConvertActionsToItems looks each action up in it. The small tests fix the rules
 * for counts, spaces, order and missing clips. The last one runs the builder's animation tables
 * through the same conversion, against one model per species.
 */
using DinoCare.Content.Tables;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Data;

/// <summary>Action lists turned into playable steps against a model's clips.</summary>
public sealed class ActionItemTests : IDisposable
{
    private readonly DataFixture _fx = new();
    private readonly DataManager _data;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each starts with
    /// freshly loaded tables and an empty log.
    /// </summary>
    public ActionItemTests() => _data = _fx.Load();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The count is also the mode switch: 3 gives three single plays, 0 gives one looping step, and
    /// a negative count gives nothing, even at int.MinValue, where negating would overflow.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { WrapMode.Once, WrapMode.Once, WrapMode.Once })]
    [InlineData(1, new[] { WrapMode.Once })]
    [InlineData(0, new[] { WrapMode.Loop })]
    [InlineData(-1, new WrapMode[0])]
    [InlineData(int.MinValue, new WrapMode[0])]
    public void A_count_gives_that_many_once_items_zero_one_loop_and_a_negative_none(int count, WrapMode[] modes)
    {
        var anim = Model(("Rex_Roar", 1.5f));
        var items = _data.ConvertActionsToItems([new DinoAnimData { name = "Rex_Roar", count = count }], anim);

        Assert.Equal(modes, items.Select(i => i.mode));
        // With a negative count there are no items and this passes trivially; the mode comparison
        // above is what proves the list empty.
        Assert.All(items, i => Assert.Equal(("Rex_Roar", 1.5f), (i.name, i.size)));
    }

    [Theory]
    [InlineData("Rex _Roar")]
    [InlineData(" Rex_Roar ")]
    [InlineData("R e x_Roar")]
    public void A_clip_name_written_with_spaces_is_looked_up_without_them(string written)
    {
        var items = _data.ConvertActionsToItems([new DinoAnimData { name = written, count = 1 }], Model(("Rex_Roar", 2f)));

        Assert.Equal(("Rex_Roar", 2f), (items.Single().name, items.Single().size));
    }

    [Fact]
    public void Steps_keep_their_order_and_their_own_clips_lengths()
    {
        var anim = Model(("Rex_Roar", 1.5f), ("Rex_Idle_Default", 2.25f), ("Rex_Nap", 4f));
        // Counts 2, -1, 0 and 1 give 2 + 0 + 1 + 1 = 4 steps. The skipped Rex_Roar entry must not
        // affect the later one of the same name.
        List<DinoAnimData> actions =
        [
            new() { name = "Rex_Nap", count = 2 },
            new() { name = "Rex_Roar", count = -1 },
            new() { name = "Rex_Idle_Default", count = 0 },
            new() { name = "Rex_Roar", count = 1 },
        ];

        var items = _data.ConvertActionsToItems(actions, anim);

        Assert.Equal(
            [("Rex_Nap", WrapMode.Once, 4f), ("Rex_Nap", WrapMode.Once, 4f), ("Rex_Idle_Default", WrapMode.Loop, 2.25f), ("Rex_Roar", WrapMode.Once, 1.5f)],
            items.Select(i => (i.name, i.mode, i.size)));
    }

    [Fact]
    public void No_list_or_an_empty_one_gives_no_steps()
    {
        Assert.Empty(_data.ConvertActionsToItems(null, Model()));
        Assert.Empty(_data.ConvertActionsToItems([], Model()));
    }

    [Fact]
    public void A_step_whose_clip_the_model_lacks_is_left_out_with_an_error_line()
    {
        var items = _data.ConvertActionsToItems(
            [new DinoAnimData { name = "Rex_Moonwalk", count = 2 }, new DinoAnimData { name = "Rex_Roar", count = 1 }],
            Model(("Rex_Roar", 1f)));

        Assert.Equal(["Rex_Roar"], items.Select(i => i.name));
        // The missing clip is reported once per action, not once per repetition, although its
        // count is 2.
        Assert.Single(_fx.Logs.Errors, e => e.Contains("Rex_Moonwalk", StringComparison.Ordinal));
    }

    // The builder takes its table clip names from the species clip list; every step of every table must convert.
    [Fact]
    public void Every_step_of_every_animation_table_is_a_clip_of_its_species_model()
    {
        // One model per fossil index, so the array can be indexed by GetFossilIndex. Lengths grow
        // by 0.1 from clip to clip.
        var models = Enumerable.Range(0, Config.FOSSIL_MAX)
            .Select(f => Model(ClipNames.For(f).Select((n, i) => (n, 1f + (i * 0.1f))).ToArray()))
            .ToArray();
        int steps = 0;
        // Converts one row's actions on the model of the row's species and compares the number of
        // steps with the count rule.
        void Check(int dinoIndex, IReadOnlyList<DinoAnimData?> actions)
        {
            var kind = _data.GetDinoIndexData(dinoIndex)!;
            var items = _data.ConvertActionsToItems(actions.OfType<DinoAnimData>().ToList(), models[_data.GetFossilIndex(kind.type)]);
            // Counts of 2, 0 and -1 expect 2 + 1 + 0 = 3 items. A null action is filtered out of
            // the conversion above but would throw here, so a row lacking its action fails the
            // test.
            Assert.Equal(actions.Sum(a => a!.count == 0 ? 1 : Math.Max(a.count, 0)), items.Count);
            steps += items.Count;
        }

        foreach (var row in _data.mDinoMainPlayerDataList.Concat(_data.mDinoMainSelfDataList).Concat(_data.mDinoNurseryPromptPlayerDataList).Concat(_data.mDinoNurseryPlayBallDataList))
        {
            Check(row.dino_index, row.actions!);
        }

        foreach (var row in _data.mDinoNurseryLoyaltyDataList.Concat(_data.mDinoNurseryVitalityDataList))
        {
            Check(row.dino_index, row.actions!);
        }

        foreach (var row in _data.mDinoNurseryEatDataList.Concat(_data.mDinoNurseryNotEatDataList))
        {
            // These rows hold a single action rather than a list, so it is wrapped to fit Check.
            Check(row.dino_index, [row.actions]);
        }

        // The three pair tables have different row types; projecting them to one tuple shape lets
        // a single loop check both sides, each against its own species.
        foreach (var (d1, d2, a1, a2) in _data.mDinoMainFightDataList.Select(r => (r.dino_1, r.dino_2, r.actions_1, r.actions_2))
                     .Concat(_data.mDinoNurseryFightDataList.Select(r => (r.dino_1, r.dino_2, r.actions_1, r.actions_2)))
                     .Concat(_data.mDinoNurseryPlayRopeDataList.Select(r => (r.dino_1, r.dino_2, r.actions_1, r.actions_2))))
        {
            Check(d1, [a1]);
            Check(d2, [a2]);
        }

        Assert.Empty(_fx.Logs.Errors);
        // Guards against a hollow pass: with empty tables the loops above would check nothing.
        Assert.True(steps > 500, steps + " steps");
    }

    /// <summary>
    /// The clips carry no animation content, since the conversion is checked only for name and
    /// length. The object lives in the fixture's host and goes away with it.
    /// </summary>
    private ClipPlayer Model(params (string Name, float Length)[] clips)
    {
        var anim = new SceneObject("model", _fx.Host.Runtime).AddComponent<ClipPlayer>();
        foreach (var (name, length) in clips)
        {
            anim.AddClip(new AnimationClip(name, [], length));
        }

        return anim;
    }
}
