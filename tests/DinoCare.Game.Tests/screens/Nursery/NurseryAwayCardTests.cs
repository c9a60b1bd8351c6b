/*
 * Writes the visitor's record straight into the view model, with or without an absence, and looks
 * at whether the card dialog exists and what it says. No request is involved: Answer updates the
 * model and steps one frame so the screen can react before the test reads it.
 */
namespace DinoCare.Game.Tests.Screens.Nursery;

/// <summary>The "while you were away" card in the nursery: shown once when an answer tells of an absence while the
/// nursery shows, never while it is hidden (the park shows it then).</summary>
public sealed class NurseryAwayCardTests
{
    /// <summary>
    /// 7200 seconds are the card's 2 hours, and each change is rate times hours: energy 50 + 2 × 20
    /// = 90, health 70 - 2 × 2 = 66. Energy sets no max_loss, so its line carries no limit.
    /// </summary>
    private static readonly AwayModel TWO_HOURS = new()
    {
        from = 1_000_000,
        to = 1_000_000 + 7200,
        friendship = new AwayChangeModel { before = 40, after = 38, per_hour = -1, max_loss = 24 },
        health_point = new AwayChangeModel { before = 70, after = 66, per_hour = -2, max_loss = 40 },
        energy = new AwayChangeModel { before = 50, after = 90, per_hour = 20 },
    };

    private static void Answer(NurseryFixture f, AwayModel? away)
    {
        // The same values as the absence's after side.
        var user = NurseryFixture.User("Rexy", 90, 66, 38);
        user.away = away;
        f.View.UpdateModel(new GetUserModel { userinfo = user });
        f.Step();
    }

    [Fact]
    public void An_answer_telling_of_an_absence_shows_the_card_over_the_nursery_once()
    {
        using var f = new NurseryFixture(ftue: 1);
        f.Own("Rexy", 50, 70, 40);
        f.Show();

        Answer(f, TWO_HOURS);

        var card = f.UI.GetDialog(Config.UI_AWAY)!.GetComponent<UIAway>()!;
        Assert.Equal(("你离开了2小时", "体力 从50变为90", "每小时+20", "活力 从70变为66", "每小时-2 · 一次离开最多减少40"),
            (card.text_time!.Value, card.text_energy!.Value, card.text_energy_why!.Value, card.text_health!.Value, card.text_health_why!.Value));
        card.OnOkButtonClick();
        // An answer without an absence must not bring the closed card back.
        Answer(f, null);
        Assert.False(card.SceneObject.ActiveSelf);
    }

    [Fact]
    public void While_the_nursery_is_hidden_its_answers_leave_the_absence_for_the_park()
    {
        using var f = new NurseryFixture(ftue: 1);
        f.Own("Rexy", 50, 70, 40);
        var nursery = f.Show();
        f.UI.HideDialog(Config.UI_NURSERY, false);

        Answer(f, TWO_HOURS);

        Assert.False(nursery.SceneObject.ActiveInHierarchy);
        Assert.Null(f.UI.GetDialog(Config.UI_AWAY));
        // The same instance is still held, so the hidden nursery has not used it up.
        Assert.Same(TWO_HOURS, f.View.GetAway());
    }
}
