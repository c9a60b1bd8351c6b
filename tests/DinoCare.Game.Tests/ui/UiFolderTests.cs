/*
 * Reads the game's source as plain text, gathers the type names declared under screens and fails
 * if any of them turns up as a word under ui, comments and strings included.
 */
using System.Text.RegularExpressions;

namespace DinoCare.Game.Tests.UI;

/// <summary>The UI manager, sound, the transition and the look kit never name a screen; only the flows that open one do.</summary>
public sealed partial class UiFolderTests
{
    [Fact]
    public void No_file_under_ui_names_a_type_declared_under_screens()
    {
        string game = Path.Combine(Repository.Root, "src", "DinoCare.Game");
        var screenTypes = Directory.EnumerateFiles(Path.Combine(game, "screens"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Declared().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        // Two known names prove that the scan found something; with an empty set the final check
        // would pass whatever ui contains.
        Assert.Contains("UIDoor", screenTypes);
        Assert.Contains("SplashTemplate", screenTypes);

        var named = Directory.EnumerateFiles(Path.Combine(game, "ui"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Words().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Word: m.Value)))
            .Where(w => screenTypes.Contains(w.Word))
            .Select(w => $"{w.File}: {w.Word}")
            .Distinct()
            .ToList();
        Assert.Empty(named);
    }

    [GeneratedRegex(@"\b(?:class|record|struct|enum|interface)\s+([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Declared();

    /// <summary>
    /// Takes whole identifiers, so a longer name that merely begins with UIDoor is no match.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Words();
}
