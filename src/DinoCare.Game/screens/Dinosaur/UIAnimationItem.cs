using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.AnimationTools;

/// <summary>
/// One clip button of the dinosaur viewer: its number in the species' clip order, the clip's name broken into
/// lines at every "_", and a face that turns green while its clip is the one chosen.
/// </summary>
[TemplateComponent("UIAnimationItem")]
public sealed class UIAnimationItem : UIGeneric
{
    public static readonly Color SELECTED = LookPalette.BUTTON_SECONDARY;

    public static readonly Color NORMAL = Color.White;

    public Text? text_name;

    public Image? image_icon;

    /// <summary>The clip's number on its badge (not part of the item's behaviour).</summary>
    public Text? text_index;

    public Button? button;

    [NotCopied]
    public int mDinosaurIndex;

    /// <summary>1-based place of the clip in the species' clip order.</summary>
    [NotCopied]
    public int mIndex;

    [NotCopied]
    public string mName = "";

    [NotCopied]
    public Action<UIAnimationItem>? mCallback;

    /// <summary>"Rex_Walk_Forward" shows as "Rex", "Walk" and "Forward" on three lines.</summary>
    public static string Caption(string clipName) => clipName.Replace("_", "\n", StringComparison.Ordinal);

    public void Init(int dinosaurIndex, int index, string name, Action<UIAnimationItem>? cb)
    {
        mDinosaurIndex = dinosaurIndex;
        mIndex = index;
        mName = name ?? "";
        mCallback = cb;
        if (text_name != null)
        {
            text_name.Value = Caption(mName);
        }

        if (text_index != null)
        {
            text_index.Value = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SceneObject.Name = "item_" + text_index?.Value;
    }

    public void OnButtonClick() => mCallback?.Invoke(this);

    /// <summary>Green when <paramref name="index"/> is this item's number, white otherwise.</summary>
    public void Select(int index)
    {
        if (image_icon != null)
        {
            image_icon.Color = index == mIndex ? SELECTED : NORMAL;
        }
    }

    public bool IsSelected => image_icon != null && image_icon.Color == SELECTED;

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(OnButtonClick);
    }
}
