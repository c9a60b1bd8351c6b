/*
 * Parses a response body once, on construction, so a body that is not JSON throws there, and lets
 * a test chain from an assertion to the value it wants. The stat properties walk data, userinfo,
 * user_dinosaur, the stat's name and its value, and throw when a step is missing.
 */
using System.Net;
using System.Text.Json;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A game-API answer: the HTTP status and the envelope.</summary>
public sealed class ApiAnswer(HttpStatusCode status, string body)
{
    public HttpStatusCode Status { get; } = status;
    public string Body { get; } = body;
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable without keeping the
    /// document.
    /// </summary>
    public JsonElement Root { get; } = JsonDocument.Parse(body).RootElement.Clone();

    public int Code => Root.GetProperty("code").GetInt32();
    public string Message => Root.GetProperty("message").GetString()!;
    public JsonElement Data => Root.GetProperty("data");

    public JsonElement User => Data.GetProperty("userinfo");
    public JsonElement Dinosaur => User.GetProperty("user_dinosaur");
    public int Friendship => Stat("friendship");
    public int HealthPoint => Stat("health_point");
    public int Energy => Stat("energy");

    public int Stat(string name) => Dinosaur.GetProperty(name).GetProperty("value").GetInt32();

    public ApiAnswer ShouldSucceed()
    {
        Assert.True(Status == HttpStatusCode.OK && Code == 0, $"expected success, got {(int)Status}: {Body}");
        return this;
    }

    public void ShouldBeRefused(HttpStatusCode status, int? code = null)
    {
        Assert.Equal(status, Status);
        Assert.NotEqual(0, Code);
        Assert.False(string.IsNullOrWhiteSpace(Message));
        // Without an expected code, any nonzero one passes.
        if (code is { } expected)
        {
            Assert.Equal(expected, Code);
        }
    }
}
