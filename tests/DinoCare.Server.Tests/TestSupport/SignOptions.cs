namespace DinoCare.Server.Tests.TestSupport;

/// <summary>Ways a test bends one signed request.</summary>
public sealed record SignOptions
{
    /// <summary>Sign with this token instead of the visitor's own.</summary>
    public string? Token { get; init; }

    /// <summary>The query's user_id (signed as such) instead of the visitor's id.</summary>
    public string? QueryUserId { get; init; }

    public string? Nonce { get; init; }

    /// <summary>Seconds added to the clock's time for the timestamp.</summary>
    public long TimestampShift { get; init; }

    /// <summary>Changes the command after it was signed.</summary>
    public Func<string, string>? AfterSigningCommand { get; init; }

    /// <summary>Changes the body after it was signed.</summary>
    public Func<string, string>? AfterSigningBody { get; init; }

    /// <summary>Prepended to the address, as the staging base address does with "/test"; not signed.</summary>
    public string Prefix { get; init; } = "";
}
