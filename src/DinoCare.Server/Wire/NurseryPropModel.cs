namespace DinoCare.Server.Wire;

/// <summary>A treat or a toy. <c>Energy</c> is the energy one use takes, as the prop's gauge shows it.</summary>
public sealed record NurseryPropModel
{
    public string Id { get; init; } = "";
    public int Status { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public string Name { get; init; } = "";
    public string Introduce { get; init; } = "";
    public string Cover { get; init; } = "";
    public int Friendship { get; init; }
    public int HealthPoint { get; init; }
    public int Energy { get; init; }
    public string AndroidUrl { get; init; } = "";
    public string IosUrl { get; init; } = "";
    public int AndroidSize { get; init; }
    public int IosSize { get; init; }
}
