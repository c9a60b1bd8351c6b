/*
 * Drives the dinosaur viewer in a headless game, from its first opening to the way back to the
 * park. Each test builds its own ViewerFixture, whose arguments set how many clips the bundles of
 * species 0 to 3 hold, and awaits Open, which runs frames until the four presenters exist. Clicks
 * then go through the pointer router or straight to a handler, and the tests read the screen's
 * lists, colours and active flags. Numbers and Marked turn the grids and presenters into plain
 * arrays to compare.
 */
using DinoCare.Content.Species;
using DinoCare.Engine.UI;
using DinoCare.Game.AnimationTools;

namespace DinoCare.Game.Tests.Screens.Dinosaur;

/// <summary>
/// The dinosaur viewer from its template: the tools world loaded on the first opening, one button per clip in
/// clip order, a press that plays the clip and its sound and marks only its button, the species drop-down, the
/// re-opening that keeps the buttons, and the way back to the park.
/// </summary>
public sealed class DinosaurViewerTests
{
    /// <summary>
    /// Reads the labels in the order of the grid's children, so a wrong order fails as well as a
    /// wrong number.
    /// </summary>
    private static string[] Numbers(UIDinosaur screen, int species) =>
        screen.grids[species].Transform.Children.Select(c => c.SceneObject.GetComponent<UIAnimationItem>()!.text_index!.Value).ToArray();

    /// <summary>
    /// The indexes are 1-based: pressing mItems[6] is expected to give 7.
    /// </summary>
    private static int[] Marked(Game.AnimationTools.Dinosaur presenter) =>
        presenter.mItems.Where(i => i.IsSelected).Select(i => i.mIndex).ToArray();

    [Fact]
    public async Task The_first_opening_loads_the_tools_world_and_gives_the_raptor_25_buttons_numbered_in_clip_order()
    {
        // Four different counts show that each presenter got the clips of its own bundle; equal
        // counts would hide a mix-up.
        using var f = new ViewerFixture(25, 3, 2, 1);
        // Nothing is loaded before the first opening, so the world found below comes from Open.
        Assert.Null(f.Global.mToolsAsset);
        var screen = await f.Open();

        var world = f.Global.GetWorld(GameWorld.TOOLS)!;
        Assert.True(world.ActiveInHierarchy);
        var holder = world.Transform.FindDeep(UIDinosaur.TOUCH_CONTROLLER)!;
        Assert.Equal(holder.SceneObject.GetComponent<TouchController>(), screen.mTouchController);
        Assert.Equal(holder, screen.mDinosaurs[0].Transform.Parent);

        Assert.Equal(Enumerable.Range(1, 25).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), Numbers(screen, 0));
        var items = screen.mDinosaurs[0].mItems;
        Assert.Equal(SpeciesClips.Names("Raptor"), items.Select(i => i.mName));
        Assert.Equal("Raptor\nWalk\nForward", items[0].text_name!.Value);
        Assert.Equal(new[] { 25, 3, 2, 1 }, screen.mDinosaurs.Select(d => d.mItems.Count));
        Assert.Equal(new[] { true, false, false, false }, screen.mDinosaurs.Select(d => d.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false }, screen.scrollview_dinosaurs.Select(v => v.ActiveSelf));

        // Half a second after opening the turntable follows one finger, and two fingers (or the wheel) scale it.
        f.Host.Step(30);
        Assert.Equal(holder, screen.mTouchController!.controlTarget);
        Assert.True(screen.mTouchController.isOneFingerRotatable);
        Assert.True(screen.mTouchController.isTwoFingerScalable);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    [InlineData(25)]
    public async Task Pressing_button_n_plays_clip_n_with_its_sound_and_marks_only_that_button(int n)
    {
        using var f = new ViewerFixture(25, 3, 2, 1);
        var screen = await f.Open();
        var raptor = screen.mDinosaurs[0];
        Assert.Empty(Marked(raptor));

        // Buttons below the grid's visible rows are pressed as a tap on them would (after a scroll).
        raptor.mItems[n - 1].button!.Press();
        // The clip must be current after this one frame, while its sound may take longer to load
        // and is polled for below.
        f.Host.Step();

        var clip = SpeciesClips.Names("Raptor").ElementAt(n - 1);
        Assert.Equal(clip, raptor.anim!.Current!.Clip.Name);
        Assert.True(await f.Host.StepUntilAsync(() => f.Playing().Contains(clip), TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { n }, Marked(raptor));

        // Another press moves the mark.
        int other = n == 2 ? 3 : 2;
        f.Click(raptor.mItems[other - 1].button!.RectTransform);
        Assert.Equal(SpeciesClips.Names("Raptor").ElementAt(other - 1), raptor.anim!.Current!.Clip.Name);
        Assert.Equal(new[] { other }, Marked(raptor));
    }

    [Fact]
    public async Task The_species_drop_down_shows_the_chosen_model_and_its_buttons_and_resets_the_skin()
    {
        using var f = new ViewerFixture(25, 3, 2, 1);
        var screen = await f.Open();
        var dropDown = screen.dropdown_species!;
        // Skin 2 is chosen first so that the later check for skin 0 proves a reset and not just
        // the starting value.
        screen.OnSkinButtonClick(2);

        f.Click(dropDown.header!.RectTransform);
        Assert.True(dropDown.IsOpen);
        // The options are clicked after the header because the click aims at the laid-out centre
        // of an open list.
        f.Click(dropDown.options[1].RectTransform);

        Assert.False(dropDown.IsOpen);
        Assert.Equal((1, 0), (screen.mDinosaurSelectIndex, screen.mSkinSelectIndex));
        Assert.Equal(new[] { false, true, false, false }, screen.mDinosaurs.Select(d => d.SceneObject.ActiveSelf));
        Assert.Equal(new[] { false, true, false, false }, screen.scrollview_dinosaurs.Select(v => v.ActiveSelf));
        Assert.Equal(new[] { "1", "2", "3" }, Numbers(screen, 1));
        Assert.Equal(new[] { UIDinosaur.NORMAL, UIDinosaur.SELECTED, UIDinosaur.NORMAL, UIDinosaur.NORMAL }, screen.dinosaur_buttons.Select(b => b.Color));
        Assert.Equal(new[] { UIDinosaur.SELECTED, UIDinosaur.NORMAL, UIDinosaur.NORMAL }, screen.skin_buttons.Select(b => b.Color));
        Assert.Equal("剑龙", dropDown.caption!.Value);
    }

    [Fact]
    public async Task Reopening_keeps_the_buttons_of_the_first_opening_and_shows_species_0_again()
    {
        using var f = new ViewerFixture(25, 3, 2, 1);
        var screen = await f.Open();
        // ToList takes a snapshot. A lazy query would be run again after the re-opening and
        // compare the new buttons with themselves.
        var first = screen.mDinosaurs.SelectMany(d => d.mItems).ToList();
        // Leaves species 0 before hiding, so that finding 0 afterwards shows that opening resets
        // the choice.
        screen.OnDinosaurButtonClick(3);
        f.UI.HideDialog(Config.UI_DINOSAUR, false);

        var again = await f.Open();

        Assert.Same(screen, again);
        Assert.Equal(first, again.mDinosaurs.SelectMany(d => d.mItems));
        // Buttons built a second time would show up here as 50, 6, 4 and 2.
        Assert.Equal(new[] { 25, 3, 2, 1 }, again.grids.Select(g => g.Transform.Children.Count));
        Assert.Equal(0, again.mDinosaurSelectIndex);
        Assert.Equal(new[] { true, false, false, false }, again.mDinosaurs.Select(d => d.SceneObject.ActiveSelf));
    }

    [Fact]
    public async Task Back_hides_the_viewer_and_the_tools_world_and_shows_the_park()
    {
        using var f = new ViewerFixture(25, 3, 2, 1);
        // The park's world must be loaded beforehand, as Back is expected to show it again.
        f.Global.LoadHud(null);
        var screen = await f.Open();
        Assert.NotNull(f.Global.mHudAsset);

        f.Click(screen.button_back!.RectTransform);
        // Hiding takes a number of frames, so the test steps until the screen is inactive instead
        // of checking at once.
        Assert.True(await f.Host.StepUntilAsync(() => !screen.SceneObject.ActiveSelf, TimeSpan.FromSeconds(30)));

        // The viewer is hidden but kept, which is what lets a later opening reuse its buttons.
        Assert.False(screen.IsDestroyed);
        Assert.False(f.Global.GetWorld(GameWorld.TOOLS)!.ActiveSelf);
        Assert.True(f.Global.GetWorld(GameWorld.HUD)!.ActiveInHierarchy);
        Assert.Null(screen.mTouchController!.controlTarget);
    }
}
