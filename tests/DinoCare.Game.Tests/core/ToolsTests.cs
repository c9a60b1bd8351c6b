/*
 * Tests the random, shuffling, text and colour helpers. The random helpers take their seed from
 * the clock's millisecond, so those tests freeze the clock with FrozenAt and get repeatable
 * results. The remaining tests need no host, because their helpers depend on their arguments
 * alone.
 */
using DinoCare.Engine;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class ToolsTests
{
    private static HeadlessHost FrozenAt(int millisecond) =>
        new(clock: new ManualClock(new DateTimeOffset(2024, 5, 1, 10, 0, 0, millisecond, TimeSpan.Zero)));

    [Fact]
    public void GetRandomInt_is_seeded_with_the_clocks_millisecond()
    {
        using var host = FrozenAt(123);
        int expected = new Random(123).Next(0, 100);

        Assert.Equal(expected, Tools.GetRandomInt(0, 100));
        // The clock has not moved, so a second call reuses seed 123 and must repeat the value
        // rather than continue a sequence.
        Assert.Equal(expected, Tools.GetRandomInt(0, 100));
    }

    /// <summary>
    /// The upper bound is exclusive, so 0 to 5 with count 5 must return the whole range, and -3 to
    /// 3 holds exactly the six values -3 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 5)]
    [InlineData(0, 5, 5)]
    [InlineData(-3, 3, 6)]
    [InlineData(0, 2, 1)]
    [InlineData(0, 3000, 2000)] // more than the 1000 seeds can give
    public void GetClusterDiverseInt_returns_distinct_values_in_range_with_a_frozen_clock(int min, int max, int count)
    {
        using var host = FrozenAt(500);

        var values = Tools.GetClusterDiverseInt(min, max, count);

        Assert.Equal(count, values.Length);
        Assert.Equal(count, values.Distinct().Count());
        Assert.All(values, v => Assert.InRange(v, min, max - 1));
        // The first value is the one a plain call gives at the same millisecond; only the later
        // ones need other seeds.
        Assert.Equal(Tools.GetRandomInt(min, max), values[0]);
    }

    /// <summary>
    /// Asking for five distinct values out of four, or for one from the empty range 5 to 5, yields
    /// an empty array instead of looping or throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(0, 10, -1)]
    [InlineData(0, 4, 5)]
    [InlineData(5, 5, 1)]
    public void GetClusterDiverseInt_is_empty_when_nothing_or_too_much_is_asked(int min, int max, int count)
    {
        using var host = FrozenAt(0);
        Assert.Empty(Tools.GetClusterDiverseInt(min, max, count));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    public void An_odd_number_of_swaps_of_two_different_items_never_leaves_the_order_as_it_was(int count)
    {
        // n swaps of distinct positions make a permutation of n's parity: for odd n never the identity.
        var items = Enumerable.Range(0, count).ToArray();
        // Steps of 37 try 28 seeds from 0 to 999, so the property does not rest on one lucky
        // shuffle.
        for (int millisecond = 0; millisecond < 1000; millisecond += 37)
        {
            using var host = FrozenAt(millisecond);
            var shuffled = Tools.DisruptSort(items);
            var shuffledList = Tools.DisruptSort(items.ToList());
            Assert.NotEqual(items, shuffled);
            Assert.NotEqual(items, shuffledList);
            Assert.Equal(items, shuffled.Order());
            // At the same millisecond the array and list overloads must make the same swaps.
            Assert.Equal(shuffled, shuffledList);
        }
    }

    /// <summary>
    /// The number of swaps equals the number of items. With two items each swap exchanges the only
    /// pair, so the second undoes the first, whatever the seed.
    /// </summary>
    [Fact]
    public void Two_items_swapped_twice_come_back_in_their_order()
    {
        using var host = FrozenAt(500);
        Assert.Equal([1, 2], Tools.DisruptSort(new[] { 1, 2 }));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void DisruptSort_returns_a_permutation_in_a_new_collection(int[] items)
    {
        using var host = FrozenAt(42);
        var list = items.ToList();

        var shuffledList = Tools.DisruptSort(list);
        var shuffledArray = Tools.DisruptSort(items);

        // An even number of swaps may restore the order, so the test asks for a new collection
        // with the same items, not for a different order.
        Assert.NotSame(list, shuffledList);
        Assert.NotSame(items, shuffledArray);
        Assert.Equal(items.Order(), shuffledList.Order());
        Assert.Equal(items.Order(), shuffledArray.Order());
        Assert.Equal(items, list); // the input is left alone
    }

    [Theory]
    [InlineData("a b c", true, "a b c")]
    [InlineData("a b c", false, "a\u00A0b\u00A0c")]
    public void ReplaceSpace_keeps_spaces_in_English_and_makes_them_unbreakable_in_Chinese(string msg, bool english, string expected) =>
        Assert.Equal(expected, Tools.ReplaceSpace(msg, english));

    /// <summary>
    /// Hash signs are dropped wherever they stand: "#80#00FF00" reads as 80 00 FF 00, which is
    /// alpha 128/255 and pure green.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 0f)]          // six digits: alpha 0
    [InlineData("FFFF0000", 1f, 0f, 0f, 1f)]         // eight digits, alpha first
    [InlineData("#80#00FF00", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#FF336699", 0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f)]
    public void FromHexString_reads_alpha_red_green_blue(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), ColorUtil.FromHexString(hex));

    /// <summary>
    /// The null case works because IsEmptyString is an extension method, callable on a null string.
    /// The match is exact: no trimming and no case folding.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("none", true)]
    [InlineData("None", false)]
    [InlineData(" ", false)]
    [InlineData("nones", false)]
    public void IsEmptyString_knows_none_empty_and_lower_case_none(string? s, bool expected) =>
        Assert.Equal(expected, s.IsEmptyString());
}
