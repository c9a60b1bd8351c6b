/*
 * Checks which dinosaur names the server takes, both on rename and on creation. A rename is judged
 * by its answer and by the name read back afterwards, so a refused one must leave the old name in
 * place. Creation follows the same limits but also takes an empty name.
 */
using System.Net;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed class RenameTests
{
    /// <summary>
    /// The rows imply a width limit of 12 in which a Chinese character counts as two: six of them
    /// fit, "ab" plus five makes 12 and fits, "abc" plus five makes 13 and is refused. Blank names
    /// and control or invisible characters are refused at any length, while quotes and SQL-like
    /// text are ordinary characters.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "twelve chars", true },
        { "thirteen char", false },
        { "恐龙小霸王龙", true },
        { "恐龙小霸王龙龙", false },
        { "abc恐龙小霸王", false },
        { "ab恐龙小霸王", true },
        { "", false },
        { "a\u0007b", false },
        { "tab\tname", false },
        { "new\nline", false },
        { "Bob\"s 'Rex'", true },
        { "x';DROP--", true },
        { "'); DROP TABLE dinosaurs; --", false },
        { "Rex Jr", true },
        { "            ", false },
        { "\u200B", false },
        { "a\u2028b", false },
        { "\u202Eabc", false },
    };

    [DatabaseTheory(nameof(Names))]
    public async Task A_name_is_kept_exactly_or_refused_without_change(string backend, string name, bool accepted)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor, "First")).ShouldSucceed();

        var answer = await visitor.RenameAsync(name);

        // Read back from the server whether or not the rename succeeded, so a refusal that still
        // changed the name would be caught.
        var stored = (await visitor.GetUserAsync()).Dinosaur.GetProperty("name").GetString();
        if (accepted)
        {
            Assert.Equal(name, answer.ShouldSucceed().Data.GetProperty("dinosaur_name").GetString());
            Assert.Equal(name, stored);
        }
        else
        {
            answer.ShouldBeRefused(HttpStatusCode.BadRequest, 20005);
            Assert.Equal("First", stored);
        }
    }

    [DatabaseTheory]
    public async Task Creation_takes_an_empty_name_but_not_a_bad_one(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");

        (await visitor.CreateAsync(Items.Raptor, "thirteen char")).ShouldBeRefused(HttpStatusCode.BadRequest, 20005);
        (await visitor.CreateAsync(Items.Raptor, "")).ShouldSucceed();
    }
}
