namespace DinoCare.Server.Storage;

/// <summary>Entries of one dinosaur's log in the order they were added, from just after a given entry;
/// <see cref="More"/> says that entries follow the last one.</summary>
internal sealed record LifeLogPage(IReadOnlyList<LifeLogEntry> Entries, bool More);
