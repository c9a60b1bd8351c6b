/*
 * Runs the chosen readers side by side, up to a set number at once, and prints one report when
 * they have all ended. Each reader has a loop that starts a worker process, waits for it to exit,
 * then takes counts and maxima from the progress file and faults from the worker's output lines.
 * Exit code 0 ends the loop. After another code, the input named in the progress file is counted
 * as a fault, saved by a short extra process and skipped by the next worker.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace DinoCare.Fuzz;

/// <summary>
/// Runs each reader's workers for the run's time, a new worker after each one that died or hung, and adds up
/// what they report: inputs run, accepted and refused, the slowest input and the most bytes one allocated, and
/// every kind of fault with how often it came and the first input that showed it.
/// </summary>
internal sealed class Supervisor(FuzzOptions options)
{
    /// <summary>
    /// Held for console lines printed while other readers may still be running; the final report
    /// comes after all tasks have ended and needs no lock.
    /// </summary>
    private readonly Lock _gate = new();

    public int Run()
    {
        Directory.CreateDirectory(options.WorkFolder);
        var results = new ReaderResult[options.Readers.Count];
        using var slots = new SemaphoreSlim(Math.Max(1, options.Parallel));
        var runs = options.Readers.Select((reader, i) => Task.Run(async () =>
        {
            await slots.WaitAsync();
            try
            {
                // The slot is the reader's place in the options, so the report keeps that order
                // whichever reader ends first.
                results[i] = RunReader(reader);
            }
            finally
            {
                slots.Release();
            }
        })).ToArray();
        // If a reader's task threw, its exception comes out here and no report is printed.
        Task.WhenAll(runs).GetAwaiter().GetResult();

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {options.Seed}, {options.Seconds:0} s per reader, limits {options.TimeLimitMs:0} ms and {options.MemoryLimitMb} MB per input, heap {options.HeapLimitMb} MB per worker"));
        Console.WriteLine($"{"reader",-10}{"inputs",10}{"accepted",10}{"refused",10}{"faults",8}{"slowest ms",12}{"most MB",9}  refusal");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Reader,-10}{r.Ran,10}{r.Accepted,10}{r.Refused,10}{r.Faults.Values.Sum(f => f.Count),8}{r.SlowestMs,12:0}{r.MostMb,9:0.0}  {r.Refusal}"));
        }

        Console.WriteLine(string.Join(", ", results.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Reader}: slowest input {r.SlowestIndex}, most memory input {r.MostIndex}"))));
        foreach (var r in results)
        {
            foreach (var (kind, f) in r.Faults.OrderByDescending(p => p.Value.Count))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {r.Reader}: {f.Count} x {kind} (first: input {f.FirstIndex} from {f.Sample}, {f.FirstSaved}) {f.Detail}"));
            }
        }

        // Exit code 1 means at least one fault; Program itself returns 2 for bad arguments.
        return results.Any(r => r.Faults.Count > 0) ? 1 : 0;
    }

    private ReaderResult RunReader(string reader)
    {
        var result = new ReaderResult(reader) { Refusal = Targets.Refusals[reader] };
        var progressPath = Path.Combine(options.WorkFolder, $"progress-{reader}-{Environment.ProcessId}");
        // One deadline covers all of the reader's workers: if one dies 50 s into 180, the next
        // gets about 130 s.
        var deadline = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        long start = 0;
        while (true)
        {
            double left = (deadline - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
            if (left < 1)
            {
                break;
            }

            // Zeroed for each worker because its counts are added to the result below. Without
            // this, a worker that died before finishing an input would have its predecessor's
            // counts added again.
            File.WriteAllBytes(progressPath, new byte[Worker.ProgressSlots * sizeof(long)]);
            var (exit, lines, errors) = RunWorker(reader, start, left, progressPath);
            var progress = ReadProgress(progressPath);
            // The worker updates these counts after each finished input, so they outlive a crash
            // but leave out the input that caused it; that one is added further down.
            result.Ran += progress[1];
            result.Accepted += progress[2];
            result.Refused += progress[3];
            double slowest = progress[4] * 1000.0 / Stopwatch.Frequency, most = progress[5] / (1024.0 * 1024.0);
            if (slowest > result.SlowestMs)
            {
                (result.SlowestMs, result.SlowestIndex) = (slowest, progress[6]);
            }

            if (most > result.MostMb)
            {
                (result.MostMb, result.MostIndex) = (most, progress[7]);
            }
            // Must come before the lines are read. If this worker prints 3 lines of a kind and its
            // tally says 10, the lines add 3 and the tally adds the other 7.
            result.StartWorker();
            foreach (var line in lines)
            {
                var parts = line.Split('\t');
                if (parts[0] == "fault")
                {
                    // Fields are index, kind, milliseconds, megabytes, sample, saved path and
                    // detail; the two measurements are not used here. Worker.Report must keep this
                    // order.
                    result.Add(parts[2], long.Parse(parts[1], CultureInfo.InvariantCulture), parts[5], parts[6], parts.Length > 7 ? parts[7] : "", 1);
                }
                else if (parts[0] == "tally")
                {
                    foreach (var pair in parts.Skip(1))
                    {
                        // The count follows the last '=', so a kind may itself contain that sign.
                        int eq = pair.LastIndexOf('=');
                        result.CountBeyondLines(pair[..eq], int.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture));
                    }
                }
            }

            // A worker exits with 0 only once its time is up, and it was given all the time left,
            // so the reader is done.
            if (exit == 0)
            {
                break;
            }

            // The worker died or hung on the input it was running: that input is a fault, and the next worker starts after it.
            long at = progress[0];
            var kind = exit == Worker.HangExitCode ? $"hang (over {options.HangSeconds:0} s)" : $"process died ({FirstLine(errors)})";
            // The dead worker had no chance to save this input, so it is made again from its
            // index.
            var saved = SaveInput(reader, at);
            result.Add(kind, at, "", saved, $"exit code {exit}", 1);
            result.Ran++;
            start = at + 1;
            lock (_gate)
            {
                Console.WriteLine($"{reader}: {kind} at input {at}; going on from {start}");
            }
        }

        File.Delete(progressPath);
        lock (_gate)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reader}: {result.Ran} inputs, {result.Faults.Values.Sum(f => f.Count)} faults"));
        }

        return result;
    }

    /// <summary>
    /// Starts this same assembly as a worker and blocks until it ends. There is no timeout here:
    /// the worker's own watchdog is what ends a hang. Standard error is read by events while this
    /// thread reads standard output, since a full pipe that nobody empties would stall the worker.
    /// </summary>
    private (int Exit, List<string> Lines, string Errors) RunWorker(string reader, long start, double seconds, string progressPath, bool saveOnly = false)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(Supervisor).Assembly.Location);
        foreach (var a in options.WorkerArguments())
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in new[] { "--worker", reader, "--start", start.ToString(CultureInfo.InvariantCulture), "--worker-seconds", seconds.ToString(CultureInfo.InvariantCulture), "--progress", progressPath })
        {
            psi.ArgumentList.Add(a);
        }

        if (saveOnly)
        {
            psi.ArgumentList.Add("--save-only");
        }

        // The runtime reads this setting as hexadecimal: 512 MB becomes 0x20000000.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + (options.HeapLimitMb * 1024 * 1024).ToString("X", CultureInfo.InvariantCulture);
        psi.Environment["DOTNET_gcServer"] = "0";
        using var process = Process.Start(psi)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            // Stops collecting once 4000 characters are held, as a crash can print a very long
            // stack; FirstLine needs only the start.
            if (e.Data != null && errors.Length < 4000)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        var lines = new List<string>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            lines.Add(line);
        }

        // Without a timeout argument this also waits for the last error events, so the text
        // returned is complete.
        process.WaitForExit();
        lock (errors)
        {
            return (process.ExitCode, lines, errors.ToString());
        }
    }

    /// <summary>
    /// Has a worker write the input to the findings folder without running the reader on it, so the
    /// crash is not repeated. Relies on FuzzTarget.Make giving the same bytes for the same seed and
    /// index.
    /// </summary>
    private string SaveInput(string reader, long index)
    {
        var progressPath = Path.Combine(options.WorkFolder, $"save-{reader}-{Environment.ProcessId}");
        File.WriteAllBytes(progressPath, new byte[Worker.ProgressSlots * sizeof(long)]);
        var (_, lines, _) = RunWorker(reader, index, 0, progressPath, saveOnly: true);
        File.Delete(progressPath);
        var saved = lines.FirstOrDefault(l => l.StartsWith("saved\t", StringComparison.Ordinal));
        return saved?[6..] ?? "(not saved)";
    }

    /// <summary>
    /// Called after the worker has exited. Slot i lies at byte 8 * i, so the worker's write at
    /// offset 48 is values[6] here.
    /// </summary>
    private static long[] ReadProgress(string path)
    {
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, Worker.ProgressSlots * sizeof(long));
        using var view = file.CreateViewAccessor();
        var values = new long[Worker.ProgressSlots];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = view.ReadInt64(i * sizeof(long));
        }

        return values;
    }

    private static string FirstLine(string errors)
    {
        var line = errors.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "no message";
        // This text becomes part of the fault's kind, so deaths are grouped by their first message
        // line, cut to 80 characters.
        return line.Length <= 80 ? line : line[..80];
    }
}
