namespace DinoCare.Game;

public static class String_Extension
{
    /// <summary>True for none, "" and "none" (lower case only: the server writes "none" for an empty value).</summary>
    public static bool IsEmptyString(this string? s) => s == null || s.Length == 0 || s == "none";
}
