/*
 * Carries one kind of dinosaur to the client as an element of HomePageModel.DinosaurList. Its
 * members take their snake-case names as JSON keys, so renaming MainType would change main_type on
 * the wire.
 */
namespace DinoCare.Server.Wire;

/// <summary>A kind of dinosaur: one species in one gene variant.</summary>
public sealed record DinosaurModel
{
    public string Id { get; init; } = "";
    public int Status { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public string Name { get; init; } = "";
    public string MainType { get; init; } = "";
    public string SubType { get; init; } = "";
    public string Character { get; init; } = "";
    public string Introduce { get; init; } = "";
    public string Cover { get; init; } = "";
    /// <summary>
    /// Starts as an empty list, so a kind with none set is written as [] rather than null.
    /// </summary>
    public IReadOnlyList<string> ActionIdList { get; init; } = [];
    public IReadOnlyList<string> FoodIdList { get; init; } = [];
    public IReadOnlyList<string> ToyIdList { get; init; } = [];
    public string AndroidUrl { get; init; } = "";
    public int AndroidSize { get; init; }
    public string IosUrl { get; init; } = "";
    public int IosSize { get; init; }
    public int Amount { get; init; }
}
