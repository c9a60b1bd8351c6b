/*
 * Turns the command line into one immutable settings record that the main run and its worker
 * processes both use. Parse starts from the property defaults, replaces them option by option with
 * copies of the record, and checks the reader names last. WorkerArguments goes the other way and
 * writes part of the record back as options that Parse understands, so an option renamed in one
 * has to be renamed in the other. Both sides use the invariant culture, which keeps a value such
 * as 0.5 readable whatever the machine's language.
 */
using System.Globalization;

namespace DinoCare.Fuzz;

/// <summary>The command line (see <see cref="Usage"/>).</summary>
internal sealed record FuzzOptions
{
    /// <summary>
    /// The defaults and reader names in this text are typed by hand, while the values in force come
    /// from the properties below and Targets.Names, so a change there has to be repeated here.
    /// </summary>
    public const string Usage = """
        usage: DinoCare.Fuzz [--reader NAME[,NAME...]|all] [--seconds S] [--parallel N] [--seed N]
                             [--time-limit-ms MS] [--memory-limit-mb MB] [--heap-limit-mb MB]
                             [--work DIR] [--content DIR] [--fonts DIR]
               DinoCare.Fuzz --worker NAME --start INDEX --replay [--seed N] --content DIR --fonts DIR
                 runs one input again and shows the whole exception
          Feeds damaged copies of valid files to each reader for S seconds (default 60) and prints, per reader,
          the inputs run, how many were accepted and refused, and every fault: an exception other than the
          reader's refusal, an input over the time limit (default 1000 ms) or over the memory limit (bytes
          allocated, default 256 MB), a hang, or a dead process. The worker process of each reader runs with a
          heap limit (default 2048 MB), so a huge allocation fails there instead of taking the machine.
          Faulting inputs are saved under DIR/findings (default DIR: the temp folder's dinocare-fuzz). The samples
          come from the content builder (built into DIR/content unless --content is given), the committed fonts
          and files made in code. The same seed always gives the same inputs.
          Readers: settings, png, jpeg, font, glb, wav, clip, skel, template.
        """;

    public IReadOnlyList<string> Readers { get; init; } = Targets.Names;

    public double Seconds { get; init; } = 60;

    public int Parallel { get; init; } = 4;

    public int Seed { get; init; } = 1;

    /// <summary>
    /// HangSeconds is derived from this: 1000 ms gives 10 s, which is raised to 20 s, while 5000 ms
    /// gives 50 s.
    /// </summary>
    public double TimeLimitMs { get; init; } = 1000;

    public long MemoryLimitMb { get; init; } = 256;

    public long HeapLimitMb { get; init; } = 2048;

    public string WorkFolder { get; init; } = Path.Combine(Path.GetTempPath(), "dinocare-fuzz");

    /// <summary>
    /// Null unless --content is given. WorkerArguments passes it on without a check, as it does
    /// FontsFolder, so both must be filled in before that method is used.
    /// </summary>
    public string? ContentFolder { get; init; }

    public string? FontsFolder { get; init; }

    /// <summary>A worker's own run: the reader it runs, from which input, for how long.</summary>
    public string? Worker { get; init; }

    public long Start { get; init; }

    public double WorkerSeconds { get; init; }

    public string? ProgressFile { get; init; }

    /// <summary>A worker that only writes input <see cref="Start"/> to the findings folder.</summary>
    public bool SaveOnly { get; init; }

    /// <summary>A worker that runs input <see cref="Start"/> once and shows what the reader did with it.</summary>
    public bool Replay { get; init; }

    /// <summary>An input that runs this long ends its worker: many times the time limit, at least 20 s.</summary>
    public double HangSeconds => Math.Max(20, TimeLimitMs * 10 / 1000);

    public string FindingsFolder => Path.Combine(WorkFolder, "findings");

    /// <summary>
    /// Throws ArgumentException for an unknown option, a missing value or an unknown reader, and
    /// lets the exceptions of double.Parse through for a malformed number. When an option is
    /// repeated, the last one wins.
    /// </summary>
    public static FuzzOptions Parse(string[] args)
    {
        var o = new FuzzOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own step then lands on the next option. The
            // switch has already read args[i] by then, and on a missing value i has not moved, so
            // the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // Whole-number options come through here too and are cut by their casts: "--parallel
            // 2.9" gives 2.
            double Number() => double.Parse(Value(), CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--reader" => o with { Readers = ReaderList(Value()) },
                "--seconds" => o with { Seconds = Number() },
                "--parallel" => o with { Parallel = (int)Number() },
                "--seed" => o with { Seed = (int)Number() },
                "--time-limit-ms" => o with { TimeLimitMs = Number() },
                "--memory-limit-mb" => o with { MemoryLimitMb = (long)Number() },
                "--heap-limit-mb" => o with { HeapLimitMb = (long)Number() },
                "--work" => o with { WorkFolder = Path.GetFullPath(Value()) },
                "--content" => o with { ContentFolder = Path.GetFullPath(Value()) },
                "--fonts" => o with { FontsFolder = Path.GetFullPath(Value()) },
                "--worker" => o with { Worker = Value() },
                "--start" => o with { Start = (long)Number() },
                "--worker-seconds" => o with { WorkerSeconds = Number() },
                "--progress" => o with { ProgressFile = Value() },
                "--save-only" => o with { SaveOnly = true },
                "--replay" => o with { Replay = true },
                _ => throw new ArgumentException($"unknown argument {args[i]}"),
            };
        }

        // Runs after the loop so that it sees only the list that won.
        foreach (var reader in o.Readers)
        {
            if (!Targets.Names.Contains(reader))
            {
                throw new ArgumentException($"no reader '{reader}'");
            }
        }

        return o;
    }

    /// <summary>
    /// The word "all" counts only as the whole value; inside a comma list it is looked up like any
    /// other name. Empty items are dropped, so "png,,wav" gives two readers.
    /// </summary>
    private static string[] ReaderList(string value) => value == "all" ? Targets.Names : value.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The arguments that give a worker the same settings as this run.</summary>
    public IEnumerable<string> WorkerArguments() =>
    [
        "--seed", Seed.ToString(CultureInfo.InvariantCulture),
        "--time-limit-ms", TimeLimitMs.ToString(CultureInfo.InvariantCulture),
        "--memory-limit-mb", MemoryLimitMb.ToString(CultureInfo.InvariantCulture),
        "--work", WorkFolder,
        "--content", ContentFolder!,
        "--fonts", FontsFolder!,
    ];
}
