/*
 * Tests that a request carrying an action_id takes effect once, however often and wherever it is
 * sent. Numbered sends one of four operations with a chosen id, and Record reads the visitor's
 * state back from the server as a short string, so that the tests can compare both the answer and
 * its effect. Twin servers started from the first share its database and accept the same login.
 * Each test runs against the backend passed in by DatabaseTheory, ahead of the test's own data.
 */
using System.Net;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>
/// Changing requests numbered by the client ("action_id"): the server applies an id once per visitor and answers
/// every repeat with the first answer, byte for byte, whichever instance it reaches and after a restart.
/// </summary>
public sealed class ActionIdTests
{
    /// <summary>
    /// A new dinosaur starts at friendship 30 and one play with the ball adds 6, hence 36. The
    /// create case makes a raptor, while the others start from a trike made beforehand.
    /// </summary>
    public static TheoryData<string, string> Operations { get; } = new()
    {
        // operation, what the visitor's record shows afterwards
        { "create", "raptor 30" },
        { "release", "none" },
        { "interact", "trike 36" },
        { "rename", "trike 30 Spike" },
    };

    [DatabaseTheory(nameof(Operations))]
    public async Task A_repeated_action_id_changes_nothing_and_gets_the_first_answer_on_any_instance_and_after_a_restart(string backend,
        string operation, string after)
    {
        await using var first = await TestServer.StartAsync(backend);
        var alice = await first.LoginAsync("alice");
        // Release, interact and rename need a dinosaur to act on; create needs the visitor to have
        // none.
        if (operation != "create")
        {
            (await alice.CreateAsync(Items.Trike)).ShouldSucceed();
        }

        var answer = await Numbered(alice, operation, "a-1");
        answer.ShouldSucceed();
        Assert.Equal(after, await Record(alice));

        // Comparing bodies alone would miss a second effect that the answer hides, so the record
        // is read again after the repeats below.
        Assert.Equal(answer.Body, (await Numbered(alice, operation, "a-1")).Body);

        // Another instance, then an instance started after it stopped: only the database knows the id.
        for (var restart = 0; restart < 2; restart++)
        {
            await using var other = await first.StartTwinAsync();
            // The same user id and token on the other server: alice does not log in again.
            var onOther = new Visitor(other, alice.UserId, alice.Token, 3 + restart);
            var repeat = await Numbered(onOther, operation, "a-1");
            Assert.Equal((HttpStatusCode.OK, answer.Body), (repeat.Status, repeat.Body));
            Assert.Equal(after, await Record(onOther));
        }
    }

    [DatabaseTheory]
    public async Task An_action_id_is_applied_once_under_100_concurrent_repeats_on_two_instances(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        await using var second = await first.StartTwinAsync();
        var onFirst = await first.LoginAsync("alice");
        var onSecond = new Visitor(second, onFirst.UserId, onFirst.Token, 5);
        (await onFirst.CreateAsync(Items.Trike)).ShouldSucceed();

        // Even numbers go to the first server and odd ones to the second, 50 each. Task.Run lets
        // the requests start on pool threads instead of one after another.
        var repeats = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            Task.Run(() => Numbered(i % 2 == 0 ? onFirst : onSecond, "interact", "ball-1"))));

        Assert.All(repeats, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // One distinct body among 100 answers: whichever request was applied, the rest received
        // its answer.
        Assert.Single(repeats.Select(r => r.Body).Distinct());
        // 30 + 6. An id applied twice would give 42, the value that is right only after the new id
        // below.
        Assert.Equal(36, repeats[0].Friendship);
        Assert.Equal("trike 36", await Record(onFirst));

        // A new id is a new action.
        Assert.Equal(42, (await Numbered(onSecond, "interact", "ball-2")).ShouldSucceed().Friendship);
    }

    [DatabaseTheory]
    public async Task A_refused_action_keeps_its_refusal_and_ids_belong_to_one_visitor(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var alice = await server.LoginAsync("alice");
        var bob = await server.LoginAsync("bob");
        (await alice.CreateAsync(Items.Trike)).ShouldSucceed();

        (await Numbered(alice, "create", "c-1")).ShouldBeRefused(HttpStatusCode.Conflict, 20001);
        (await alice.ReleaseAsync()).ShouldSucceed();
        // The repeat is answered as the first time, although a create would now be taken.
        (await Numbered(alice, "create", "c-1")).ShouldBeRefused(HttpStatusCode.Conflict, 20001);
        // Had the repeat been carried out, the record would read "raptor 30".
        Assert.Equal("none", await Record(alice));

        // Bob's "c-1" is his own.
        (await Numbered(bob, "create", "c-1")).ShouldSucceed();
        // Alice's refusal under the same id must not be replayed to him.
        Assert.Equal("raptor 30", await Record(bob));
    }

    /// <summary>
    /// 65 characters is one over the limit; the test ends with 64, which is accepted. An empty id
    /// is refused, not treated as if no id had been sent.
    /// </summary>
    public static TheoryData<string> BadIds { get; } = new() { "", new string('x', 65), "a\u0001b" };

    [DatabaseTheory(nameof(BadIds))]
    public async Task An_action_id_that_is_empty_too_long_or_holds_control_characters_is_refused(string backend, string id)
    {
        await using var server = await TestServer.StartAsync(backend);
        var alice = await server.LoginAsync("alice");

        (await Numbered(alice, "create", id)).ShouldBeRefused(HttpStatusCode.BadRequest, 10400);
        // The refusal must come before the create takes effect. The last request relies on this
        // too, since a visitor who already has a dinosaur is refused another.
        Assert.Equal("none", await Record(alice));
        (await Numbered(alice, "create", new string('x', 64))).ShouldSucceed();
    }

    /// <summary>
    /// Builds and signs the request anew on each call, with the same fields for the same operation,
    /// so a repeat matches the first request in content and id. An unknown operation name throws,
    /// so a mistyped test row cannot pass unnoticed.
    /// </summary>
    private static Task<ApiAnswer> Numbered(Visitor visitor, string operation, string actionId) => operation switch
    {
        "create" => visitor.SignedAsync(Paths.Create, Visitor.Json(new { user_id = visitor.UserId, dinosaur_id = Items.Raptor, dinosaur_name = "", action_id = actionId })),
        "release" => visitor.SignedAsync(Paths.Release, Visitor.Json(new { user_id = visitor.UserId, action_id = actionId })),
        "interact" => visitor.SignedAsync(Paths.Interact, Visitor.Json(new { user_id = visitor.UserId, type = Items.ToyPlayed, interactive_id = Items.Ball, action_id = actionId })),
        "rename" => visitor.SignedAsync(Paths.Rename, Visitor.Json(new { user_id = visitor.UserId, dinosaur_name = "Spike", action_id = actionId })),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    /// <summary>The visitor's dinosaur as "kind friendship [name]", or "none".</summary>
    private static async Task<string> Record(Visitor visitor)
    {
        // Asks the server afresh, so the result shows what was stored and not what an earlier
        // answer claimed.
        var user = (await visitor.GetUserAsync()).ShouldSucceed();
        var kind = user.Dinosaur.GetProperty("dinosaur_id").GetString();
        // A visitor without a dinosaur has an empty or null id here. The property itself must be
        // present, as GetProperty throws when it is missing.
        if (string.IsNullOrEmpty(kind))
        {
            return "none";
        }
        var name = user.Dinosaur.GetProperty("name").GetString();
        // An unexpected kind keeps its raw id, which then appears in the failure message.
        var label = kind == Items.Raptor ? "raptor" : kind == Items.Trike ? "trike" : kind;
        // An unnamed dinosaur gives two words, "trike 30"; a named one gives three, "trike 30
        // Spike".
        return $"{label} {user.Friendship}" + (string.IsNullOrEmpty(name) ? "" : " " + name);
    }
}
