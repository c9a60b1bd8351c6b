using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DinoCare.Server.Storage;
using DinoCare.Server.Tests.TestSupport;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace DinoCare.Server.Tests.Hosting;

/// <summary>A stopping server behind a load balancer: it drains (answers, but asks for every connection to be
/// closed and says it is not ready), then takes no new connection and finishes what is in flight.</summary>
public sealed class DrainTests
{
    [DatabaseTheory]
    public async Task A_stopping_server_drains_then_refuses_new_connections_and_finishes_the_request_in_flight(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, edit: options => options with { DrainTime = TimeSpan.FromMinutes(10) });
        var alice = await server.LoginAsync("alice");
        var bob = await server.LoginAsync("bob");
        (await alice.CreateAsync(Items.Raptor)).ShouldSucceed();
        (await bob.CreateAsync(Items.Raptor)).ShouldSucceed();
        using var http = new HttpClient { BaseAddress = server.Address };

        var stopping = server.Server.StopAsync();
        await ReadinessTests.WhenAsync(() => server.Server.Drain!.IsDraining, "the drain to begin");

        // Draining: still answered, and each answer ends its connection, so a balancer's kept one goes too.
        using (var during = await SignedPostAsync(http, server, bob, "during"))
        {
            Assert.Equal((HttpStatusCode.OK, true), (during.StatusCode, during.Headers.ConnectionClose));
            Assert.Equal(36, Friendship(await during.Content.ReadAsStringAsync()));
        }
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "draining"), await ReadinessTests.ReadyAsync(server.Address));

        // A request in flight when the drain ends: its change is held in the store until new connections are refused.
        // The hold blocks its thread, so it runs on the thread pool: on the test's own context it can stall the
        // continuations the server's request needs, and the request never reaches the store.
        using var entered = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        var holder = Task.Run(() => server.Server.Store!.ChangeVisitorAsync(new NonceClaim("alice", "holder", server.Clock.UnixSeconds), _ =>
        {
            entered.Release();
            release.Wait(TimeSpan.FromSeconds(60));
            return VisitorChange.Keep;
        }, CancellationToken.None));
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(60)));
        var inFlight = SignedPostAsync(http, server, alice, "in-flight");
        await ReadinessTests.WhenAsync(() => server.Server.Connections!.Open - server.Server.Connections.Idle == 1,
            "one connection in a request");

        server.Server.Drain!.Finish();
        await ReadinessTests.WhenAsync(() => !Accepts(server.Address), "new connections refused");
        release.Release();
        await holder;

        using (var finished = await inFlight)
        {
            Assert.Equal(HttpStatusCode.OK, finished.StatusCode);
            Assert.Equal(36, Friendship(await finished.Content.ReadAsStringAsync()));
        }
        await stopping;
        Assert.Contains(server.Logs.Lines, line => line.EndsWith("Draining for 600 s: not ready, answers close their connections ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_told_to_stop_as_by_a_signal_drains_once()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, edit: options => options with { DrainTime = TimeSpan.FromMinutes(10) });

        // The host stops on the signal, then the server's owner stops it once more: one drain time, not two.
        var waiting = server.Server.WaitForShutdownAsync();
        server.Server.Services!.GetRequiredService<IHostApplicationLifetime>().StopApplication();
        await ReadinessTests.WhenAsync(() => server.Server.Drain!.IsDraining, "the drain to begin");
        server.Server.Drain!.Finish();
        await waiting;

        Assert.Single(server.Logs.Lines, line => line.Contains("Draining for 600 s", StringComparison.Ordinal));
    }

    private static Task<HttpResponseMessage> SignedPostAsync(HttpClient http, TestServer server, Visitor visitor, string nonce)
    {
        var json = Visitor.Json(new { user_id = visitor.UserId, type = Items.ToyPlayed, interactive_id = Items.Ball });
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return http.PostAsync(ClientSigner.SignCommand(Paths.Interact, json, visitor.UserId, visitor.Token, nonce, server.Clock.UnixSeconds), content);
    }

    private static int Friendship(string body) =>
        JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("userinfo").GetProperty("user_dinosaur")
            .GetProperty("friendship").GetProperty("value").GetInt32();

    private static bool Accepts(Uri address)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Connect(address.Host, address.Port);
            return true;
        }
        catch (SocketException refused) when (refused.SocketErrorCode == SocketError.ConnectionRefused)
        {
            return false;
        }
    }
}
