namespace DinoCare.Engine.Services;

/// <summary>
/// Finds the folder where the game keeps what must survive a restart: settings, downloaded content,
/// the log. By default it is "DinoCare" in the user's local application-data folder (on Linux that
/// honours XDG_DATA_HOME, else ~/.local/share); the "--data-dir" option replaces it.
/// </summary>
public static class PersistentData
{
    /// <summary>The command-line option that overrides the folder: "--data-dir PATH" or "--data-dir=PATH".</summary>
    public const string DataDirOption = "--data-dir";

    /// <summary>The folder's name under the user's application-data folder.</summary>
    public const string FolderName = "DinoCare";

    /// <summary>The settings store's file name inside the folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// The default folder, without creating it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The platform reports no per-user data folder (no home folder); pass "--data-dir".</exception>
    public static string DefaultFolder
    {
        get
        {
            var root = Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                throw new InvalidOperationException(
                    $"this user has no local application-data folder; start the game with {DataDirOption} <folder>");
            }

            return Path.Combine(root, FolderName);
        }
    }

    /// <summary>
    /// Resolves the folder, creates it when missing and returns its full path:
    /// <paramref name="overridePath"/> (relative to the working folder) when given, else
    /// <see cref="DefaultFolder"/>.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    public static string Resolve(string? overridePath = null)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overridePath) ? DefaultFolder : overridePath);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Like <see cref="Resolve(string?)"/>, taking the override from the command line.</summary>
    /// <exception cref="ArgumentException">"--data-dir" is given without a folder.</exception>
    public static string Resolve(IReadOnlyList<string> args) => Resolve(FindDataDirOption(args));

    /// <summary>
    /// The folder named by the last "--data-dir" option in <paramref name="args"/>, or null when there
    /// is none.
    /// </summary>
    /// <exception cref="ArgumentException">"--data-dir" is given without a folder.</exception>
    public static string? FindDataDirOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    throw new ArgumentException($"{DataDirOption} needs a folder", nameof(args));
                }

                found = args[++i];
            }
            else if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                var value = arg[(DataDirOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                {
                    throw new ArgumentException($"{DataDirOption} needs a folder", nameof(args));
                }

                found = value;
            }
        }

        return found;
    }
}
