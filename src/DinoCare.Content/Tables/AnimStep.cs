namespace DinoCare.Content.Tables;

/// <summary>One animation step of a table row: a clip name and how often it plays (0 = looped).</summary>
internal readonly record struct AnimStep(string Name, int Count);
