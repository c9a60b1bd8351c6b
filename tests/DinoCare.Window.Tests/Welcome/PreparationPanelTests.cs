/*
 * Checks the progress of the first start's preparation, first as bare numbers and then as the
 * panel displays it. The second test drives a headless host: it reports progress, steps the host
 * so that the panel can catch up, and only then reads the card, its texts and its bar. The helpers
 * find these by object name below the panel, so renaming an object there breaks them.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.UI;
using DinoCare.Welcome;

namespace DinoCare.Window.Tests.Welcome;

/// <summary>The first start's preparation, as the welcome scene shows it.</summary>
public sealed class PreparationPanelTests
{
    [Fact]
    public void The_share_done_weighs_the_tables_and_the_content_and_never_goes_back()
    {
        var progress = new PreparationProgress();
        Assert.Equal((PreparationStep.None, 0.0), (progress.Step, progress.Done));

        progress.Report(PreparationStep.Tables, 0.5);
        // Half of the tables step gives 0.2, so the tables weigh 0.4 of the whole and the content
        // the other 0.6.
        Assert.Equal((PreparationStep.Tables, 0.2), (progress.Step, progress.Done));
        progress.Report(PreparationStep.Content, 0.5);
        // 0.4 + 0.6 * 0.5 = 0.7, compared to 12 decimals because the sum is floating point.
        Assert.Equal(0.7, progress.Done, 12);
        // Taken alone this would give 0.4 + 0.6 * 0.25 = 0.55; the share must hold at 0.7.
        progress.Report(PreparationStep.Content, 0.25);
        Assert.Equal(0.7, progress.Done, 12);
        progress.Report(PreparationStep.Done, 1.0);
        Assert.Equal((PreparationStep.Done, 1.0), (progress.Step, progress.Done));
    }

    [Fact]
    public void While_content_is_made_the_welcome_scene_says_what_and_how_far_in_the_players_language_and_then_goes()
    {
        using var host = new HeadlessHost();
        var progress = new PreparationProgress();
        var panel = PreparationPanel.Show(host.Runtime, progress);
        var card = panel.SceneObject.Transform.FindDeep("card")!.SceneObject;
        host.Step();
        Assert.False(card.ActiveSelf); // nothing shows before anything is being made

        progress.SetLanguage(1);
        progress.Report(PreparationStep.Tables, 0.5);
        host.Step();
        Assert.True(card.ActiveSelf);
        Assert.Equal(("Getting the park ready", "First start: writing the tables and sounds…", "20%"), Texts(panel));
        Assert.Equal(PreparationPanel.BarWidth * 0.2f, Bar(panel), 3);

        // Language 0 is Chinese and 1 English. Switching midway shows that the title changes too,
        // not just the line for the new step.
        progress.SetLanguage(0);
        progress.Report(PreparationStep.Content, 0.5);
        host.Step();
        Assert.Equal(("正在准备恐龙乐园", "首次启动：正在制作恐龙和它们的世界……", "70%"), Texts(panel));
        Assert.Equal(PreparationPanel.BarWidth * 0.7f, Bar(panel), 3);

        progress.Report(PreparationStep.Done, 1.0);
        host.Step();
        Assert.False(card.ActiveSelf);
    }

    private static (string, string, string) Texts(PreparationPanel panel) =>
        (Text(panel, "title"), Text(panel, "line"), Text(panel, "percent"));

    private static string Text(PreparationPanel panel, string name) =>
        panel.SceneObject.Transform.FindDeep(name)!.SceneObject.GetComponent<DinoCare.Engine.UI.Text>()!.Value;

    /// <summary>
    /// The bar shows progress by the width of its fill, with BarWidth as the full length.
    /// </summary>
    private static float Bar(PreparationPanel panel) =>
        RectTransform.Of(panel.SceneObject.Transform.FindDeep("fill")!.SceneObject).SizeDelta.X;
}
