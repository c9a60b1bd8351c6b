using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using DinoCare.Content;
using DinoCare.Content.Sounds;
using DinoCare.Content.Tables;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Content;
using DinoCare.Engine.Services;

namespace DinoCare.Deployment;

/// <summary>
/// The content the executable makes itself, in the persistent-data folder: the server's content (bundles,
/// catalogue) for the embedded server in "server/content", and the generated part of the built-in store
/// (data tables, sounds, engine scenes) in "generated/Resources". Each is built when its stamp (beside the
/// folder: the content builder's version and the hash of what it makes the content from) is missing or
/// different: into a new folder first, then renamed into place, so that a build cut short never leaves a
/// half-written folder in use. A new build of the game with the same builder keeps the content. The lock file
/// beside the folder (<see cref="LockEnding"/>) is held meanwhile, so two starts on one data folder take turns.
/// </summary>
public static class GeneratedContent
{
    /// <summary>Folder of the persistent-data folder holding the built-in store's generated part.</summary>
    public const string GeneratedFolderName = "generated";

    /// <summary>The embedded server's content folder under its own folder.</summary>
    public const string ServerContentFolderName = "content";

    /// <summary>Ending of the stamp file beside a built folder.</summary>
    public const string StampEnding = ".stamp";

    /// <summary>Ending of the lock file beside a folder, held while the folder is built.</summary>
    public const string LockEnding = ".lock";

    private const string BuildingMark = ".building-";

    private const string OldMark = ".old-";

    /// <summary>Name of the content builder's assembly metadata that holds the hash of its inputs.</summary>
    public const string InputsMetadataName = "ContentInputs";

    /// <summary>
    /// What the content depends on: the content builder's assembly version and the hash of its inputs (its
    /// sources, fonts and project file, hashed when the builder is compiled), not the build's module id.
    /// </summary>
    public static string Stamp { get; } = MakeStamp(typeof(ContentBuilder).Assembly);

    /// <summary>The embedded server's content folder of <paramref name="dataFolder"/>.</summary>
    public static string ServerContentFolder(string dataFolder) =>
        Path.Combine(dataFolder, EmbeddedServer.FolderName, ServerContentFolderName);

    /// <summary>The generated part of the built-in store in <paramref name="dataFolder"/>.</summary>
    public static string BuiltInFolder(string dataFolder) =>
        Path.Combine(dataFolder, GeneratedFolderName, BuiltInResources.FolderName);

    /// <summary>The built-in store: the files shipped beside the executable, then the generated ones.</summary>
    public static BuiltInResources Store(string dataFolder) =>
        new(Path.Combine(AppContext.BaseDirectory, BuiltInResources.FolderName), BuiltInFolder(dataFolder));

    /// <summary>Builds the server's content when its stamp is missing or stale; true when it built.</summary>
    public static bool EnsureServerContent(string dataFolder, Action<double>? progress = null) =>
        Ensure(ServerContentFolder(dataFolder), "server content", folder => ContentBuilder.Build(folder, BuildOptions.Default with { Progress = progress }).Count);

    /// <summary>Writes the built-in store's generated part when its stamp is missing or stale; true when it built.</summary>
    public static bool EnsureBuiltIn(string dataFolder, Action<double>? progress = null) =>
        Ensure(BuiltInFolder(dataFolder), "built-in tables, sounds and scenes", folder =>
        {
            progress?.Invoke(0.0);
            int count = DataTables.WriteAll(Path.Combine(folder, "Data")).Count;
            progress?.Invoke(1.0 / 3.0);
            count += SoundLibrary.WriteAll(Path.Combine(folder, "Sound")).Count;
            progress?.Invoke(2.0 / 3.0);
            count += EngineScenes.WriteAll(folder).Count;
            count += DinoCare.Content.Skeletons.UiSkeletons.WriteAll(folder).Count;
            progress?.Invoke(1.0);
            return count;
        });

    /// <summary>True when <paramref name="folder"/> exists and its stamp is this build's.</summary>
    public static bool IsCurrent(string folder)
    {
        var stampFile = folder + StampEnding;
        try
        {
            return Directory.Exists(folder) && File.Exists(stampFile) && File.ReadAllText(stampFile).Trim() == Stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Ensure(string folder, string what, Func<string, int> build)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

        // Two starts of the game on one data folder build one after the other, and the second finds the first's
        // folder current; neither removes the other's folder in the making. The lock is the system's, so a start
        // that is killed lets the next one in at once.
        var parent = Path.GetDirectoryName(folder)!;
        Directory.CreateDirectory(parent);
        using var held = FolderLock.Take(folder + LockEnding, what);
        RemoveLeftovers(folder);
        if (IsCurrent(folder))
        {
            Log.Info($"{what} up to date in {folder}");
            return false;
        }

        var clock = Stopwatch.StartNew();
        var building = folder + BuildingMark + Guid.NewGuid().ToString("N");
        int count;
        try
        {
            Directory.CreateDirectory(building);
            count = build(building);

            // The stamp goes first so that a folder in place without one is built again; then the swap.
            File.Delete(folder + StampEnding);
            if (Directory.Exists(folder))
            {
                var old = folder + OldMark + Guid.NewGuid().ToString("N");
                Directory.Move(folder, old);
                Directory.Move(building, folder);
                DeleteQuietly(old);
            }
            else
            {
                Directory.Move(building, folder);
            }

            File.WriteAllText(folder + StampEnding, Stamp + "\n");
        }
        catch
        {
            DeleteQuietly(building);
            throw;
        }

        Log.Info($"{what} built in {clock.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s: {count} files in {folder}");
        return true;
    }

    /// <summary>Folders of builds cut short and old folders not yet deleted.</summary>
    private static void RemoveLeftovers(string folder)
    {
        var parent = Path.GetDirectoryName(folder)!;
        if (!Directory.Exists(parent))
        {
            return;
        }

        var name = Path.GetFileName(folder);
        foreach (var dir in Directory.EnumerateDirectories(parent, name + ".*"))
        {
            var rest = Path.GetFileName(dir)[name.Length..];
            if (rest.StartsWith(BuildingMark, StringComparison.Ordinal) || rest.StartsWith(OldMark, StringComparison.Ordinal))
            {
                DeleteQuietly(dir);
            }
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot remove {folder}: {e.Message}");
        }
    }

    /// <summary>The stamp of content built by <paramref name="builder"/>: "version inputs-hash".</summary>
    /// <exception cref="InvalidOperationException">The assembly carries no inputs hash.</exception>
    public static string MakeStamp(Assembly builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var version = builder.GetName().Version?.ToString() ?? "0";
        var inputs = builder.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == InputsMetadataName)?.Value;
        if (string.IsNullOrEmpty(inputs))
        {
            throw new InvalidOperationException($"{builder.GetName().Name} carries no \"{InputsMetadataName}\" hash");
        }

        return version + " " + inputs;
    }
}
