/*
 * Tests that saved settings survive a process being killed in the middle of a write. Each round
 * starts the writer process on the same file, waits for its ready line, kills it after a short
 * random delay and reads the file back. ReadCompleteSave parses the JSON directly, so the check
 * does not depend on the store's own recovery. The counter found is carried to the next round,
 * where it must not have fallen. At the end a SettingsStore opens the file as the application
 * would.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using DinoCare.Engine.Services;
using Xunit.Abstractions;

namespace DinoCare.Engine.Tests.Services;

/// <summary>
/// Runs DinoCare.SettingsWriter, which saves every key with the same counter in a loop, and kills it
/// at random moments: the file must always hold one complete save.
/// </summary>
public sealed class SettingsStoreKillTests(ITestOutputHelper output)
{
    private const int KeyCount = 100;
    private const int Kills = 40;

    [Fact]
    public async Task A_process_killed_while_saving_leaves_the_complete_old_or_new_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // The fixed seed repeats the same delays, though where a kill lands still depends on the
        // timing of the machine.
        var random = new Random(20250601);
        var last = 0;
        var progressed = 0;
        var tempLeftBehind = 0;

        for (var round = 0; round < Kills; round++)
        {
            using (var writer = StartWriter(path))
            {
                // Without this wait the delay could run out during process startup, before there
                // is any saving to interrupt.
                await WaitUntilReady(writer);
                await Task.Delay(random.Next(0, 30));
                writer.Kill(entireProcessTree: true);
                // The kill only requests the end, so the file is not examined until the process is
                // really gone.
                await writer.WaitForExitAsync();
            }

            if (File.Exists(path + ".tmp"))
            {
                // Only counted for the report: a leftover temporary file is allowed after a kill.
                tempLeftBehind++;
            }

            var counter = ReadCompleteSave(path, last);
            // An equal counter is fine, as the kill may come before a new save completes.
            Assert.True(counter >= last, $"round {round}: the file went back from {last} to {counter}");
            if (counter > last)
            {
                progressed++;
            }

            last = counter;
        }

        output.WriteLine($"{Kills} kills, {progressed} with new saves, {tempLeftBehind} during a write, last counter {last}");
        // Guards against a hollow pass: at least 20 of the 40 rounds must have saved something
        // new.
        Assert.True(progressed >= Kills / 2, $"the writer saved something new in only {progressed} of {Kills} rounds");
        // Checked before the store is opened here, so a match could only come from the writer
        // having met a damaged file.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));

        // The store itself reads the final file without complaint and drops any unfinished temp file.
        var log = new MemoryLogSink();
        using var store = new SettingsStore(path, log);
        // Each counter is stored once as an integer and once as a string, giving 200 keys.
        Assert.Equal(2 * KeyCount, store.Keys.Count);
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>Parses the file on its own and checks every key holds the same counter; returns it.</summary>
    private static int ReadCompleteSave(string path, int last)
    {
        if (!File.Exists(path))
        {
            // Only before the first save ever completed.
            Assert.True(last == 0, $"the file saved with counter {last} disappeared");
            return 0;
        }

        // A truncated file makes parsing throw, which fails the test as well.
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        var ints = json.RootElement.GetProperty("ints");
        var strings = json.RootElement.GetProperty("strings");
        Assert.Equal(KeyCount, ints.EnumerateObject().Count());
        Assert.Equal(KeyCount, strings.EnumerateObject().Count());

        // n0 serves as the reference. Any other key with a different counter means that two saves
        // were mixed.
        var counter = ints.GetProperty("n0").GetInt32();
        for (var i = 0; i < KeyCount; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(counter, ints.GetProperty("n" + key).GetInt32());
            Assert.Equal(counter.ToString(CultureInfo.InvariantCulture), strings.GetProperty("s" + key).GetString());
        }

        return counter;
    }

    private static Process StartWriter(string path)
    {
        // The SDK tells test runs which dotnet started them; "dotnet" on the path otherwise.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The argument list takes care of quoting, so paths with spaces arrive as one argument.
        start.ArgumentList.Add(WriterPath);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("cannot start the settings writer");
    }

    private static async Task WaitUntilReady(Process writer)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Yields null if the writer exits without printing anything, which leads to the failure
        // branch with its error output.
        var line = await writer.StandardOutput.ReadLineAsync(timeout.Token);
        if (line != "ready")
        {
            var error = await writer.StandardError.ReadToEndAsync(timeout.Token);
            Assert.Fail($"the settings writer did not start: {line} {error}");
        }
    }

    private static string WriterPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "DinoCare.SettingsWriter.dll");
            // Checked here so that a missing build output is reported by its path and not as a
            // writer that fails to start.
            Assert.True(File.Exists(path), $"missing {path}: the test project copies the settings writer next to itself");
            return path;
        }
    }
}
