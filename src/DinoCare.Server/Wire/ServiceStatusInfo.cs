namespace DinoCare.Server.Wire;

/// <summary>The service-status file: 0 is down, anything else up; the two announcement picture links.</summary>
public sealed record ServiceStatusInfo
{
    public int Status { get; init; }
    public string Notification { get; init; } = "";
    public string NotificationEn { get; init; } = "";
}
