namespace DinoCare.Server.Wire;

/// <summary>A page of the life log of the visitor's dinosaur, oldest first; <see cref="More"/> says that more
/// follow (ask again with <c>after</c> the last entry's <c>seq</c>).</summary>
public sealed record LifeLogModel
{
    public string DinosaurId { get; init; } = "";
    public IReadOnlyList<LifeLogEntryModel> Entries { get; init; } = [];
    public bool More { get; init; }
}
