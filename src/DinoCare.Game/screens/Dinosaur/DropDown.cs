using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.AnimationTools;

/// <summary>
/// A small drop-down: a header button showing the chosen option's caption, and a list of option buttons that
/// opens under it on a press of the header and closes when an option is chosen (or the header is pressed again).
/// Choosing an option other than the current one sets <see cref="Value"/> and tells <see cref="OnValueChanged"/>.
/// </summary>
[TemplateComponent("DropDown")]
public sealed class DropDown : Component
{
    public Button? header;

    public Text? caption;

    /// <summary>The list that opens under the header.</summary>
    public SceneObject? list;

    public Button[] options = [];

    /// <summary>The caption of each option, shown on the header when it is chosen.</summary>
    public Text[] option_texts = [];

    [NotCopied]
    private readonly UiEvent<int> mOnValueChanged = new();

    [NotCopied]
    private int mValue;

    public UiEvent<int> OnValueChanged => mOnValueChanged;

    public bool IsOpen => list != null && list.ActiveSelf;

    /// <summary>The chosen option; setting another one tells the listeners.</summary>
    public int Value
    {
        get => mValue;
        set
        {
            if (value == mValue)
            {
                RefreshCaption();
                return;
            }

            SetValueWithoutNotify(value);
            mOnValueChanged.Invoke(value);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        mValue = value;
        RefreshCaption();
    }

    public void Toggle() => list?.SetActive(!IsOpen);

    public void Close() => list?.SetActive(false);

    /// <summary>The header shows the chosen option's caption as the options now read.</summary>
    public void RefreshCaption()
    {
        if (caption != null && mValue >= 0 && mValue < option_texts.Length && option_texts[mValue] is { } text)
        {
            caption.Value = text.Value;
            caption.FontName = text.FontName;
        }
    }

    public void Choose(int index)
    {
        Close();
        Value = index;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        header?.OnClick.AddListener(Toggle);
        for (int i = 0; i < options.Length; i++)
        {
            int index = i;
            options[i]?.OnClick.AddListener(() => Choose(index));
        }

        Close();
    }
}
