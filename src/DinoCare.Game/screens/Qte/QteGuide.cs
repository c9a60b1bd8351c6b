using DinoCare.Engine;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// What the two mini-games share: the guide picture's blink (white, alpha 0, 1, 0, 1, 0, 1, a fifth of a
/// second each, 1.2 s in all), the mini-game records' names and the difficulty lookup.
/// </summary>
public static class QteGuide
{
    /// <summary>Seconds of one step of the guide's blink.</summary>
    public const float BLINK_STEP = 0.2f;

    /// <summary>The alphas the guide blinks through, in order.</summary>
    public static readonly float[] BLINK_ALPHAS = [0f, 1f, 0f, 1f, 0f, 1f];

    /// <summary>The toy wheel's type in the mini-game records.</summary>
    public const string TYPE_TOY = "玩具转盘";

    /// <summary>The food grab's type in the mini-game records.</summary>
    public const string TYPE_TREAT = "抢食";

    /// <summary>The level of a won game's record (difficulty and reward).</summary>
    public const string LEVEL_SUCCESS = "成功";

    /// <summary>The level of a lost game's record.</summary>
    public const string LEVEL_FAILURE = "失败";

    /// <summary>The analytics key of a mini-game's outcome.</summary>
    public const string KEY_RESULT = "qte_result";

    public const string SOUND_START = "qte_start";
    public const string SOUND_TAP = "qte_tap";
    public const string SOUND_SUCCESS = "qte_success";
    public const string SOUND_FAIL = "qte_fail";

    /// <summary>Blinks <paramref name="guide"/> and runs <paramref name="done"/> after the last step; the blink, or null without a guide.</summary>
    public static Sequence? Blink(Image? guide, Action? done)
    {
        if (guide == null)
        {
            done?.Invoke();
            return null;
        }

        var sequence = Tween.Sequence(guide);
        foreach (float alpha in BLINK_ALPHAS)
        {
            var to = new Color(1f, 1f, 1f, alpha);
            sequence.Append(Tween.To(guide, () => guide.Color, c => guide.Color = c, to, BLINK_STEP).SetEase(Ease.Linear));
        }

        if (done != null)
        {
            sequence.AppendCallback(done);
        }

        return sequence;
    }

    /// <summary>The won mini-game of <paramref name="type"/> as the home page lists it, or none (one error line) when the home page holds none.</summary>
    public static QteModel? SuccessRecord(string type, string screen)
    {
        var record = UserView.Current?.GetQteModel(type, LEVEL_SUCCESS);
        if (record == null)
        {
            Engine.Services.Log.Error(screen + ": no mini-game record (" + type + ", " + LEVEL_SUCCESS + "); the game plays at its default difficulty");
        }

        return record;
    }

    /// <summary>The outcome's analytics value.</summary>
    public static string ResultValue(bool success) => success ? LEVEL_SUCCESS : LEVEL_FAILURE;

    /// <summary>Plays a mini-game effect once.</summary>
    public static void Play(string sound) => SoundManager.Instance?.Play(sound, SoundGroup.FX, false);
}
