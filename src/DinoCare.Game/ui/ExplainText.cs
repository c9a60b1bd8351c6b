using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using DinoCare.Engine;
using DinoCare.Engine.Routines;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The line-break routine of the explaining texts (the lab's descriptions, the release question): a laid-out line
/// must not start with a punctuation mark, so the mark moves down together with the character before it, and
/// the text shows (its colour's alpha goes to 1) only once it is laid out.
/// </summary>
public static class ExplainText
{
    /// <summary>The marks a line must not start with.</summary>
    public const string strRegex1 = "(\\！|\\？|\\，|\\。|\\《|\\》|\\）|\\(|\\)|\\：|\\“|\\‘|\\、|\\；|\\+|\\-|\\·|\\#|\\￥|\\；|\\”|\\【|\\】|\\——|\\<|\\>)";

    /// <summary>Seconds the routine lets the engine lay the text out.</summary>
    public const float LAYOUT_SECONDS = 0.02f;

    /// <summary>The explaining texts' pale cyan, shown.</summary>
    public static readonly Color SHOWN = new(0.8353f, 0.9882f, 0.9843f, 1f);

    /// <summary>The same colour see-through: callers set it before the routine starts.</summary>
    public static readonly Color HIDDEN = new(0.8353f, 0.9882f, 0.9843f, 0f);

    private static readonly Regex sMark = new(strRegex1, RegexOptions.CultureInvariant);

    /// <summary>Whether <paramref name="c"/>, as a one-character string, is a mark no line may start with.</summary>
    public static bool IsLineStartMark(char c) => sMark.IsMatch(c.ToString());

    /// <summary>
    /// Sets <paramref name="value"/> on <paramref name="text"/>, waits <see cref="LAYOUT_SECONDS"/> for its layout, and
    /// for the first line after the first that starts with a mark moves the character before the mark down with
    /// it (a line feed before that character is taken out and put one character earlier), then starts over on the
    /// new text; when no line needs it, shows the text in <see cref="SHOWN"/>.
    /// </summary>
    /// <remarks>Each pass moves one break one character earlier, so the passes end; at most one per character.</remarks>
    public static IEnumerator MClearUpExplainMode(Text text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(value);
        var current = value;
        for (int pass = 0; pass <= value.Length; pass++)
        {
            text.Value = current;
            yield return new WaitSeconds(LAYOUT_SECONDS);
            if (text.IsDestroyed)
            {
                yield break;
            }

            text.ForceLayout();
            var next = BreakOnce(text.Value, text.Lines);
            if (next == null)
            {
                break;
            }

            current = next;
        }

        text.Color = SHOWN;
    }

    /// <summary>
    /// The text with the first line (after the first) that starts with a mark mended, or none when no line
    /// needs it. Lines are given by their first characters' indexes in <paramref name="value"/>.
    /// </summary>
    public static string? BreakOnce(string value, ReadOnlySpan<Engine.Text.TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(value);
        for (int i = 1; i < lines.Length; i++)
        {
            int start = lines[i].FirstCharIndex;
            if (start <= 0 || start >= value.Length || !IsLineStartMark(value[start]))
            {
                continue;
            }

            var builder = new StringBuilder(value);
            int before = start - 1;
            if (value[before] == '\n')
            {
                // The break goes one character earlier: before the character that preceded it.
                if (before - 1 < 0)
                {
                    continue;
                }

                builder.Remove(before, 1);
                builder.Insert(before - 1, '\n');
                return builder.ToString();
            }

            builder.Insert(before, '\n');
            return builder.ToString();
        }

        return null;
    }
}
