namespace DinoCare.Server.Storage;

/// <summary>The service status set by the operator: up or down and the two announcement links as given.</summary>
internal sealed record ServiceStatusRecord(bool Up, string NoticeZh, string NoticeEn, long Mtime)
{
    public static ServiceStatusRecord Default { get; } = new(true, "", "", 0);
}
