namespace DinoCare.Server.Storage;

/// <summary>The kinds a visitor has seen: raised (a dinosaur of the kind was created for them, from the life
/// log) and called to the front in the park. Each list is sorted, without repeats.</summary>
internal sealed record AtlasRecord(IReadOnlyList<string> Raised, IReadOnlyList<string> Called);
