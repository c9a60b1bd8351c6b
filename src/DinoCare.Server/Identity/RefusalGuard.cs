using DinoCare.Server.Rules;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Identity;

/// <summary>Counts the credential refusals of each connection and, past the settings' allowance, holds their
/// answers and then closes the connection (see <see cref="RefusalRule"/>). A flood of forged or replayed
/// requests from one connection thus slows to the pace of the hold instead of taking the server's time from
/// the clients that sign correctly; their connections are never counted against.</summary>
internal sealed class RefusalGuard(GameRules rules)
{
    private static readonly object CounterKey = new();

    /// <summary>Call before a refusal's answer is written.</summary>
    public ValueTask RefusedAsync(HttpContext http)
    {
        var rule = rules.Refusals;
        if (rule.HoldMilliseconds == 0 && rule.CloseAfter == 0)
        {
            return ValueTask.CompletedTask;
        }
        if (http.Features.Get<IConnectionItemsFeature>()?.Items is not { } items)
        {
            return ValueTask.CompletedTask;
        }
        Counter counter;
        lock (items)
        {
            if (items.TryGetValue(CounterKey, out var kept) && kept is Counter known)
            {
                counter = known;
            }
            else
            {
                counter = new Counter();
                items[CounterKey] = counter;
            }
        }
        var refusals = Interlocked.Increment(ref counter.Refusals);
        if (rule.CloseAfter > 0 && refusals >= rule.CloseAfter)
        {
            http.Response.Headers.Connection = "close";
        }
        return rule.HoldMilliseconds > 0 && refusals > rule.AnsweredAtOnce
            ? HoldAsync(rule.HoldMilliseconds, http.RequestAborted)
            : ValueTask.CompletedTask;
    }

    private static async ValueTask HoldAsync(int milliseconds, CancellationToken aborted) =>
        // A client that gives up is no reason for an exception: the answer is simply not wanted any more.
        await Task.Delay(milliseconds, aborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

    private sealed class Counter
    {
        public int Refusals;
    }
}
