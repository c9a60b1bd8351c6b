/*
 * Checks a dictionary that accepts any object under a text key and applies its type argument only
 * when a value is read back.
 */
using DinoCare.Game;

namespace DinoCare.Game.Tests.Model;

public sealed class SODictionaryTests
{
    [Fact]
    public void Stored_objects_read_back_typed_and_none_stays_none()
    {
        var dict = new SODictionary<string>();
        dict.Add("a", "alpha");
        dict.Add("none", null);
        dict["b"] = "beta";

        Assert.True(dict.TryGetValue("a", out var a));
        Assert.Equal("alpha", a);
        Assert.True(dict.TryGetValue("none", out var none));
        Assert.Null(none);
        Assert.False(dict.TryGetValue("missing", out var missing));
        Assert.Null(missing);
        Assert.Equal("beta", dict["b"]);
        Assert.Null(dict["none"]);
    }

    [Fact]
    public void Misuse_fails_loudly()
    {
        var dict = new SODictionary<string>();
        // Storing a number is accepted here; the mismatch surfaces on reading. The refused second
        // Add below leaves the 42 in place, so the casts still fail.
        dict.Add("n", 42);

        Assert.Throws<ArgumentException>(() => dict.Add("n", "again"));
        Assert.Throws<InvalidCastException>(() => dict.TryGetValue("n", out _));
        Assert.Throws<InvalidCastException>(() => dict["n"]);
        Assert.Throws<KeyNotFoundException>(() => dict["missing"]);
    }
}
