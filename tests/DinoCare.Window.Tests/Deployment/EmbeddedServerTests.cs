using DinoCare.Deployment;
using DinoCare.Engine.Services;

namespace DinoCare.Window.Tests.Deployment;

/// <summary>The server inside the executable, started on its own as the launch starts it.</summary>
public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task Its_start_is_followed_by_one_warm_up_request_for_the_health_check_that_stopping_waits_for()
    {
        using var temp = new TempFolder();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var server = await EmbeddedServer.StartAsync(temp.Path);
            await using (server)
            {
                await server.WarmedUp.WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Contains(sink.MessagesAt(LogLevel.Info), m => m.StartsWith("server: GET " + EmbeddedServer.WarmUpPath + " 200 ", StringComparison.Ordinal));
            }

            Assert.True(server.WarmedUp.IsCompletedSuccessfully);
            Assert.Contains("embedded server stopped", sink.MessagesAt(LogLevel.Info));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
