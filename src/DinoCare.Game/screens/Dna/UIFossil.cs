using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>"ui_fossil": the name and a short note of the fossil tapped in the lab.</summary>
[TemplateComponent("UIFossil")]
public sealed class UIFossil : UIGeneric
{
    /// <summary>Titles by fossil; the size tag makes "fossil" smaller than the name.</summary>
    public static readonly string[] TITLES =
    [
        "伶盗龙 <size=24>化石</size>",
        "剑龙 <size=24>化石</size>",
        "霸王龙 <size=24>化石</size>",
        "三角龙 <size=24>化石</size>",
    ];

    public static readonly string[] CONTENTS = ["伶盗龙的描述", "剑龙的描述", "霸王龙的描述", "三角龙的描述"];

    public Text? text_title;

    public Text? text_content;

    /// <summary>The fossil's texts; an index out of range leaves them as they are.</summary>
    public void Init(int index)
    {
        if (index < 0 || index >= TITLES.Length)
        {
            return;
        }

        if (text_title != null)
        {
            text_title.Value = TITLES[index];
        }

        if (text_content != null)
        {
            text_content.Value = CONTENTS[index];
        }
    }

    /// <summary>Closes the dialog (kept for the next fossil).</summary>
    public void OnButtonClick() => UIManager.Instance?.HideDialog(Config.UI_FOSSIL, false);
}
