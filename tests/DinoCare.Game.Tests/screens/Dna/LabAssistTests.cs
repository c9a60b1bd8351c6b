using System.Numerics;

namespace DinoCare.Game.Tests.Screens.Dna;

/// <summary>
/// The lab's assist: the five-second process press as a tap to start and a tap to stop, through the process
/// control as a finger presses it. Without the assist the same taps let go at once and fail.
/// </summary>
public sealed class LabAssistTests
{
    private static readonly Vector2 Start = new(225f, 400f);

    private static (LabScreenFixture Lab, ButtonUtil Control) GeneLoaded(bool assist)
    {
        var f = new LabScreenFixture();
        if (assist)
        {
            StorageManager.Instance!.Save(AssistSettings.LAB_KEY, AssistSettings.ON);
        }

        f.ToGeneStep();
        f.Swipe(Start, Start + new Vector2(0f, 100f));
        f.Run(1f);
        f.Park.Bridge.Instance!.Calls.Clear();
        return (f, f.Screen.image_gene_bg!.GetComponent<ButtonUtil>()!);
    }

    private static void Tap(ButtonUtil control)
    {
        control.OnPointerDown(null!);
        control.OnPointerUp(null!);
    }

    [Theory]
    [InlineData(false, 5.2f, 5, 0f)]  // let go at once: too early
    [InlineData(true, 5.2f, 6, 0f)]   // tapped, five seconds on its own, tapped: made
    [InlineData(true, 3.08f, 5, 0f)]  // stopped after about three seconds: too early, as a short press
    public void A_tap_starts_the_process_and_a_second_tap_stops_it_only_with_the_lab_assist(bool assist, float wait, int status, float timeAfter)
    {
        var (f, control) = GeneLoaded(assist);
        using var _ = f;
        var s = f.Screen;

        Tap(control);
        Assert.Equal(assist, s.mTapProcess);
        f.Run(wait);
        if (assist)
        {
            Assert.Equal(wait, s.mLongPressTime, 0.02f); // counted every frame without a held press
            Assert.Equal(wait >= 5f ? f.Text(14, "100") : f.Text(14, "61"), s.text_gene_desc_1!.Value);
        }

        Tap(control);
        Assert.Equal(status, s.mStatus);
        Assert.Equal(timeAfter, s.mLongPressTime);
        string[] started = ["click_dna_process||", "create_dino_start_d||"];

        // Without the assist each tap is a press of its own, let go at once: two attempts, two failures.
        string[] all = assist ? started : [.. started, .. started];
        Assert.Equal(status == 6 ? [.. started, "click_dna_create_success||", "create_dino_success_e|dino_name|" + DataManager.Instance!.GetDinoName(0, 0)] : all, f.Reports);
        if (status == 5)
        {
            // The one early stop shows the error once and the control is live again after it.
            Assert.Equal(f.Text(48), s.text_error!.Value);
            f.Run(1.1f);
            Assert.Equal((4, false, false), (s.mStatus, s.mLongPressStatus, s.mTapProcess));
            Assert.Equal(all, f.Reports);
        }
    }

    [Theory]
    [InlineData(false, 43)]
    [InlineData(true, 310)]
    public void The_gene_ready_caption_says_tap_with_the_lab_assist(bool assist, int text)
    {
        var (f, _) = GeneLoaded(assist);
        using var __ = f;
        Assert.Equal(f.Text(text), f.Screen.text_gene_desc_2!.Value);
    }

    [Theory]
    [InlineData(false, 57)]
    [InlineData(true, 332)]
    public void The_guides_last_step_tells_the_tap_with_the_lab_assist(bool assist, int last)
    {
        using var f = new LabScreenFixture(ftue: null, open: false);
        if (assist)
        {
            StorageManager.Instance!.Save(AssistSettings.LAB_KEY, AssistSettings.ON);
        }

        var s = f.Open();
        s.OnFossilButtonClick();
        f.Run(9.05f);
        Assert.True(s.ftue!.ActiveSelf);
        Assert.Equal([f.Text(55), f.Text(56), f.Text(last)], s.text_steps.Select(t => t.Value));
    }
}
