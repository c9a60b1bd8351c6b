using System.Globalization;
using System.Text;
using System.Text.Json;
using DinoCare.Game;
using Microsoft.Data.Sqlite;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>What a test does on the server directly (not through the proxy): signed calls as the game makes them, and a look at its database.</summary>
public static class ServerCalls
{
    /// <summary>Gives the test visitor a T-rex (kind "kind-2-1": fossil 2, gene 1) named <paramref name="name"/> (may be empty).</summary>
    public static async Task CreateAsync(TestGameServer server, string name)
    {
        using var _ = await SignedAsync(server, Config.API_DINOSAUR_CREATE, "{\"user_id\":\"" + TestGameServer.User + "\",\"dinosaur_id\":\"kind-2-1\",\"dinosaur_name\":\"" + name + "\"}");
    }

    /// <summary>The action ids the server keeps for the test visitor, in order.</summary>
    public static async Task<List<string?>> KeptActionsAsync(TestGameServer server)
    {
        var ids = new List<string?>();
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.Database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT action_id FROM actions WHERE user_id = $u ORDER BY action_id";
        command.Parameters.AddWithValue("$u", TestGameServer.User);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            ids.Add(reader.GetString(0));
        }

        return ids;
    }

    /// <summary>A request signed as the game signs it, after a login with the host token; the answer must have code 0.</summary>
    public static async Task<JsonDocument> SignedAsync(TestGameServer server, string path, string body)
    {
        using var http = new HttpClient();
        using var login = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address + Config.API_LOGIN))
        {
            Content = new StringContent("{\"user_id\":\"" + TestGameServer.User + "\"}", Encoding.UTF8, "application/json"),
        };
        login.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.HostToken());
        using var answer = await http.SendAsync(login);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var token = json.RootElement.GetProperty("data").GetProperty("token").GetString()!;

        var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var signed = path + "?nonce=" + Sign.UrlEncode(Sign.Nonce()) + "&timestamp=" + timestamp + "&user_id=" + Sign.UrlEncode(TestGameServer.User);
        var command = signed + "&sign=" + Sign.UrlEncode(Sign.Encrypt(signed + body, token));
        using var created = await http.PostAsync(new Uri(server.Address + command), new StringContent(body, Encoding.UTF8, "application/json"));
        var text = await created.Content.ReadAsStringAsync();
        var doc = JsonDocument.Parse(text);
        Assert.True(doc.RootElement.GetProperty("code").GetInt32() == 0, text);
        return doc;
    }
}
