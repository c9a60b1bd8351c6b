/*
 * Starts the embedded server on a temporary data folder and follows it from start to stop. Two
 * tests run it inside the test process, one through Begin, which returns before the server is up,
 * and one through StartAsync. The third runs the whole game as a separate process with a data
 * folder the server cannot use, and reads the exit code, the error output and the log.
 */
using System.Net;
using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Engine.Services;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.Deployment;

/// <summary>The server inside the executable, started on its own as the launch starts it.</summary>
public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task Its_address_is_known_before_it_has_started_and_a_request_sent_then_is_answered_once_it_has()
    {
        using var temp = new TempFolder();
        var server = EmbeddedServer.Begin(temp.Path);
        await using (server)
        {
            // Begin must return while the server is still starting, or the request below would not
            // test the waiting.
            Assert.False(server.Started.IsCompleted);
            Assert.StartsWith("http://127.0.0.1:", server.Address, StringComparison.Ordinal);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            // Sent before the server is up, the request must be held and then answered, not
            // refused. The client's limit of 60 s ends the test if no answer comes.
            using var answer = await http.GetAsync(new Uri(server.Address + "/health"));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.True(server.Started.IsCompletedSuccessfully);
        }
    }

    [Fact]
    public async Task Its_start_is_followed_by_one_warm_up_request_for_the_health_check_that_stopping_waits_for()
    {
        using var temp = new TempFolder();
        var sink = new MemoryLogSink();
        // The sink is added before the start, so that the warm-up's request line cannot be missed.
        Log.AddSink(sink);
        try
        {
            var server = await EmbeddedServer.StartAsync(temp.Path);
            await using (server)
            {
                await server.WarmedUp.WaitAsync(TimeSpan.FromSeconds(60));
                // The server writes its request line once the answer has gone, so it may follow the answer by a moment.
                var logged = DateTime.UtcNow.AddSeconds(60);
                while (!sink.MessagesAt(LogLevel.Info).Any(m => m.StartsWith("server: GET " + EmbeddedServer.WarmUpPath + " 200 ", StringComparison.Ordinal)))
                {
                    Assert.True(DateTime.UtcNow < logged, "no request line for the warm-up in 60 s");
                    await Task.Delay(10);
                }
            }

            Assert.True(server.WarmedUp.IsCompletedSuccessfully);
            // Leaving the await using block has already awaited the stop, so its log line must be
            // there without further waiting.
            Assert.Contains("embedded server stopped", sink.MessagesAt(LogLevel.Info));
        }
        finally
        {
            // The log is shared by the whole process, so the sink is removed even when an
            // assertion fails. Otherwise it would go on collecting lines from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public async Task A_server_that_cannot_start_after_the_game_has_ends_the_run_with_why()
    {
        using var temp = new TempFolder();

        // A folder where the database file should be: the port and the secret are taken, the database is not.
        Directory.CreateDirectory(Path.Combine(temp.Path, EmbeddedServer.FolderName, EmbeddedServer.DatabaseName));
        var run = await GameProcess.RunAsync(["--headless", "--data-dir", temp.Path, "--until", "login", "--timeout", "60"], input: "");

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains("DinoCare: the embedded server does not start: ", run.Errors, StringComparison.Ordinal);
        // The run must end before the awaited state is reached, so the log must not mention it.
        Assert.DoesNotContain("reached state login", await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log")), StringComparison.Ordinal);
    }
}
