using System.Collections;
using System.Text.Json;

namespace DinoCare.Deployment;

/// <summary>
/// Where the game's servers are, the QR-code link prefix and the grey-release flag, from the settings file
/// beside the executable ("dinocare.settings.json", or the file DINOCARE_SETTINGS names) and environment
/// variables. An environment variable beats the file. For each address of each environment the first of
/// these that says something wins:
/// DINOCARE_ENV_{ENV}_{API|STATUS|CONTENT}, the file's "environments.{env}.{api|status|content}",
/// DINOCARE_SERVER, the file's "server" (one server for every environment). What none of them gives is
/// served by the embedded server. The command line's --server beats all of them.
/// </summary>
public sealed record DeploymentSettings
{
    public const string FileName = "dinocare.settings.json";

    public const string SettingsVariable = "DINOCARE_SETTINGS";

    public const string ServerVariable = "DINOCARE_SERVER";

    public const string EnvironmentVariablePrefix = "DINOCARE_ENV_";

    public const string QrLinkPrefixVariable = "DINOCARE_QR_LINK_PREFIX";

    public const string GreyReleaseVariable = "DINOCARE_GREY_RELEASE";

    /// <summary>One server for every environment; null when none is configured.</summary>
    public string? Server { get; init; }

    /// <summary>Addresses configured one by one, by environment name (<see cref="ServerEnvironment.All"/>).</summary>
    public IReadOnlyDictionary<string, EnvironmentAddresses> Environments { get; init; } =
        new Dictionary<string, EnvironmentAddresses>(StringComparer.Ordinal);

    /// <summary>The prefix of the short links the QR codes carry; what follows it is the QR key. The game's own when none is set.</summary>
    public string QrLinkPrefix { get; init; } = DinoCare.Game.LaunchSettings.DEFAULT_QR_LINK_PREFIX;

    /// <summary>The deployment's grey-release flag ("1" is grey release); null when not set.</summary>
    public string? GreyRelease { get; init; }

    /// <summary>The file the settings came from, or null when there was none.</summary>
    public string? SourceFile { get; init; }

    /// <summary>The settings file beside the executable, unless DINOCARE_SETTINGS names another.</summary>
    public static string DefaultFile(IDictionary variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        return variables[SettingsVariable] is string named && named.Length > 0
            ? Path.GetFullPath(named)
            : Path.Combine(AppContext.BaseDirectory, FileName);
    }

    /// <summary>Reads the settings file (a missing file is no settings) and applies the environment variables on top.</summary>
    /// <exception cref="FormatException">The file or a variable holds something that is not understood; the message says which.</exception>
    public static DeploymentSettings Load(string file, IDictionary variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var fromFile = File.Exists(file) ? ReadFile(file) : new DeploymentSettings();
        string? Variable(string name) => variables[name] is string v && v.Trim().Length > 0 ? v.Trim() : null;

        var environments = new Dictionary<string, EnvironmentAddresses>(StringComparer.Ordinal);
        foreach (var env in ServerEnvironment.All)
        {
            var prefix = EnvironmentVariablePrefix + env.ToUpperInvariant() + "_";
            var fromVariables = new EnvironmentAddresses(
                Address(Variable(prefix + "API"), prefix + "API"),
                Address(Variable(prefix + "STATUS"), prefix + "STATUS"),
                Address(Variable(prefix + "CONTENT"), prefix + "CONTENT"));
            var merged = fromVariables.Or(fromFile.Environments.GetValueOrDefault(env) ?? EnvironmentAddresses.None);
            if (!merged.IsEmpty)
            {
                environments[env] = merged;
            }
        }

        return fromFile with
        {
            Server = Address(Variable(ServerVariable), ServerVariable) ?? fromFile.Server,
            Environments = environments,
            QrLinkPrefix = Variable(QrLinkPrefixVariable) ?? fromFile.QrLinkPrefix,
            GreyRelease = variables[GreyReleaseVariable] is string grey ? grey : fromFile.GreyRelease,
            SourceFile = File.Exists(file) ? Path.GetFullPath(file) : null,
        };
    }

    /// <summary>
    /// Every environment's addresses: <paramref name="commandLineServer"/> for all when given, else the
    /// configured ones, the rest from <paramref name="embeddedServer"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">An address is configured by nobody and there is no embedded server.</exception>
    public IReadOnlyDictionary<string, EnvironmentAddresses> Resolve(string? commandLineServer, string? embeddedServer)
    {
        var table = new Dictionary<string, EnvironmentAddresses>(StringComparer.Ordinal);
        foreach (var env in ServerEnvironment.All)
        {
            var addresses = commandLineServer != null
                ? ServerEnvironment.OnServer(env, commandLineServer)
                : Configured(env);
            if (!addresses.IsComplete && embeddedServer != null)
            {
                addresses = addresses.Or(ServerEnvironment.OnServer(env, embeddedServer));
            }

            table[env] = addresses.IsComplete
                ? addresses
                : throw new InvalidOperationException($"no server is configured for the {env} environment");
        }

        return table;
    }

    /// <summary>Whether some address is configured by nobody, so that the embedded server has to serve it.</summary>
    public bool NeedsEmbeddedServer(string? commandLineServer) =>
        commandLineServer == null && ServerEnvironment.All.Any(env => !Configured(env).IsComplete);

    private EnvironmentAddresses Configured(string env)
    {
        var own = Environments.GetValueOrDefault(env) ?? EnvironmentAddresses.None;
        return Server == null ? own : own.Or(ServerEnvironment.OnServer(env, Server));
    }

    private static DeploymentSettings ReadFile(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var root = document.RootElement;
            var environments = new Dictionary<string, EnvironmentAddresses>(StringComparer.Ordinal);
            if (root.TryGetProperty("environments", out var envs))
            {
                foreach (var env in envs.EnumerateObject())
                {
                    if (!ServerEnvironment.All.Contains(env.Name))
                    {
                        throw new FormatException($"unknown environment \"{env.Name}\" (one of {string.Join(", ", ServerEnvironment.All)})");
                    }

                    environments[env.Name] = new EnvironmentAddresses(
                        Address(Text(env.Value, "api"), $"environments.{env.Name}.api"),
                        Address(Text(env.Value, "status"), $"environments.{env.Name}.status"),
                        Address(Text(env.Value, "content"), $"environments.{env.Name}.content"));
                }
            }

            return new DeploymentSettings
            {
                Server = Address(Text(root, "server"), "server"),
                Environments = environments,
                QrLinkPrefix = Text(root, "qr_link_prefix") ?? DinoCare.Game.LaunchSettings.DEFAULT_QR_LINK_PREFIX,
                GreyRelease = root.TryGetProperty("grey_release", out var grey) ? grey.GetString() : null,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"{file}: {e.Message}", e);
        }
    }

    /// <summary>A non-empty string member, or null.</summary>
    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.GetString() is { } s && s.Trim().Length > 0 ? s.Trim() : null;

    private static string? Address(string? value, string what)
    {
        if (value == null)
        {
            return null;
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new FormatException($"{what} is not an http:// or https:// address: {value}");
        }

        return IsEncryptedOrLoopback(uri) ? value.TrimEnd('/') : throw new FormatException(PlainHttpRefused(what, value));
    }

    /// <summary>
    /// Whether the host token may travel to <paramref name="uri"/>: over https://, or over plain http:// only to
    /// this machine (localhost, 127.0.0.0/8, ::1).
    /// </summary>
    public static bool IsEncryptedOrLoopback(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>The error of a plain http:// address that is not this machine's.</summary>
    public static string PlainHttpRefused(string what, string value) =>
        $"{what} must be an https:// address: plain http:// would send the host token unencrypted, and is allowed only for this machine (localhost, 127.x.x.x, ::1): {value}";
}
