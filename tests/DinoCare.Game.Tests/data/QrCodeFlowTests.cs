/*
 * Drives scanned links through the whole path: SetQrCodeUrl looks up the key, a release dialog
 * asks first if a dinosaur is owned or kept, then the create request goes out and the nursery
 * opens with the name dialog. QrFixture supplies the running server and the park screen, and
 * clears the log once the park is up, so request counts taken from the log belong to the test.
 * Server answers arrive over several frames, so tests wait with Until for the name dialog, which
 * marks the end of a successful link, and then read the record afresh with OnServer.
 */
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Data;

/// <summary>
/// QR-code links against the real game server: the key with and without the link prefix, the release asked
/// first when a dinosaur is owned (confirmed or kept), keys that are not in the table, and a second link while
/// the first one is still being handled.
/// </summary>
public sealed class QrCodeFlowTests
{
    private const string PREFIX = LaunchSettings.DEFAULT_QR_LINK_PREFIX;

    private const string REX_BIO = "dinocare-rex-bio";

    private const string STEG_CAMO = "dinocare-steg-camo";

    /// <summary>
    /// Fossil and gene of the dinosaur owned at the start; OnServer reports the same pair as the
    /// strings "0" and "0". It differs from both linked kinds, so a replacement is visible.
    /// </summary>
    private static readonly (int, int) RAPTOR_TOXIC = (0, 0);

    /// <summary>
    /// The third case carries the prefix on both sides of the key and still has to resolve, so
    /// stripping can't stop at the front. It also arrives as a host message by object and method
    /// name instead of a direct call.
    /// </summary>
    [Theory]
    [InlineData(PREFIX + REX_BIO, false, "2", "2")]
    [InlineData(REX_BIO, false, "2", "2")]
    [InlineData(PREFIX + STEG_CAMO + PREFIX, true, "1", "1")]
    public async Task A_link_without_a_dinosaur_creates_its_kind_unnamed_and_the_nursery_asks_for_a_name(string url, bool fromHost, string fossil, string gene)
    {
        await using var f = new QrFixture();
        await f.OpenAsync(null);

        if (fromHost)
        {
            f.Game.Host.Runtime.SendMessage("GamelinkBridge", "GetQrCode", url);
        }
        else
        {
            f.Data.SetQrCodeUrl(url);
        }

        // Checked before any frame runs: with nothing owned, the link must not open the release
        // dialog.
        Assert.Null(f.ShownRelease());
        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));
        AssertInNursery(f);
        var (id, main, sub, name) = await f.OnServer();
        Assert.NotNull(id);
        Assert.Equal((fossil, gene, ""), (main, sub, name));
        // Exactly one create and no release; a repeated request would fail here even if the final
        // record looked right.
        Assert.Equal((0, 1), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));
    }

    [Fact]
    public async Task With_a_dinosaur_owned_the_release_is_asked_first_and_once_confirmed_the_linked_kind_replaces_it()
    {
        await using var f = new QrFixture();
        await f.OpenAsync(RAPTOR_TOXIC);
        var before = await f.OnServer();
        var global = GlobalManager.Instance!;
        global.mDnaDinoAsset = SceneObject.CreateTemplate("Raptor_Toxic");
        global.mNurseryDinoAsset = SceneObject.CreateTemplate("Raptor_Toxic");

        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        f.Step(10);

        // Nothing goes to the server before the visitor says yes.
        var release = f.ShownRelease()!;
        // The dialog has to hang under the hint root, not under the window or park level.
        Assert.Same(f.UI.HintRoot, release.Transform.Parent!.SceneObject);
        Assert.Equal((0, 0), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));

        release.button_yes!.OnClick.Invoke();
        // The dialog closes within the click itself, before the server has answered.
        Assert.Null(f.ShownRelease());
        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));

        AssertInNursery(f);
        Assert.Equal((null, null), (global.mDnaDinoAsset, global.mNurseryDinoAsset));
        var after = await f.OnServer();
        // A different record id shows that a new dinosaur was created, not the old record changed.
        Assert.NotEqual(before.Id, after.Id);
        Assert.Equal(("2", "2", ""), (after.Fossil, after.Gene, after.Name));
        Assert.Equal((1, 1), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));
    }

    /// <summary>
    /// Starts from a screen other than the park, so leaving it is part of handling the link.
    /// AssertInNursery covers the park being hidden; the last two checks cover the screen under
    /// test.
    /// </summary>
    [Theory]
    [InlineData(Config.UI_DNA, GameWorld.DNA)]
    [InlineData(Config.UI_DINOSAUR, GameWorld.TOOLS)]
    public async Task A_link_taken_while_the_lab_or_the_viewer_is_up_leads_into_the_nursery_with_that_screen_and_its_world_gone(string dialog, GameWorld world)
    {
        await using var f = new QrFixture();
        await f.OpenAsync(null);
        var global = GlobalManager.Instance!;
        // OpenAsync prepares only the park, lab and nursery worlds, so the viewer case needs its
        // tools world set up here, before ShowWorld.
        global.mToolsAsset = SceneObject.CreateTemplate("model_tools");
        f.UI.HideDialog(Config.UI_HUD, false);
        global.HideWorld(GameWorld.HUD, false);
        f.UI.ShowDialog(dialog, UIManager.UILevel.Window);
        global.ShowWorld(world);

        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));

        AssertInNursery(f);
        // Comparing with true accepts both outcomes, a dialog that is hidden and one that no
        // longer exists.
        Assert.False(f.UI.GetDialog(dialog)?.ActiveInHierarchy == true);
        Assert.False(global.GetWorld(world)!.ActiveSelf);
    }

    [Fact]
    public async Task A_dinosaur_made_from_a_link_is_created_as_coming_from_a_qr_code_and_one_from_the_lab_as_from_the_lab()
    {
        await using var f = new QrFixture();
        await f.OpenAsync(null);

        f.Data.SetQrCodeUrl(REX_BIO);
        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));

        // Single fails on a missing create as well as on a second one. The pattern below is
        // anchored at the end of the line, so source and action_id must be the last two fields, in
        // that order.
        var create = Assert.Single(f.Game.Logs.Info, l => l.StartsWith("post request => " + Config.API_DINOSAUR_CREATE, StringComparison.Ordinal));
        // The create goes out as an action: its id follows the source.
        Assert.Matches("\"dinosaur_name\":\"\",\"source\":\"qr\",\"action_id\":\"[0-9a-f]{32}\"}$", create);
        // Serialized without setting a source, CreateH has to yield "lab", and it carries no
        // action_id of its own.
        Assert.Equal("{\"user_id\":\"v\",\"dinosaur_id\":\"k\",\"dinosaur_name\":\"\",\"source\":\"lab\"}",
            GameJson.Serialize(new CreateH { user_id = "v", dinosaur_id = "k" }));
    }

    [Fact]
    public async Task The_release_for_a_link_warns_that_the_old_one_cannot_be_brought_back()
    {
        await using var f = new QrFixture();
        await f.OpenAsync(RAPTOR_TOXIC);

        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        f.Step(3);

        var release = f.ShownRelease()!;
        // The mode is what separates this warning from the plain release question, so it is
        // checked along with the text.
        Assert.Equal(ReleaseMode.ReleaseForNew, release.mMode);
        Assert.Equal("确定要放生Blue吗？放生后它会回到大自然，你可以再创造一只新的恐龙。新恐龙会取代它：放生后Blue就不能再带回来了。",
            release.text_content!.Value.Replace("\n", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the state between owning and not owning: the old dinosaur is released but can still
    /// be brought back. The link must then ask with CreateOverKept, and saying yes sends a create
    /// alone, since the release has already happened.
    /// </summary>
    [Fact]
    public async Task While_a_released_dinosaur_is_kept_a_link_asks_first_and_its_create_ends_the_window()
    {
        await using var f = new QrFixture();
        await f.OpenAsync(RAPTOR_TOXIC);
        bool released = false;
        HttpHelper.Release(() => released = true);
        Assert.True(await f.Game.Until(() => released));
        Assert.Equal("Blue", f.View.GetKeptDinosaur()?.name);
        // Drops the release request made by the setup; otherwise the counts below would start at
        // one release instead of zero.
        f.Game.Logs.Clear();

        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        f.Step(3);

        var ask = f.ShownRelease()!;
        Assert.Equal(ReleaseMode.CreateOverKept, ask.mMode);
        Assert.Equal("要创造一只新恐龙吗？你放生的Blue还能带回来，创造新恐龙后它就再也回不来了。", ask.text_content!.Value.Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal((0, 0), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));

        ask.button_yes!.OnClick.Invoke();
        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));

        AssertInNursery(f);
        var after = await f.OnServer();
        Assert.Equal(("2", "2", ""), (after.Fossil, after.Gene, after.Name));
        Assert.Equal((0, 1), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));
        // Once the create succeeds, the kept dinosaur and its deadline are both cleared on the
        // client, so it can no longer be offered back.
        Assert.Equal((false, 0L), (f.View.HasKeptDinosaur(), f.View.GetKeptUntil()));
    }

    [Fact]
    public async Task With_a_dinosaur_owned_keeping_it_changes_nothing_on_the_server_and_leaves_the_park_as_it_was()
    {
        await using var f = new QrFixture();
        await f.OpenAsync(RAPTOR_TOXIC);
        var before = await f.OnServer();

        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        f.ShownRelease()!.button_no!.OnClick.Invoke();
        // Runs 120 frames so that a request or screen change that came late would still be caught.
        f.Step(2 * 60);

        Assert.Null(f.ShownRelease());
        Assert.True(f.UI.GetDialog(Config.UI_HUD)!.ActiveInHierarchy);
        // Null, not merely hidden: the nursery dialog must never have been made.
        Assert.Null(f.UI.GetDialog(Config.UI_NURSERY));
        Assert.Equal((0, 0), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));
        // Compares the whole tuple, record id included, so a release followed by an identical
        // create would not pass.
        Assert.Equal(before, await f.OnServer());
        Assert.Equal(("0", "0", "Blue"), (before.Fossil, before.Gene, before.Name));
    }

    /// <summary>
    /// After the prefix is removed the key must match exactly: an unknown gene, a foreign address,
    /// a trailing space, capitals and an empty link all miss. The visitor owns a dinosaur here, so
    /// a key wrongly accepted would show up as a release dialog.
    /// </summary>
    [Theory]
    [InlineData(PREFIX + "dinocare-rex-blue")]
    [InlineData("https://other.example/" + REX_BIO)]
    [InlineData(REX_BIO + " ")]
    [InlineData("DINOCARE-REX-BIO")]
    [InlineData("")]
    public async Task A_key_that_is_not_in_the_table_ends_silently(string url)
    {
        await using var f = new QrFixture();
        await f.OpenAsync(RAPTOR_TOXIC);

        f.Data.SetQrCodeUrl(url);
        f.Step(2 * 60);

        // A dialog that was shown and hidden again could still be found here; null means it was
        // not opened at all.
        Assert.Null(f.UI.GetDialog(Config.UI_RELEASE));
        Assert.Null(f.UI.GetDialog(Config.UI_TRANSITION));
        Assert.Equal((0, 0), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));

        // Nothing about the link is written. Lines of the game's other start-up work can reach this capture when
        // tests run side by side, so only the link's own lines are looked for.
        Assert.DoesNotContain(f.Game.Logs.All, l => l.Contains("QrCode", StringComparison.Ordinal) || l.Contains(url.Length > 0 ? url : "\0", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_second_link_while_the_create_is_out_creates_nothing_and_a_link_after_the_first_ends_is_taken_again()
    {
        await using var f = new QrFixture();
        await f.OpenAsync(null);

        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        // Follows with no frame in between, so the first link is certainly still being handled
        // when this one arrives.
        f.Data.SetQrCodeUrl(PREFIX + STEG_CAMO);
        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));
        // Extra frames give a wrongly queued second create time to reach the log before counting.
        f.Step(30);

        Assert.Equal(1, f.Sent(Config.API_DINOSAUR_CREATE));
        Assert.Equal(("2", "2"), ((await f.OnServer()).Fossil, (await f.OnServer()).Gene));
        Assert.Contains("SetQrCodeUrl: another link is still being handled, " + PREFIX + STEG_CAMO + " is dropped", f.Game.Logs.Info);

        f.Data.SetQrCodeUrl(STEG_CAMO);
        // The visitor now owns the first link's dinosaur, so acceptance of the new link shows at
        // once as a release dialog. If the busy state outlived the first link, nothing would
        // appear.
        Assert.NotNull(f.ShownRelease());
    }

    /// <summary>
    /// Tries the second link at both points where the first is waiting: with the dialog open
    /// (false) and after yes, with the release still unanswered (true).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_second_link_while_the_first_waits_for_the_choice_or_the_release_answer_neither_releases_nor_creates_twice(bool afterYes)
    {
        await using var f = new QrFixture();
        await f.OpenAsync(RAPTOR_TOXIC);
        f.Data.SetQrCodeUrl(PREFIX + REX_BIO);
        var release = f.ShownRelease()!;
        if (afterYes)
        {
            release.button_yes!.OnClick.Invoke();
        }

        // The release is not answered yet: the visitor still owns the old dinosaur.
        Assert.True(f.View.HasDinosaur());
        f.Data.SetQrCodeUrl(PREFIX + STEG_CAMO);
        // One check for both cases: the dialog is gone after yes and still open before it. The
        // second link must neither reopen nor close it.
        Assert.Equal(afterYes, f.ShownRelease() == null);
        if (!afterYes)
        {
            release.button_yes!.OnClick.Invoke();
            // A second click on the same button must not send another release; the count of one
            // below covers it.
            release.button_yes.OnClick.Invoke();
        }

        Assert.True(await f.Game.Until(() => f.UI.GetDialog(Config.UI_NICKNAME)?.ActiveInHierarchy == true));
        f.Step(30);

        Assert.Equal((1, 1), (f.Sent(Config.API_DINOSAUR_RELEASE), f.Sent(Config.API_DINOSAUR_CREATE)));
        var now = await f.OnServer();
        // The first link's kind wins, with an empty name; the camouflage link has left no trace.
        Assert.Equal(("2", "2", ""), (now.Fossil, now.Gene, now.Name));
    }

    /// <summary>
    /// Park screen and park world must be hidden, nursery screen and world shown. The park screen,
    /// both worlds and the nursery dialog must already exist, or the lookups throw before an
    /// assertion can report.
    /// </summary>
    private static void AssertInNursery(QrFixture f)
    {
        var global = GlobalManager.Instance!;
        Assert.False(f.UI.GetDialog(Config.UI_HUD)!.ActiveInHierarchy);
        Assert.False(global.GetWorld(GameWorld.HUD)!.ActiveSelf);
        Assert.True(global.GetWorld(GameWorld.NURSERY)!.ActiveSelf);
        Assert.True(f.UI.GetDialog(Config.UI_NURSERY)!.ActiveInHierarchy);
    }
}
