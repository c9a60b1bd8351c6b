/*
 * Holds the settings the server runs on, read once from JSON by Load and checked before they are
 * returned. RulesJsonContext maps snake_case keys and rejects unknown ones, so a misspelled
 * setting fails the load instead of being ignored. Validated then throws on the first value out of
 * range, so a caller of Load gets checked rules or an exception.
 */
using System.Reflection;
using System.Text.Json;

namespace DinoCare.Server.Rules;

/// <summary>The server's settings file: protocol limits and the game's numbers.</summary>
internal sealed record GameRules
{
    /// <summary>
    /// Must equal the embedded resource's manifest name, case included, or Load without a path
    /// throws.
    /// </summary>
    private const string DefaultResource = "DinoCare.Server.serversettings.json";

    public int SessionLifetimeSeconds { get; init; } = 7 * 24 * 3600;
    /// <summary>
    /// Applies both ways: 120 accepts timestamps from 120 seconds behind the server's clock to 120
    /// seconds ahead.
    /// </summary>
    public int SignatureWindowSeconds { get; init; } = 120;
    public int MaxBodyBytes { get; init; } = 4096;
    public RateLimitRule RateLimit { get; init; } = new();
    public RefusalRule Refusals { get; init; } = new();
    public ConnectionRule Connections { get; init; } = new();
    public StartValues Start { get; init; } = new();
    public TimeRules Time { get; init; } = new();
    public ReleaseRule Release { get; init; } = new();
    public AwayRule Away { get; init; } = new();
    public Dictionary<string, ItemRule> Items { get; init; } = [];
    public string TermsConditions { get; init; } = "";
    public string PrivatePolicy { get; init; } = "";

    /// <summary>Reads <paramref name="path"/>, or the settings shipped inside the server when it is null.</summary>
    public static GameRules Load(string? path)
    {
        GameRules? rules;
        if (path is null)
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(DefaultResource)
                ?? throw new InvalidOperationException("The built-in server settings are missing.");
            rules = JsonSerializer.Deserialize(stream, RulesJsonContext.Default.GameRules);
        }
        else
        {
            using var stream = File.OpenRead(path);
            rules = JsonSerializer.Deserialize(stream, RulesJsonContext.Default.GameRules);
        }
        // Null here means the JSON was the literal null; malformed text has already thrown
        // JsonException.
        return (rules ?? throw new InvalidDataException("The server settings file is empty.")).Validated();
    }

    /// <summary>
    /// Ids match case-sensitively; an unknown one gives null.
    /// </summary>
    public ItemRule? FindItem(string id) => Items.GetValueOrDefault(id);

    /// <summary>
    /// Start values pass unchecked, since DinosaurCare clamps them to 0..100 when a dinosaur
    /// hatches.
    /// </summary>
    private GameRules Validated()
    {
        if (SessionLifetimeSeconds <= 0 || SignatureWindowSeconds <= 0 || MaxBodyBytes <= 0)
        {
            throw new InvalidDataException("Session lifetime, signature window and body limit must be positive.");
        }
        // A request costs one whole token, so a Burst of 0 would refuse every visitor.
        if (RateLimit.PerSecond <= 0 || RateLimit.Burst <= 0)
        {
            throw new InvalidDataException("The rate limit must be positive.");
        }
        if (Refusals.AnsweredAtOnce < 0 || Refusals.HoldMilliseconds < 0 || Refusals.CloseAfter < 0)
        {
            throw new InvalidDataException("The refusal settings cannot be negative.");
        }
        if (Connections.Max <= 0 || Connections.MinBytesPerSecond <= 0 || Connections.GraceSeconds < 2)
        {
            throw new InvalidDataException("The connection limit and minimum rate must be positive, the grace at least 2 seconds.");
        }
        // Zero is allowed: with KeptSeconds 0, IsKept is false from the moment of release.
        if (Release.KeptSeconds < 0 || Away.AfterSeconds < 0)
        {
            throw new InvalidDataException("The release window and the time away cannot be negative.");
        }
        foreach (var rule in new[] { Time.Friendship, Time.HealthPoint, Time.Energy })
        {
            // A negative cap would turn a loss into a gain: StatClock would take 50 with a cap of
            // -5 to 55. Zero stops the loss altogether.
            if (rule.MaxLoss < 0)
            {
                throw new InvalidDataException("A time rule's max_loss cannot be negative.");
            }
        }
        return this;
    }
}
