using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// Every request of every flow against every fault, in the built game and the real server behind the fault proxy:
/// the server down (the connection reset before the request reaches it), slow past the time-out, answering 500,
/// answering a page that is not JSON, answering a huge body, and the connection cut half-way through the answer.
/// The last five reach the server, which acts on the request. The fault lasts until the player is told; then the
/// network heals and the player presses Retry. Each row is one request with what the player sees for each fault
/// and where the game goes after Retry; the six faults of a row run side by side, each with its own server and
/// game, with short time-outs (a try gives up after 3 s, two more tries 0.2 s apart). Every change the game sent
/// is applied once: the server keeps one action per action id, and each id was sent again on the retries.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class FaultTableTests(BuiltContent content)
{
    private const string AnswerTimeout = "3";
    private const string RetryDelays = "0.2,0.2";
    private const string QrLink = "https://qr.dinocare.example/dinocare-raptor-toxic";

    private static readonly RequestFault[] Faults =
        [RequestFault.Down, RequestFault.Slow, RequestFault.ServerError, RequestFault.NotJson, RequestFault.Huge, RequestFault.Cut];

    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60", "tap ui_hud/button_ftue", "tap ui_hud/button_ftue"];

    private static readonly string[] Retry = ["wait unreachable 60", "expect-dialog ui_unreachable", "expect-text ui_unreachable/text_retry Retry", "sleep 1", "tap ui_unreachable/button_retry"];

    /// <summary>
    /// Request; then what the player sees and where the game is after Retry, for the server down, slow, 500, not
    /// JSON, huge and cut ("cannot reach": the cannot-reach dialog; "refused": its server-refused message; "none":
    /// nothing, the game goes on).
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string> Table { get; } = new()
    {
        { "status", "cannot reach → gate", "cannot reach → gate", "refused → gate", "refused → gate", "cannot reach → gate", "cannot reach → gate" },
        { "login", "cannot reach → gate", "cannot reach → gate", "refused → gate", "refused → gate", "cannot reach → gate", "cannot reach → gate" },
        { "home page", "cannot reach → gate", "cannot reach → gate", "refused → gate", "refused → gate", "cannot reach → gate", "cannot reach → gate" },
        { "content", "cannot reach → gate", "cannot reach → gate", "cannot reach → gate", "cannot reach → gate", "cannot reach → gate", "cannot reach → gate" },
        { "create", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery" },
        { "release", "cannot reach → park", "cannot reach → park", "cannot reach → park", "cannot reach → park", "cannot reach → park", "cannot reach → park" },
        { "interact", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery" },
        { "rename", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery", "cannot reach → nursery" },
        { "heartbeat", "none → nursery", "none → nursery", "none → nursery", "none → nursery", "none → nursery", "none → nursery" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public async Task Each_fault_of_a_request_tells_the_player_locks_no_screen_and_a_retry_applies_each_change_once(string request,
        string down, string slow, string serverError, string notJson, string huge, string cut)
    {
        var seen = await Task.WhenAll(Faults.Select(f => RunCaseAsync(request, f)));

        Assert.Equal([down, slow, serverError, notJson, huge, cut], seen);
    }

    /// <summary>One case: what the player saw and where the game went after Retry, as in the table.</summary>
    private async Task<string> RunCaseAsync(string request, RequestFault fault)
    {
        var path = FaultedPath(request);
        // The nursery's mini-games are drawn at random: the home page offers none, so that a treat is eaten and reported.
        await using var server = await TestGameServer.StartAsync(content, new FaultPlan
        {
            FaultPath = path,
            Fault = fault,
            SlowFor = TimeSpan.FromSeconds(30),
            Rewrite = request == "interact" ? WithoutMiniGames : null,
        });
        switch (request)
        {
            case "release" or "interact" or "heartbeat":
                await ServerCalls.CreateAsync(server, "Rexy");
                break;
            case "rename":
                await ServerCalls.CreateAsync(server, "");
                break;
        }

        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);
        string[] arguments = [.. server.GameArguments(), "--lang", "en", "--answer-timeout", AnswerTimeout, "--retry-delays", RetryDelays,
            .. request == "create" ? ["--qr", QrLink] : Array.Empty<string>()];
        var run = game.RunAsync(arguments, Script(request));

        // The network heals once the player has been told (or, for the heartbeat, once two beats have failed).
        string told = request == "heartbeat" ? "reached state nursery" : "reached state unreachable";
        if (await game.LogShowsAsync(told, TimeSpan.FromSeconds(120)))
        {
            server.Proxy!.Plan = server.Proxy.Plan with { Fault = RequestFault.None };
        }

        var result = await run;
        var log = await game.ReadLogAsync();
        var label = $"{request}, {fault}";
        Assert.True(result.ExitCode == ExitCodes.Success, label + ": " + result);

        var faulted = server.Proxy!.Requests.Where(r => path(r.Path)).ToList();
        Assert.True(faulted.Any(r => r.Fault.Length > 0), label + ": no request was broken");
        if (request is "create" or "release" or "interact" or "rename")
        {
            await AssertAppliedOnceAsync(server, faulted, label);
        }

        // The script's last wait passed: the game reached that state after Retry.
        return Seen(request, log) + " → " + Script(request).Last(l => l.StartsWith("wait ", StringComparison.Ordinal) && !char.IsDigit(l[5])).Split(' ')[1];
    }

    /// <summary>
    /// Each action id the game sent was sent in every try and in the Retry (more than once) and is kept once by the
    /// server; the ids the server keeps are exactly those the game sent.
    /// </summary>
    private static async Task AssertAppliedOnceAsync(TestGameServer server, List<ProxiedRequest> faulted, string label)
    {
        var sent = faulted.Select(r => r.ActionId).ToList();
        Assert.All(sent, id => Assert.True(id is { Length: 32 }, label + ": a change without an action id"));
        var ids = sent.Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.All(ids, id => Assert.True(sent.Count(s => s == id) >= 4, label + ": action " + id + " sent " + sent.Count(s => s == id) + " times"));
        Assert.Equal(ids, await ServerCalls.KeptActionsAsync(server));
    }

    private static byte[] WithoutMiniGames(string path, byte[] body)
    {
        if (!path.EndsWith(Config.API_HOMEPAGE, StringComparison.Ordinal))
        {
            return body;
        }

        var json = System.Text.Json.Nodes.JsonNode.Parse(body)!;
        json["data"]!["qte_list"] = new System.Text.Json.Nodes.JsonArray();
        return System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    /// <summary>"cannot reach" or "refused" by the dialog's message, "none" when no dialog showed.</summary>
    private static string Seen(string request, string log)
    {
        if (!log.Contains("reached state unreachable", StringComparison.Ordinal))
        {
            return "none";
        }

        return request != "content" && log.Contains(": the server answered but refused: ", StringComparison.Ordinal) ? "refused" : "cannot reach";
    }

    private Func<string, bool> FaultedPath(string request)
    {
        var item = "/content/" + content.Items[0].ServerPath;
        return request switch
        {
            "status" => p => p == Config.SERVICE_STATUS_PATH,
            "login" => p => p.EndsWith(Config.API_LOGIN, StringComparison.Ordinal),
            "home page" => p => p.EndsWith(Config.API_HOMEPAGE, StringComparison.Ordinal),
            "content" => p => p == item,
            "create" => p => p.EndsWith(Config.API_DINOSAUR_CREATE, StringComparison.Ordinal),
            "release" => p => p.EndsWith(Config.API_DINOSAUR_RELEASE, StringComparison.Ordinal),
            "interact" => p => p.EndsWith(Config.API_DINOSAUR_INTERACT, StringComparison.Ordinal),
            "rename" => p => p.EndsWith(Config.API_NICKNAME_EDIT, StringComparison.Ordinal),
            _ => p => p.EndsWith(Config.API_USER_GET, StringComparison.Ordinal),
        };
    }

    private static string[] Script(string request) => request switch
    {
        "status" or "login" or "home page" or "content" => [.. Retry, "wait gate 90", "quit"],
        "create" => ["wait gate 90", "tap ui_door/button", .. Retry, "wait nursery 60", "expect-dialog ui_nickname", "quit"],
        "release" => [.. ToPark, "tap ui_hud/button_release", "tap ui_release/button_yes", .. Retry, "wait 3", "expect ui_hud/button_bring_back", "wait park 10", "quit"],
        "interact" => [.. ToPark, "tap ui_hud/button_nursery", "wait nursery 60", "wait 3", "tap ui_nursery/button_treats", "wait 1",
            "tap ui_nursery/treats_slots/slot_0", .. Retry, "wait 3", "expect-dialog ui_nursery", "wait nursery 10", "quit"],
        "rename" => [.. ToPark, "tap ui_hud/button_nursery", "wait nursery 60", "expect-dialog ui_nickname", "tap ui_nickname/input", "type Rexy",
            "tap ui_nickname/button_ok", .. Retry, "wait 3", "expect-text ui_nursery/text_name Rexy", "wait nursery 10", "quit"],
        _ => [.. ToPark, "sleep 40", "expect-dialog ui_hud", "tap ui_hud/button_nursery", "wait nursery 60", "quit"],
    };
}
