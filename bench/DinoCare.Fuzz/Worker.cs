using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Fuzz;

/// <summary>
/// Runs one reader on input after input in a process of its own until its time is up. Each input runs on a thread
/// with a 1 MB stack (less than a game thread has); its time and the bytes it allocates are measured, and an
/// input over the time or memory limit is a fault like an exception. A watchdog ends the process when one input
/// runs far past the limit; the supervisor reads from the progress file which input that was (or which one took
/// the process down) and starts a new worker after it. Lines on standard output: "fault", then "tally" at the end.
/// </summary>
internal sealed class Worker(FuzzTarget target, FuzzOptions options, string progressPath, long start)
{
    /// <summary>
    /// Slots of the progress file: the input being run, inputs run, accepted, refused, the slowest input's ticks,
    /// the most bytes one input allocated, and the numbers of those two inputs.
    /// </summary>
    public const int ProgressSlots = 8;

    /// <summary>Lines printed per kind of fault; the rest are counted.</summary>
    private const int LinesPerKind = 3;

    private readonly Dictionary<string, int> _kinds = new(StringComparer.Ordinal);
    private long _startedTicks;
    private long _current = -1;

    /// <summary>The exit code of a worker its watchdog ended.</summary>
    public const int HangExitCode = 3;

    public int Run()
    {
        using var file = MemoryMappedFile.CreateFromFile(progressPath, FileMode.OpenOrCreate, null, ProgressSlots * sizeof(long));
        using var progress = file.CreateViewAccessor();
        var deadline = Stopwatch.GetTimestamp() + (long)(options.WorkerSeconds * Stopwatch.Frequency);
        var loop = new Thread(() => Loop(progress, deadline), 1024 * 1024) { Name = "fuzz " + target.Name };
        loop.Start();
        var hangTicks = (long)(options.HangSeconds * Stopwatch.Frequency);
        while (!loop.Join(100))
        {
            long started = Interlocked.Read(ref _startedTicks);
            if (started != 0 && Stopwatch.GetTimestamp() - started > hangTicks)
            {
                Console.Out.WriteLine($"hang\t{Interlocked.Read(ref _current)}");
                Console.Out.Flush();
                Environment.Exit(HangExitCode);
            }
        }

        return 0;
    }

    private void Loop(MemoryMappedViewAccessor progress, long deadline)
    {
        long ran = 0, accepted = 0, refused = 0, slowest = 0, most = 0;
        long limitTicks = (long)(options.TimeLimitMs * Stopwatch.Frequency / 1000.0);
        long limitBytes = options.MemoryLimitMb * 1024L * 1024L;
        for (long index = start; Stopwatch.GetTimestamp() < deadline; index++)
        {
            progress.Write(0, index);
            var (sample, input) = target.Make(options.Seed, index);
            Interlocked.Exchange(ref _current, index);
            string? fault = null;
            string detail = "";
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long began = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref _startedTicks, began);
            try
            {
                if (target.Run(sample, input))
                {
                    accepted++;
                }
                else
                {
                    refused++;
                }
            }
#pragma warning disable CA1031 // Whatever the reader throws is what the run is looking for.
            catch (Exception e)
#pragma warning restore CA1031
            {
                fault = Describe(e);
                detail = e.Message;
            }

            long ticks = Stopwatch.GetTimestamp() - began;
            Interlocked.Exchange(ref _startedTicks, 0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (fault == null && ticks > limitTicks)
            {
                fault = $"over {options.TimeLimitMs} ms";
            }
            else if (fault == null && allocated > limitBytes)
            {
                fault = $"over {options.MemoryLimitMb} MB";
            }

            ran++;
            if (ticks > slowest)
            {
                slowest = ticks;
                progress.Write(48, index);
            }

            if (allocated > most)
            {
                most = allocated;
                progress.Write(56, index);
            }

            progress.Write(8, ran);
            progress.Write(16, accepted);
            progress.Write(24, refused);
            progress.Write(32, slowest);
            progress.Write(40, most);
            if (fault != null)
            {
                Report(index, fault, detail, sample, input, ticks, allocated);
            }
        }

        var tally = new StringBuilder("tally");
        foreach (var (kind, count) in _kinds)
        {
            tally.Append(CultureInfo.InvariantCulture, $"\t{kind}={count}");
        }

        Console.Out.WriteLine(tally.ToString());
        Console.Out.Flush();
    }

    private void Report(long index, string kind, string detail, Sample sample, byte[] input, long ticks, long allocated)
    {
        int seen = _kinds.GetValueOrDefault(kind) + 1;
        _kinds[kind] = seen;
        if (seen > LinesPerKind)
        {
            return;
        }

        var saved = seen == 1 ? Save(options.FindingsFolder, target.Name, kind, index, input) : "";
        var line = string.Create(CultureInfo.InvariantCulture, $"fault\t{index}\t{kind}\t{ticks * 1000.0 / Stopwatch.Frequency:0}\t{allocated / (1024.0 * 1024.0):0.0}\t{sample.Name}\t{saved}\t{Flat(detail)}");
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>Writes an input under the findings folder as "reader/kind-hash-index.bin" and returns its path.</summary>
    public static string Save(string findingsFolder, string reader, string kind, long index, byte[] input)
    {
        var folder = Path.Combine(findingsFolder, reader);
        Directory.CreateDirectory(folder);
        var tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(kind)))[..8].ToLowerInvariant();
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{tag}-{index}.bin"));
        File.WriteAllBytes(path, input);
        return path;
    }

    // The exception's type and the first frame of the game's own code it passed through: one kind per fault.
    private static string Describe(Exception e)
    {
        var frames = new StackTrace(e).GetFrames();
        var own = frames.FirstOrDefault(f => f.GetMethod()?.DeclaringType?.FullName?.StartsWith("DinoCare.", StringComparison.Ordinal) == true
            && f.GetMethod()?.DeclaringType?.Namespace != typeof(Worker).Namespace);
        var method = own?.GetMethod();
        var where = method == null ? "?" : $"{method.DeclaringType!.Name}.{method.Name}";
        return $"{e.GetType().Name} in {where}";
    }

    private static string Flat(string text)
    {
        var flat = text.ReplaceLineEndings(" ").Replace('\t', ' ');
        return flat.Length <= 160 ? flat : flat[..160];
    }
}
