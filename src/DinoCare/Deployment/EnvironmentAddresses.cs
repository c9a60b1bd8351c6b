namespace DinoCare.Deployment;

/// <summary>
/// The addresses of one server environment: the game-API base, the service-status file and the content
/// (asset bundles under it as "/android/NAME"). Null where the deployment does not say.
/// </summary>
public sealed record EnvironmentAddresses(string? Api, string? Status, string? Content)
{
    public static EnvironmentAddresses None { get; } = new(null, null, null);

    public bool IsComplete => Api != null && Status != null && Content != null;

    public bool IsEmpty => Api == null && Status == null && Content == null;

    /// <summary>Each address this one lacks taken from <paramref name="fallback"/>.</summary>
    public EnvironmentAddresses Or(EnvironmentAddresses fallback) =>
        new(Api ?? fallback.Api, Status ?? fallback.Status, Content ?? fallback.Content);
}
