/*
 * Compares the README with the repository and with the game's usage text, so that a folder or
 * option added without a word in the README fails a test. RepositoryRoot finds the tree from the
 * test's output folder, LayoutLines cuts out the folder list, and the two regular expressions pick
 * folder names and options out of text. The tests therefore need to run from within a checkout.
 */
using System.Text.RegularExpressions;
using DinoCare.CommandLine;

namespace DinoCare.Window.Tests;

/// <summary>The README's folder list is the tree, and its command line names every option the game takes.</summary>
public sealed partial class ReadmeTests
{
    private static readonly string Root = RepositoryRoot();

    /// <summary>Folders a build, a run or an editor leaves at the top (git ignores them).</summary>
    private static readonly HashSet<string> Ignored = [".git", ".vs", ".idea", "out", "artifacts", "TestResults", "BenchmarkDotNet.Artifacts", "StrykerOutput"];

    private static string RepositoryRoot()
    {
        // Climbs from the output folder until a folder holds the solution file; Parent is null
        // above the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DinoCare.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("DinoCare.sln not found above " + AppContext.BaseDirectory);
    }

    private static string Readme => File.ReadAllText(Path.Combine(Root, "README.md"));

    /// <summary>The first code block after the "## Layout" heading.</summary>
    private static string[] LayoutLines()
    {
        var text = Readme;
        int heading = text.IndexOf("## Layout", StringComparison.Ordinal);
        // The 3 skips the opening backticks, so the next search finds the closing ones. The line
        // break after them gives an empty entry, which Split drops.
        int start = text.IndexOf("```", heading, StringComparison.Ordinal) + 3;
        int end = text.IndexOf("```", start, StringComparison.Ordinal);
        return text[start..end].Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void The_folder_list_names_every_folder_of_the_tree_and_only_those()
    {
        // Indented lines continue a description and are skipped. Of the others the first word
        // counts, without its slash: "src/DinoCare.Game ..." gives "src/DinoCare.Game".
        var listed = LayoutLines().Where(l => !l.StartsWith(' ')).Select(l => l.Split(' ')[0].TrimEnd('/')).ToList();
        Assert.All(listed, f => Assert.True(Directory.Exists(Path.Combine(Root, f)), "the README lists " + f + ", which is not in the tree"));

        var top = Directory.GetDirectories(Root).Select(Path.GetFileName).Where(n => !Ignored.Contains(n!)).ToList();
        var sources = Directory.GetDirectories(Path.Combine(Root, "src")).Select(d => "src/" + Path.GetFileName(d));
        // The src folder is replaced by its subfolders, as the list names each project and need
        // not name src itself.
        Assert.All(top.Where(n => n != "src").Concat(sources), f => Assert.Contains(f, listed));
    }

    [Fact]
    public void The_games_folders_are_the_ones_the_list_names()
    {
        // The space after the name keeps out longer project names that begin the same way, and
        // Single fails if the line is missing or doubled.
        var line = LayoutLines().Single(l => l.StartsWith("src/DinoCare.Game ", StringComparison.Ordinal));
        var named = FolderWord().Matches(line).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal);
        var actual = Directory.GetDirectories(Path.Combine(Root, "src", "DinoCare.Game"))
            .Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so order does not matter, but a folder missing,
        // extra or named twice does.
        Assert.Equal(actual, named);
    }

    [Fact]
    public void The_command_line_section_names_every_option_the_game_takes()
    {
        var readme = Readme;
        var options = OptionWord().Matches(LaunchOptionsParser.Usage).Select(m => m.Value).Distinct().ToList();
        // A known option guards the check below, which would pass on an empty list if the pattern
        // stopped matching.
        Assert.Contains("--size", options);
        Assert.All(options, o => Assert.Contains(o, readme, StringComparison.Ordinal));
        Assert.Contains("The data tables and the built-in sounds are not the builder's: the game writes them", readme, StringComparison.Ordinal);
    }

    /// <summary>
    /// The white space required in front keeps out the "src/" that starts the line.
    /// </summary>
    [GeneratedRegex(@"\s([a-z]+)/")]
    private static partial Regex FolderWord();

    [GeneratedRegex(@"--[a-z][a-z-]+")]
    private static partial Regex OptionWord();
}
