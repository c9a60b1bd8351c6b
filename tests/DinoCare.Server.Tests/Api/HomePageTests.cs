/*
 * Reads the public home page, which lists what the game can download, without any login. The first
 * test pins the contents of each list, the next follows the links and compares the files with
 * their listed sizes, and the last two look at the raw text of the answer. Names and Ids pull one
 * field out of a list, keeping the server's order.
 */
using System.Net;
using System.Text.Json;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed class HomePageTests
{
    [DatabaseTheory]
    public async Task The_home_page_lists_the_scenes_twelve_kinds_the_slot_props_and_four_mini_games(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        var data = (await server.GetAsync(Paths.HomePage)).ShouldSucceed().Data;

        // Scenes, food and toys are compared in the order sent, so reordering them fails the test.
        Assert.Equal(["Loading", "R6B2"], Names(data, "scene_list"));
        var kinds = data.GetProperty("dinosaur_list").EnumerateArray().ToList();
        Assert.Equal(12, kinds.Count);
        // Four main types times three sub types give 12 pairs, from "0/0" to "3/2". With single
        // digits the text sort gives the same order as the two loops, and a duplicate kind would
        // push out a missing one.
        Assert.Equal(
            from main in Enumerable.Range(0, 4) from sub in Enumerable.Range(0, 3) select $"{main}/{sub}",
            kinds.Select(k => $"{k.GetProperty("main_type").GetString()}/{k.GetProperty("sub_type").GetString()}").Order());
        Assert.All(kinds, kind =>
        {
            Assert.NotEmpty(kind.GetProperty("food_id_list").EnumerateArray());
            Assert.NotEmpty(kind.GetProperty("toy_id_list").EnumerateArray());
        });
        Assert.Equal([Items.Meat, Items.Egg, Items.Fern], Ids(data, "food_list"));
        Assert.Equal([Items.Ball, Items.Rope, Items.Bone], Ids(data, "toy_list"));
        var games = data.GetProperty("qte_list").EnumerateArray()
            .Select(q => $"{q.GetProperty("type").GetString()}/{q.GetProperty("level").GetString()}").Order();
        // Both sides are sorted, so the order of the mini games is left free.
        Assert.Equal(new[] { "抢食/失败", "抢食/成功", "玩具转盘/失败", "玩具转盘/成功" }.Order(), games);
        Assert.All(data.GetProperty("qte_list").EnumerateArray(), q => Assert.True(q.GetProperty("difficulty").GetInt32() > 0));
        Assert.Equal(1, data.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task Every_download_address_is_under_the_server_whatever_the_host_header_says()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, Paths.HomePage);
        // The request still goes to the test server; just the header names another host. Links
        // built from that header would fail the prefix check below.
        request.Headers.Host = "evil.example";

        using var response = await server.Http.SendAsync(request);
        var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");

        var items = new[] { "scene_list", "dinosaur_list", "food_list", "toy_list", "qte_list" }
            .SelectMany(list => data.GetProperty(list).EnumerateArray()).ToList();
        // 24 items in all. Without this count, empty lists would let the loop pass with nothing
        // checked.
        Assert.Equal(2 + 12 + 3 + 3 + 4, items.Count);
        foreach (var item in items)
        {
            var url = item.GetProperty("android_url").GetString()!;
            Assert.StartsWith(server.Address.ToString().TrimEnd('/') + "/content/", url, StringComparison.Ordinal);
            var bytes = await server.Http.GetByteArrayAsync(url);
            // The listed size must be the number of bytes the link really delivers.
            Assert.Equal(item.GetProperty("android_size").GetInt32(), bytes.Length);
            Assert.True(item.GetProperty("mtime").GetInt64() > 0);
        }
    }

    [Fact]
    public async Task A_configured_public_address_is_used_for_the_links()
    {
        await using var plain = await TestServer.StartAsync(Backend.Sqlite);
        // The first server lends its options and folder. The second runs beside it, so it gets a
        // database file of its own.
        var options = plain.Options with { PublicUrl = "https://cdn.dinocare.example/", Database = Path.Combine(plain.Folder, "second.db") };
        await using var server = new GameServer();
        var address = await server.StartAsync(options);
        using var http = new HttpClient { BaseAddress = address };

        var body = await http.GetStringAsync(Paths.HomePage);

        // The configured address ends in a slash, and the link must not double it. The search runs
        // on the raw text, so it also depends on compact JSON with unescaped slashes.
        Assert.Contains("\"android_url\":\"https://cdn.dinocare.example/content/android/R6B2\"", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_home_page_takes_an_empty_get_and_writes_chinese_as_it_is()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);

        using var response = await server.Http.GetAsync(Paths.HomePage);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("玩具转盘", text, StringComparison.Ordinal);
    }

    private static List<string> Names(JsonElement data, string list) =>
        [.. data.GetProperty(list).EnumerateArray().Select(e => e.GetProperty("name").GetString()!)];

    private static List<string> Ids(JsonElement data, string list) =>
        [.. data.GetProperty(list).EnumerateArray().Select(e => e.GetProperty("id").GetString()!)];
}
