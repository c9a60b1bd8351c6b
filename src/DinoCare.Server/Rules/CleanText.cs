namespace DinoCare.Server.Rules;

/// <summary>Text a visitor sends that may be kept, compared and stored: no control character (NUL among them,
/// which PostgreSQL refuses in text) and no half of a surrogate pair (which has no UTF-8 form).</summary>
internal static class CleanText
{
    public static bool IsClean(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c))
            {
                return false;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
