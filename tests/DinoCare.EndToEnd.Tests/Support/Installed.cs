using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>What a run left in its data folder: the settings store's keys and the content files.</summary>
public static partial class Installed
{
    /// <summary>Suffix of the file an item is written to until it is complete and verified.</summary>
    public const string PartSuffix = ".part";

    /// <summary>The settings store's strings (the file "settings.json" of the data folder).</summary>
    public static IReadOnlyDictionary<string, string> Settings(string dataFolder)
    {
        var file = Path.Combine(dataFolder, "settings.json");
        if (!File.Exists(file))
        {
            return new Dictionary<string, string>();
        }

        using var json = JsonDocument.Parse(File.ReadAllText(file));
        return json.RootElement.TryGetProperty("strings", out var strings)
            ? strings.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "", StringComparer.Ordinal)
            : new Dictionary<string, string>();
    }

    public static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    /// <summary>
    /// No damaged file installed: every file present under a content file's name holds the server copy's bytes
    /// (checked by MD5); other files of an item may exist only under its temporary part name.
    /// </summary>
    public static void AssertNothingDamaged(string dataFolder, BuiltContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var item in content.AllFiles)
        {
            var path = Path.Combine(dataFolder, item.Id);
            if (File.Exists(path))
            {
                Assert.True(Md5(path) == item.Md5, $"{item.Id} is installed damaged: {new FileInfo(path).Length} bytes, MD5 {Md5(path)}, server copy {item.Size} bytes, MD5 {item.Md5}");
            }

            // A recorded time marks the file current for the next start: only a whole file may have one.
            if (Settings(dataFolder).TryGetValue(item.Id, out var time) && time.Length > 0)
            {
                Assert.True(File.Exists(path) && Md5(path) == item.Md5, $"{item.Id} has its time recorded ({time}) but is not installed whole");
            }

            foreach (var other in Directory.EnumerateFiles(dataFolder, item.Id + "*"))
            {
                var name = Path.GetFileName(other);
                Assert.True(name == item.Id || name == item.Id + PartSuffix, $"an unexpected file beside {item.Id}: {name}");
            }
        }
    }

    /// <summary>Every item installed whole and recorded: its time, its ETag and its MD5, the last two equal to the server copy's MD5.</summary>
    public static void AssertAllInstalled(string dataFolder, BuiltContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var settings = Settings(dataFolder);
        foreach (var item in content.Items)
        {
            var path = Path.Combine(dataFolder, item.Id);
            Assert.True(File.Exists(path), $"{item.Id} is not installed");
            Assert.Equal(item.Md5, Md5(path));
            Assert.Equal((item.Id, item.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)), (item.Id, settings.GetValueOrDefault(item.Id)));
            Assert.Equal((item.Id + "_etag", item.Md5), (item.Id + "_etag", settings.GetValueOrDefault(item.Id + "_etag")));
            Assert.Equal((item.Id + "_md5", item.Md5), (item.Id + "_md5", settings.GetValueOrDefault(item.Id + "_md5")));
            Assert.False(File.Exists(path + PartSuffix), $"{item.Id} left its part file");
        }
    }

    /// <summary>The ids the log's "#hotepatch DownloadFileBreakPointResume..." lines name, in order (a retry names its item again).</summary>
    public static IReadOnlyList<string> DownloadsStarted(string log) =>
        [.. DownloadLine().Matches(log).Select(m => JsonDocument.Parse(m.Groups[1].Value).RootElement.GetProperty("id").GetString()!)];

    /// <summary>The ids and links of the downloads the log names, each once.</summary>
    public static IReadOnlyList<(string Id, string Url)> DownloadUrls(string log) =>
        [.. DownloadLine().Matches(log).Select(m => JsonDocument.Parse(m.Groups[1].Value).RootElement)
            .Select(e => (e.GetProperty("id").GetString()!, e.GetProperty("url").GetString()!)).Distinct()];

    [GeneratedRegex(@"#hotepatch DownloadFileBreakPointResume\.\.\.(\{[^\r\n]*\})")]
    private static partial Regex DownloadLine();
}
