namespace DinoCare.Server.Rules;

/// <summary>A dinosaur value (0..100) and the Unix second that time changes are counted from.</summary>
internal readonly record struct StatValue(int Value, long Mtime);
