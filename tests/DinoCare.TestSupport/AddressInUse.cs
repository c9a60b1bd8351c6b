using System.Net.Sockets;

namespace DinoCare.TestSupport;

/// <summary>
/// Binding a port that must stay the same (a server started again where it was, for a game that keeps its
/// address): between the stop and the start another test's listener may take it for a while, so the start is
/// tried again until the port is free, up to a generous bound. A new port is always bound as port 0 and read
/// back, never picked as free first and bound later.
/// </summary>
public static class AddressInUse
{
    /// <summary>How long a start is tried again while its port is taken.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs <paramref name="start"/> until it does not fail for a port in use, or <see cref="Bound"/> has passed;
    /// <paramref name="undo"/> cleans up after each failed try.
    /// </summary>
    public static async Task<T> RetryAsync<T>(Func<Task<T>> start, Func<Task>? undo = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return await start();
            }
            catch (Exception e) when (Is(e) && clock.Elapsed < Bound)
            {
                if (undo != null)
                {
                    await undo();
                }

                await Task.Delay(100);
            }
        }
    }

    /// <summary>Whether <paramref name="e"/> (or what it wraps) is a bind refused because the address is taken.</summary>
    public static bool Is(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
            {
                return true;
            }
        }

        return false;
    }
}
