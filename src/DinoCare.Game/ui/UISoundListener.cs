using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Click sounds for UI controls. Put on a button's object in a template, it binds itself to that button when it
/// starts and plays "button-click" on every click; <see cref="Bind"/> binds a control in code, with its own sound.
/// </summary>
[TemplateComponent("UISoundListener")]
public sealed class UISoundListener : Component
{
    /// <summary>The sound of a control bound without a name.</summary>
    public const string DEFAULT_SOUND = "button-click";

    private Button? mOwnButton;

    /// <summary>Plays the built-in sound once as an effect; "button-click" for no name.</summary>
    public void PlaySound(string? audioName) =>
        SoundManager.Instance?.Play(string.IsNullOrEmpty(audioName) ? DEFAULT_SOUND : audioName, SoundGroup.FX, false);

    /// <summary>Plays <paramref name="audioName"/> (or "button-click" for no name) on every click of <paramref name="button"/>.</summary>
    public void Bind(Button button, string? audioName = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.AddListener(() => PlaySound(audioName));
    }

    protected override void OnStart()
    {
        mOwnButton = GetComponent<Button>();
        mOwnButton?.OnClick.AddListener(PlayDefault);
    }

    protected override void OnDestroy()
    {
        mOwnButton?.OnClick.RemoveListener(PlayDefault);
        mOwnButton = null;
    }

    private void PlayDefault() => PlaySound(null);
}
