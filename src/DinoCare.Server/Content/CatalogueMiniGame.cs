namespace DinoCare.Server.Content;

/// <summary>One outcome of one mini-game: <see cref="Type"/> "玩具转盘" or "抢食", <see cref="Level"/> "成功" or "失败".</summary>
public sealed record CatalogueMiniGame
{
    /// <summary>The <see cref="Level"/> of a won game.</summary>
    public const string Won = "成功";

    public required string Id { get; init; }
    public required string Type { get; init; }
    public required string Level { get; init; }
    public required string Name { get; init; }
    public required CatalogueFile File { get; init; }
}
