using System.Globalization;

namespace DinoCare.ServerLoad;

/// <summary>What one run of the harness does; every value has a default that matches the figures.</summary>
internal sealed record LoadOptions
{
    public string Database { get; init; } = "sqlite";
    public int Clients { get; init; } = 50;
    public int VisitorsPerClient { get; init; } = 200;
    public double Seconds { get; init; } = 10;
    public double WarmupSeconds { get; init; } = 3;
    public string LogLevel { get; init; } = "Information";
    public bool Hostile { get; init; } = true;

    /// <summary>How many times phases 1 and 2 run, one after the other against the same server.</summary>
    public int Runs { get; init; } = 1;

    /// <summary>Phase 2's slices alone and under attack, taking turns, that share its seconds each way.</summary>
    public int Slices { get; init; } = 5;

    /// <summary>The server's settings file; null for the settings it ships with.</summary>
    public string? Settings { get; init; }

    /// <summary>Whether each kind of request is first measured alone.</summary>
    public bool Costs { get; init; }

    /// <summary>The server's --request-log: "file" (as the server does by default) is a file in the run's folder.</summary>
    public string RequestLog { get; init; } = "file";

    /// <summary>Only the connection floods (idle connections, slow readers), not the request phases.</summary>
    public bool Floods { get; init; }
    public int IdleConnections { get; init; } = 20_000;
    public int SlowReaders { get; init; } = 1_000;
    public double FloodSeconds { get; init; } = 75;

    /// <summary>Another build of the server to run (an older one, to compare); null for the one built beside the harness.</summary>
    public string? ServerDll { get; init; }

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            options = args[i] switch
            {
                "--db" => options with { Database = Next() },
                "--clients" => options with { Clients = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--visitors-per-client" => options with { VisitorsPerClient = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seconds" => options with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--warmup" => options with { WarmupSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--log-level" => options with { LogLevel = Next() },
                "--no-hostile" => options with { Hostile = false },
                "--runs" => options with { Runs = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--costs" => options with { Costs = true },
                "--settings" => options with { Settings = Next() },
                "--slices" => options with { Slices = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--request-log" => options with { RequestLog = Next() },
                "--floods" => options with { Floods = true },
                "--idle" => options with { IdleConnections = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--slow-readers" => options with { SlowReaders = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--flood-seconds" => options with { FloodSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--server-dll" => options with { ServerDll = Next() },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return options;
    }
}
