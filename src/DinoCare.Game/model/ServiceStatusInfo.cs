namespace DinoCare.Game;

/// <summary>The service-status file: 0 (or no <c>status</c>) means the service is down.</summary>
public sealed class ServiceStatusInfo
{
    public int status { get; set; }

    public string? notification { get; set; }

    public string? notification_en { get; set; }
}
