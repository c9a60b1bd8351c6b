using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>One entry of the timeline: its date, what happened and the change it made, and a dot in the entry's colour.</summary>
[TemplateComponent("UILifeLogRow")]
public sealed class UILifeLogRow : UIGeneric
{
    public Text? text_date;

    public Text? text_entry;

    public Text? text_change;

    public Image? image_dot;

    /// <summary>The entry shown.</summary>
    [NotCopied]
    public LifeLogEntryModel? mEntry;

    /// <summary>Shows <paramref name="entry"/> with its texts, each label in the current language's face.</summary>
    public void Show(LifeLogEntryModel entry, string date, string what, string change, Color dot)
    {
        mEntry = entry;
        Set(text_date, date);
        Set(text_entry, what);
        if (text_entry != null)
        {
            Fit(text_entry, LookWidgets.BODY_TEXT_SIZE, LifeLogRowTemplate.MIN_ENTRY_SIZE, LifeLogRowTemplate.TEXT_WIDTH);
        }
        Set(text_change, change);
        if (image_dot != null)
        {
            image_dot.Color = dot;
        }
    }

    /// <summary>The largest size from <paramref name="size"/> down to <paramref name="min"/> at which the line fits <paramref name="width"/>.</summary>
    public static int Fit(Text text, int size, int min, float width)
    {
        text.FontSize = size;
        text.ForceLayout();
        while (text.PreferredWidth > width && text.FontSize > min)
        {
            text.FontSize -= 2;
            text.ForceLayout();
        }

        return text.FontSize;
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            DataManager.Instance?.Set(text);
            text.Value = value;
        }
    }
}
