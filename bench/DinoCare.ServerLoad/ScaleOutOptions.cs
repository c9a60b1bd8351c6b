/*
 * Turns the command line of a scale-out run into one settings record whose properties are set only
 * at construction. Parse starts from the defaults below and, for each option it meets, replaces
 * the record with a copy that differs in one property, so a repeated option keeps its last value.
 * The required texts start empty, and that emptiness is how the closing check knows they were not
 * given.
 */
using System.Globalization;

namespace DinoCare.ServerLoad;

/// <summary>What a scale-out run does (see bench/scale-out.sh).</summary>
internal sealed record ScaleOutOptions
{
    public string Database { get; init; } = "";
    public string PostgresFolder { get; init; } = "";
    public string Work { get; init; } = "";
    public string Nginx { get; init; } = "/usr/sbin/nginx";
    public int[] Instances { get; init; } = [1, 2, 4];
    public int[] Clients { get; init; } = [50, 200];
    public int Runs { get; init; } = 3;
    public double Seconds { get; init; } = 8;
    public double WarmupSeconds { get; init; } = 2;
    public int Visitors { get; init; } = 10_000;
    /// <summary>
    /// Only the exact text "off" clears this switch or Load; another value, "Off" included, leaves
    /// it on.
    /// </summary>
    public bool Faults { get; init; } = true;
    public bool Load { get; init; } = true;
    public double DrainSeconds { get; init; } = 3;

    /// <summary>The processors each instance counts with (DOTNET_PROCESSOR_COUNT: its thread pool, its collector's
    /// heaps, its spinning), for instances that share one machine; 0 leaves them all the machine's.</summary>
    public int InstanceCores { get; init; }

    public static ScaleOutOptions Parse(string[] args)
    {
        var options = new ScaleOutOptions();
        // Splits on commas, so "1,2,4" gives [1, 2, 4]. An empty or non-numeric item, as in
        // "1,,4", throws FormatException.
        static int[] List(string text) => [.. text.Split(',').Select(item => int.Parse(item, CultureInfo.InvariantCulture))];
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option. When no
            // value follows, i has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            options = args[i] switch
            {
                "--db" => options with { Database = Next() },
                "--pg-dir" => options with { PostgresFolder = Next() },
                "--work" => options with { Work = Next() },
                "--nginx" => options with { Nginx = Next() },
                "--instances" => options with { Instances = List(Next()) },
                "--clients" => options with { Clients = List(Next()) },
                "--runs" => options with { Runs = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seconds" => options with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--warmup" => options with { WarmupSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--visitors" => options with { Visitors = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--drain-seconds" => options with { DrainSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--instance-cores" => options with { InstanceCores = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--faults" => options with { Faults = Next() != "off" },
                "--load" => options with { Load = Next() != "off" },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        // Checked after the loop because the options may come in any order.
        if (options.Database.Length == 0 || options.PostgresFolder.Length == 0 || options.Work.Length == 0)
        {
            throw new ArgumentException("--db, --pg-dir and --work are required (bench/scale-out.sh gives them)");
        }
        return options;
    }
}
