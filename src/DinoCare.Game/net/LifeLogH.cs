namespace DinoCare.Game;

/// <summary>Life-log body: the entries after <see cref="after"/> (an entry's seq, 0 from the start), at most <see cref="limit"/>. Members are written in this order, named as the server reads them.</summary>
public sealed class LifeLogH
{
    public string user_id { get; set; } = "";

    public long after { get; set; }

    public int limit { get; set; }
}
