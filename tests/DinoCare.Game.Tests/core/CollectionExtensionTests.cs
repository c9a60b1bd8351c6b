/*
 * Checks the game's collection helpers against plain inputs: conditional removal from a linked
 * list, adding onto dictionary values, and an overwriting TryAdd.
 */
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class CollectionExtensionTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 1, 3, 5 })]
    [InlineData(new[] { 2, 4, 6, 1 }, new[] { 1 })]       // a run of matches at the front
    [InlineData(new[] { 1, 2, 4 }, new[] { 1 })]          // a run of matches at the end
    [InlineData(new[] { 2, 4 }, new int[0])]
    [InlineData(new int[0], new int[0])]
    public void LinkedList_RemoveAll_removes_every_match(int[] items, int[] left)
    {
        var list = new LinkedList<int>(items);
        list.RemoveAll(v => v % 2 == 0);
        Assert.Equal(left, list);
    }

    [Fact]
    public void AddWith_adds_to_the_current_value_or_zero_in_order()
    {
        var dict = new Dictionary<string, int> { ["a"] = 5 };
        dict.AddWith("a", 2);
        dict.AddWith("b", 3);
        // A key repeated within one batch accumulates: b goes 3, 4, 14, and the missing c starts
        // from zero to reach -4.
        dict.AddWith([new("b", 1), new("c", -4), new("b", 10)]);

        Assert.Equal([new("a", 7), new("b", 14), new("c", -4)], dict.ToList());
    }

    [Fact]
    public void TryAdd_overwrites_an_existing_key_and_adds_a_missing_one()
    {
        var dict = new Dictionary<string, int> { ["a"] = 1 };
        // Called by class name because dict.TryAdd would bind to Dictionary's own method, which
        // keeps the existing value.
        DictionaryAdditionExtensions.TryAdd(dict, "a", 2);
        DictionaryAdditionExtensions.TryAdd(dict, "b", 3);

        Assert.Equal(2, dict["a"]);
        Assert.Equal(3, dict["b"]);
    }
}
