/*
 * Parses the command line, passes the output folder and options to ContentBuilder.Build, then
 * prints a line for each returned file and a closing total. Unusable arguments end the run with
 * exit code 2 before anything is built; a finished build returns 0, and an exception from the
 * build is not caught here.
 */
using System.Diagnostics;
using System.Globalization;

namespace DinoCare.Content;

/// <summary>
/// The content builder's command line: <c>DinoCare.Content --out DIR [--review-models]</c>; the flag also
/// writes the species models as .glb files for review in other tools.
/// </summary>
public static class Program
{
    public const string Usage = "usage: DinoCare.Content --out DIR [--review-models]";

    public static int Main(string[] args)
    {
        string? output = null;
        var options = BuildOptions.Default;
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --out with no value fails the length test, matches no later branch and is
            // reported as unexpected. If the folder is given twice, the last one wins.
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                output = args[++i];
            }
            else if (args[i].StartsWith("--out=", StringComparison.Ordinal))
            {
                output = args[i]["--out=".Length..];
            }
            else if (args[i] == "--review-models")
            {
                options = options with { ReviewModels = true };
            }
            else
            {
                Console.Error.WriteLine($"DinoCare.Content: unexpected argument {args[i]}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        // Catches both a missing option, which leaves null, and "--out=", which leaves an empty
        // string.
        if (string.IsNullOrWhiteSpace(output))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var watch = Stopwatch.StartNew();
        var files = ContentBuilder.Build(output, options);
        long total = 0;
        foreach (var file in files)
        {
            total += file.Size;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file.Md5}  {file.Size,9}  {file.RelativePath}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{files.Count} files, {total} bytes, built in {watch.Elapsed.TotalSeconds:0.00} s into {Path.GetFullPath(output)}"));
        return 0;
    }
}
