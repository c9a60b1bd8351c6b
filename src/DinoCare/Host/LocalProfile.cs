using System.Security.Cryptography;
using System.Text.Json;
using DinoCare.Deployment;
using DinoCare.Engine.Services;

namespace DinoCare.Host;

/// <summary>
/// The visitor on this machine, kept as "profile.json" in the persistent-data folder: the visitor id (made
/// on the first run) and the launch defaults the command line can override for one run (language, server
/// mode, grey-release flag, QR-code link). The profile holds no token.
/// </summary>
public sealed record LocalProfile
{
    public const string FileName = "profile.json";

    /// <summary>Ending of the file a profile is written to before it replaces the profile.</summary>
    public const string TempEnding = ".tmp";

    /// <summary>Ending of the lock file held while the profile is read or made.</summary>
    public const string LockEnding = ".lock";

    /// <summary>Random bytes in a new visitor id.</summary>
    private const int VisitorIdBytes = 12;

    private const string VisitorIdPrefix = "visitor-";

    public required string VisitorId { get; init; }

    /// <summary>0 Chinese, anything else English.</summary>
    public int Language { get; init; }

    public int ServerMode { get; init; }

    /// <summary>The grey-release flag; null to leave it to the deployment settings.</summary>
    public string? GreyRelease { get; init; }

    public string QrCode { get; init; } = "";

    /// <summary>
    /// Reads the profile in <paramref name="folder"/>; on the first run (or when the file is damaged, which is
    /// kept aside) a new one with a fresh visitor id is written there.
    /// </summary>
    public static LocalProfile LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);

        // Two starts on a fresh folder make one visitor: the second reads the first's profile.
        using var held = FolderLock.Take(path + LockEnding, "the local profile");
        if (File.Exists(path))
        {
            try
            {
                return Read(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                var aside = path + ".damaged";
                File.Move(path, aside, overwrite: true);
                Log.Error($"the profile {path} cannot be read ({e.Message}); kept as {aside}, a new visitor is made");
            }
        }

        var profile = new LocalProfile { VisitorId = NewVisitorId() };
        profile.Save(path);
        Log.Info($"new local profile, visitor {profile.VisitorId}");
        return profile;
    }

    public static string NewVisitorId() =>
        VisitorIdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(VisitorIdBytes));

    /// <summary>
    /// Writes the profile to <paramref name="path"/>: beside it first (<see cref="TempEnding"/>), on disk, then
    /// renamed over it, so that the file holds the old profile or the new one whenever the game is stopped.
    /// </summary>
    public void Save(string path)
    {
        var temp = path + TempEnding;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("visitor_id", VisitorId);
                json.WriteNumber("language", Language);
                json.WriteNumber("server_mode", ServerMode);
                if (GreyRelease != null)
                {
                    json.WriteString("grey_release", GreyRelease);
                }

                json.WriteString("qr_code", QrCode);
                json.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The language of the profile in <paramref name="folder"/> (0 Chinese, anything else English), or null when
    /// there is no readable profile; reads only.
    /// </summary>
    public static int? ReadLanguage(string folder)
    {
        try
        {
            return Read(File.ReadAllBytes(Path.Combine(folder, FileName))).Language;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }

    private static LocalProfile Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        var visitor = root.GetProperty("visitor_id").GetString();
        if (string.IsNullOrWhiteSpace(visitor) || visitor.Contains(HostIdentity.Separator, StringComparison.Ordinal))
        {
            throw new FormatException("no usable visitor_id");
        }

        return new LocalProfile
        {
            VisitorId = visitor,
            Language = root.TryGetProperty("language", out var l) ? l.GetInt32() : 0,
            ServerMode = root.TryGetProperty("server_mode", out var m) ? m.GetInt32() : 0,
            GreyRelease = root.TryGetProperty("grey_release", out var g) ? g.GetString() : null,
            QrCode = root.TryGetProperty("qr_code", out var q) ? q.GetString() ?? "" : "",
        };
    }
}
