using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The settings panel over the park: the sound switch, the language (as the host's "ChangeLanguage" switches
/// it: the tables, every open screen, the stored choice) and the three assists, each a switch kept in the
/// settings store. An assist makes its game easier and changes nothing of what is won or reported.
/// </summary>
[TemplateComponent("UISettings")]
public sealed class UISettings : UIGeneric, IUIRefresh, IUIKeys
{
    public const int TEXT_TITLE = 300;
    public const int TEXT_SOUND = 301;
    public const int TEXT_LANGUAGE = 302;
    public const int TEXT_ASSISTS = 303;
    public const int TEXT_WHEEL = 304;
    public const int TEXT_GRAB = 305;
    public const int TEXT_LAB = 306;
    public const int TEXT_ON = 307;
    public const int TEXT_OFF = 308;
    public const int TEXT_CLOSE = 309;

    /// <summary>Analytics of a switched assist: the event, its key (the assist's settings key) and the new state.</summary>
    public const string EVENT_ASSIST = "click_settings_assist";

    /// <summary>Faces of a switch that is on and of one that is off.</summary>
    public static readonly Color SWITCH_ON = LookPalette.BUTTON_SECONDARY;

    public static readonly Color SWITCH_OFF = Color.FromRgb(LookPalette.MUTED);

    public Text? text_title;
    public Text? text_sound;
    public Text? text_language;
    public Text? text_assists;
    public Text? text_wheel;
    public Text? text_grab;
    public Text? text_lab;

    public Button? button_sound;
    public Text? text_sound_state;

    public Image? button_cn;
    public Image? button_en;
    public Text? text_cn;
    public Text? text_en;

    public Button? button_wheel;
    public Text? text_wheel_state;
    public Button? button_grab;
    public Text? text_grab_state;
    public Button? button_lab;
    public Text? text_lab_state;

    public Button? button_close;
    public Text? text_close;

    /// <summary>Whether the sound is on, as the opener keeps it.</summary>
    [NotCopied]
    public Func<bool>? mSoundOn;

    /// <summary>Switches the sound the opener's way (stored, applied, reported).</summary>
    [NotCopied]
    public Action? mToggleSound;

    /// <summary>Run by Close.</summary>
    [NotCopied]
    public Action? mOnClose;

    public void Init(Func<bool>? soundOn, Action? toggleSound, Action? onClose)
    {
        mSoundOn = soundOn;
        mToggleSound = toggleSound;
        mOnClose = onClose;
        RefreshUI();
    }

    public void RefreshUI()
    {
        Set(text_title, TEXT_TITLE);
        Set(text_sound, TEXT_SOUND);
        Set(text_language, TEXT_LANGUAGE);
        Set(text_assists, TEXT_ASSISTS);
        Set(text_wheel, TEXT_WHEEL);
        Set(text_grab, TEXT_GRAB);
        Set(text_lab, TEXT_LAB);
        Set(text_close, TEXT_CLOSE);
        ShowSwitch(button_sound, text_sound_state, mSoundOn?.Invoke() ?? false);
        ShowSwitch(button_wheel, text_wheel_state, AssistSettings.Wheel);
        ShowSwitch(button_grab, text_grab_state, AssistSettings.Grab);
        ShowSwitch(button_lab, text_lab_state, AssistSettings.Lab);
        bool english = DataManager.Instance?.GetLanguageStatus() == true;
        Tint(button_en, text_en, english);
        Tint(button_cn, text_cn, !english);
    }

    public void OnSoundClick()
    {
        mToggleSound?.Invoke();
        RefreshUI();
    }

    /// <summary>The language buttons: 0 Chinese, 1 English; the open screens follow through the tables.</summary>
    public void ChangeLanguage(int status)
    {
        DialogText.PlayClick();
        DataManager.Instance?.ChangeLanguage(status != 0);
        RefreshUI();
    }

    /// <summary>Turns the assist stored under <paramref name="key"/> over.</summary>
    public void Toggle(string key)
    {
        DialogText.PlayClick();
        bool on = !AssistSettings.IsOn(key);
        AssistSettings.Set(key, on);
        BridgeManager.Instance?.ReportData(EVENT_ASSIST, key, on ? UIHUD.MUTE_ON : UIHUD.MUTE_OFF);
        Log.Info("settings: " + key + (on ? " on" : " off"));
        RefreshUI();
    }

    public void OnCloseClick()
    {
        DialogText.PlayClick();
        mOnClose?.Invoke();
    }

    public UiSelectable? DefaultButton => button_close;

    /// <summary>Esc closes the panel as Close does.</summary>
    public bool OnBackKey()
    {
        button_close?.Press();
        return button_close != null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_sound?.OnClick.AddListener(OnSoundClick);
        button_wheel?.OnClick.AddListener(() => Toggle(AssistSettings.WHEEL_KEY));
        button_grab?.OnClick.AddListener(() => Toggle(AssistSettings.GRAB_KEY));
        button_lab?.OnClick.AddListener(() => Toggle(AssistSettings.LAB_KEY));
        button_close?.OnClick.AddListener(OnCloseClick);
        button_cn?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => ChangeLanguage(0));
        button_en?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => ChangeLanguage(1));
    }

    private static void ShowSwitch(Button? button, Text? state, bool on)
    {
        if (button?.TargetGraphic is Image face)
        {
            face.Color = on ? SWITCH_ON : SWITCH_OFF;
        }

        Set(state, on ? TEXT_ON : TEXT_OFF);
    }

    private static void Tint(Image? button, Text? label, bool chosen)
    {
        if (button != null)
        {
            button.Color = chosen ? UIHUD.LANGUAGE_CHOSEN : Color.White;
        }

        if (label != null)
        {
            label.Color = chosen ? LookPalette.TEXT_ON_BUTTON : LookPalette.TEXT;
        }
    }

    private static void Set(Text? text, int id)
    {
        if (text != null)
        {
            text.Value = DialogText.Get(text, id);
        }
    }
}
