using System.Globalization;
using DinoCare.Deployment;
using DinoCare.Host;

namespace DinoCare.App;

/// <summary>
/// Whether the data folder can be used, checked before anything is written there: the folder is made when missing
/// and a small file is written, put on disk and removed. What fails is told to the player in one line in their
/// language (the launch option, else the profile's, else the system's), never as an exception.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>The file written and removed by the check.</summary>
    public const string ProbeFileName = "write-check.tmp";

    /// <summary>
    /// The lock file a running game holds in its data folder: its settings, profile, log and downloads are one
    /// game's at a time.
    /// </summary>
    public const string InstanceLockFileName = "dinocare.lock";

    /// <summary>
    /// Makes <paramref name="folder"/> when missing and takes its instance lock (<see cref="InstanceLockFileName"/>, null
    /// in <paramref name="instance"/> when another game holds it), then checks under it that the folder can be written.
    /// Null when all went well (or the lock is another game's); otherwise the system's reason.
    /// </summary>
    public static string? Open(string folder, out FolderLock? instance)
    {
        instance = null;
        try
        {
            Directory.CreateDirectory(folder);
            instance = FolderLock.TryTake(Path.Combine(folder, InstanceLockFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }

        if (instance == null)
        {
            return null;
        }

        var problem = Problem(folder);
        if (problem != null)
        {
            instance.Dispose();
            instance = null;
        }

        return problem;
    }

    /// <summary>Null when <paramref name="folder"/> can be written; otherwise the system's reason.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ProbeFileName);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write("DinoCare\n"u8);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The language to tell the player in: 0 Chinese, 1 English.</summary>
    public static int LanguageFor(int? launchLanguage, string folder, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var language = launchLanguage ?? (Directory.Exists(folder) ? LocalProfile.ReadLanguage(folder) : null);
        return language is { } chosen ? (chosen == 0 ? 0 : 1) : culture.TwoLetterISOLanguageName == "zh" ? 0 : 1;
    }

    /// <summary>What the player is told when another game already runs on the data folder <paramref name="folder"/>.</summary>
    public static string RunningMessage(int language, string folder) => language == 0
        ? $"游戏已经在使用数据文件夹 {folder} 运行了。请先关闭另一个游戏，或用 --data-dir 选择另一个文件夹。"
        : $"The game is already running with the data folder {folder}. Close the other game first, or choose another folder with --data-dir.";

    /// <summary>What the player is told when the data folder <paramref name="folder"/> cannot be written.</summary>
    public static string Message(int language, string folder, string reason) => language == 0
        ? $"无法写入游戏的数据文件夹 {folder}（{reason}）。请确认这个文件夹可以写入，而且不是一个文件；也可以用 --data-dir 选择另一个文件夹。"
        : $"The game cannot write to its data folder {folder} ({reason}). Check that the folder can be written and is not a file, or choose another folder with --data-dir.";
}
