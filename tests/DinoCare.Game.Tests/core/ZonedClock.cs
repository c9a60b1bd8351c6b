namespace DinoCare.Game.Tests.Core;

/// <summary>A wall clock standing still at one instant, in a chosen time zone.</summary>
internal sealed class ZonedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => zone;
}
