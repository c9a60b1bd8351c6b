/*
 * Pins down the names that UITemplates offers and how its two methods differ: Get keeps one
 * template per name, Build makes a new one on each call, and both give null for a name they do not
 * know.
 */
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI;

/// <summary>The templates made in code, found by their type, each once, under the name the UI manager shows.</summary>
public sealed class UITemplatesTests
{
    [Fact]
    public void Every_screen_made_in_code_is_found_by_its_name_and_builds_a_template_with_its_component()
    {
        // Names is sorted by ordinal value before the comparison, so the expected list must be in
        // that order too; a new screen made in code needs its entry at the right place.
        Assert.Equal(
            [
                Config.UI_ANIMATION_ITEM, Config.UI_ANNOUNCEMENT, Config.UI_ATLAS, Config.UI_AWAY, Config.UI_DINOSAUR, Config.UI_DNA, Config.UI_DOOR, Config.UI_HUD, Config.UI_LIFE_LOG, LifeLogRowTemplate.UI_LIFE_LOG_ROW, Config.UI_NETWORK, Config.UI_NICKNAME, Config.UI_NURSERY, Config.UI_QTE_FIRST,
                Config.UI_QTE_RESULT_FAILURE, Config.UI_QTE_RESULT_SUCCESS, Config.UI_QTE_SECOND, Config.UI_QUIT, Config.UI_RELEASE, Config.UI_SETTINGS, Config.UI_TRANSITION, UIUnreachable.UI_UNREACHABLE, UIWorldBack.UI_WORLD_BACK,
            ],
            UITemplates.Names.Order(StringComparer.Ordinal));
        // Runs over Names itself, so a newly added template is checked here without a change to
        // this part.
        Assert.All(UITemplates.Names, name =>
        {
            var template = UITemplates.Build(name)!;
            Assert.True(template.IsTemplate);
            Assert.Equal(name, template.Name);
            Assert.NotNull(template.GetComponent<RectTransform>());
        });
        Assert.NotNull(UITemplates.Get(Config.UI_DOOR)!.GetComponent<UIDoor>());
        Assert.NotNull(UITemplates.Get(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>());
    }

    [Fact]
    public void A_template_is_made_once_and_kept_and_a_name_without_one_has_none()
    {
        Assert.Same(UITemplates.Get(Config.UI_NETWORK), UITemplates.Get(Config.UI_NETWORK));
        Assert.NotSame(UITemplates.Get(Config.UI_NETWORK), UITemplates.Build(Config.UI_NETWORK));
        Assert.Null(UITemplates.Get(Config.UI_SPLASH));
        Assert.Null(UITemplates.Build("ui_missing"));
    }
}
