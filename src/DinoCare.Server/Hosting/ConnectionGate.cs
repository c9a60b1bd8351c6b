using System.Globalization;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Hosting;

/// <summary>Holds the number of open connections to a maximum, so that idle connections can never take the
/// process to its limit of open files (where it stops answering and then fails). Connections wait in a list,
/// the one idle longest first; a request takes its connection out of the list while it runs. A connection
/// beyond the maximum closes the connection idle longest and takes its place, so that a crowd of connections that
/// never ask for anything cannot keep new clients out; when every connection is in a request, the new one is
/// closed at once, which costs an accept and a close.</summary>
internal sealed class ConnectionGate
{
    /// <summary>Open files kept for everything else: the database, the log, the secret, content files.</summary>
    private const int ReservedFiles = 256;

    private static readonly object EntryKey = new();

    private readonly LinkedList<Entry> _idle = new();
    private readonly Lock _lock = new();
    private int _open;
    private long _evicted;
    private long _refused;

    public ConnectionGate(int max)
    {
        Max = max;
    }

    /// <summary>Connections open at once at most.</summary>
    public int Max { get; }

    public int Open
    {
        get
        {
            lock (_lock)
            {
                return _open;
            }
        }
    }

    /// <summary>Open connections that are not in a request.</summary>
    public int Idle
    {
        get
        {
            lock (_lock)
            {
                return _idle.Count;
            }
        }
    }

    /// <summary>Idle connections closed to make room for new ones.</summary>
    public long Evicted => Interlocked.Read(ref _evicted);

    /// <summary>New connections closed at once because every connection was in a request.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>The maximum for a setting: each connection may hold a content file open beside its socket, so no
    /// more than half of the open files the process may have, less a reserve, wherever that limit is known.</summary>
    public static int Limit(int setting, long? openFilesLimit)
    {
        if (openFilesLimit is not { } files)
        {
            return setting;
        }
        return (int)Math.Clamp((files - ReservedFiles) / 2, 1, setting);
    }

    /// <summary>The soft limit of open files of this process, where the system tells it.</summary>
    public static long? OpenFilesLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) ? limit : null;
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or not readable: the setting stands as it is.
        }
        return null;
    }

    /// <summary>The connection step: admits the connection or closes it, and forgets it when it ends.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var entry = new Entry(connection);
        Entry? evicted = null;
        lock (_lock)
        {
            if (_open >= Max)
            {
                evicted = _idle.First?.Value;
                if (evicted is null)
                {
                    Interlocked.Increment(ref _refused);
                    entry.Gone = true;
                }
                else
                {
                    _idle.RemoveFirst();
                    evicted.Gone = true;
                    _open--;
                    Interlocked.Increment(ref _evicted);
                }
            }
            if (!entry.Gone)
            {
                _open++;
                _idle.AddLast(entry.Node);
            }
        }
        evicted?.Connection.Abort(new ConnectionAbortedException("The connection limit was reached: closed the connection idle longest."));
        if (entry.Gone)
        {
            connection.Abort(new ConnectionAbortedException("The connection limit was reached with every connection in a request."));
            return;
        }
        connection.Items[EntryKey] = entry;
        try
        {
            await next(connection);
        }
        finally
        {
            lock (_lock)
            {
                if (!entry.Gone)
                {
                    entry.Gone = true;
                    _open--;
                    if (entry.Node.List is not null)
                    {
                        _idle.Remove(entry.Node);
                    }
                }
            }
        }
    };

    /// <summary>The request step: takes the request's connection out of the idle list while the request runs.</summary>
    public RequestDelegate Track(RequestDelegate next) => async context =>
    {
        var entry = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(EntryKey, out var kept) == true ? kept as Entry : null;
        if (entry is null)
        {
            await next(context);
            return;
        }
        lock (_lock)
        {
            if (entry.Node.List is not null)
            {
                _idle.Remove(entry.Node);
            }
        }
        try
        {
            await next(context);
        }
        finally
        {
            lock (_lock)
            {
                if (!entry.Gone)
                {
                    _idle.AddLast(entry.Node);
                }
            }
        }
    };

    private sealed class Entry
    {
        public Entry(ConnectionContext connection)
        {
            Connection = connection;
            Node = new LinkedListNode<Entry>(this);
        }

        public ConnectionContext Connection { get; }
        public LinkedListNode<Entry> Node { get; }
        public bool Gone { get; set; }
    }
}
