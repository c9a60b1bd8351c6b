/*
 * Checks that the widgets survive the trip through a template file with their settings and
 * references. The first test compares registered component names with class names. The second
 * builds a template, sends it through TemplateWriter, TemplateReader and Instantiate in turn, and
 * examines the resulting instance. GameComponents.Register comes first in both, as the registry
 * has to know the game's components before they are named, written or read.
 */
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;
using DinoCare.Game.GameDll;
using DinoCare.Game.MyTools;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>The widgets written into a template file and read back, as the content builder and the game do.</summary>
public sealed class WidgetTemplateTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Every_widget_is_a_registered_template_component_under_its_own_name()
    {
        // Test order is not fixed and the registry is static, so both tests register for
        // themselves and a second call must do no harm.
        GameComponents.Register();
        foreach (var type in new[]
        {
            typeof(ButtonScaleTween), typeof(ButtonUtil), typeof(MyButton), typeof(BUIAnimation), typeof(BUIAnimationFade),
            typeof(BUIAnimationMove), typeof(BUIAnimationScale), typeof(UICenterOnChild), typeof(ScrollViewImage),
            typeof(TextVertical), typeof(ScreenSuit), typeof(EventTrigger),
        })
        {
            // The plain class name without its namespace is what is registered, so renaming a
            // widget class changes what this expects.
            Assert.Equal(type.Name, ComponentRegistry.NameOf(type));
        }
    }

    [Fact]
    public void A_template_carries_the_widgets_settings_and_references_to_its_instances()
    {
        GameComponents.Register();
        var template = SceneObject.CreateTemplate("ui_widgets");
        RectTransform.Of(template).Stretch();
        var button = RectTransform.Create("button", template.Transform);
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<ButtonScaleTween>().duringTime = 0.3f;
        var util = button.SceneObject.AddComponent<ButtonUtil>();
        util.pressDurationTime = 2f;
        util.responseOnceByPress = true;
        util.doubleClickIntervalTime = 0.25f;
        // A new MyButton has 0.6, so 0.9 can reach the instance only by way of the file. The same
        // holds for the centre scale of 1.5 below, where 1.3 is the usual value.
        button.SceneObject.AddComponent<MyButton>().my_longPressTime = 0.9f;
        var panel = RectTransform.Create("panel", template.Transform);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var fade = panel.SceneObject.AddComponent<BUIAnimationFade>();
        // A reference between two components of one object. The mask list further down points from
        // the view to a component on its child object, which is the harder case.
        fade.canvasGroup = group;
        fade.time = 0.8f;
        fade.easeType = Ease.Linear;
        var move = panel.SceneObject.AddComponent<BUIAnimationMove>();
        move.offsetXValue = 120f;
        move.offsetYValue = -40f;
        var scale = panel.SceneObject.AddComponent<BUIAnimationScale>();
        scale.FromSize = 0.5f;
        scale.ToSize = 1.2f;
        panel.SceneObject.AddComponent<ScreenSuit>().mode = SuitMode.Horizontal;
        var view = RectTransform.Create("view", template.Transform);
        view.SceneObject.AddComponent<ScrollRect>();
        var centre = view.SceneObject.AddComponent<UICenterOnChild>();
        centre.Dir = ScrollDirection.Vertical;
        centre.AddMask = true;
        centre.MaskOpacity = 0.6f;
        centre.CenterChildScale = new Vector3(1.5f);
        centre.OtherChildScale = 0.2f;
        var mask = RectTransform.Create("mask", view);
        var maskPart = mask.SceneObject.AddComponent<ScrollViewImage>();
        maskPart.type = 2;
        maskPart.image = mask.SceneObject.AddComponent<Image>();
        centre.ChildMasks.Add(maskPart);
        var label = RectTransform.Create("label", template.Transform);
        label.SceneObject.AddComponent<Text>();
        label.SceneObject.AddComponent<TextVertical>();

        // What is written is read straight back, and the instance is made from the copy read. A
        // setting that either side drops therefore shows up in the assertions below.
        var read = TemplateReader.Read(TemplateWriter.Write(template), "ui_widgets");
        var instance = SceneObject.Instantiate(read, _f.Root.Transform);

        var b = instance.Transform.Find("button")!.SceneObject;
        Assert.Equal(0.3f, b.GetComponent<ButtonScaleTween>()!.duringTime);
        var u = b.GetComponent<ButtonUtil>()!;
        // Compared exactly, without a tolerance: the file must keep a float's full value.
        Assert.Equal((2f, true, 0.25f), (u.pressDurationTime, u.responseOnceByPress, u.doubleClickIntervalTime));
        Assert.Equal(0.9f, b.GetComponent<MyButton>()!.my_longPressTime);
        var p = instance.Transform.Find("panel")!.SceneObject;
        var f = p.GetComponent<BUIAnimationFade>()!;
        // The same object, not merely an equal one. The reference has to lead to the group inside
        // this instance; one still leading to the template's group would fail.
        Assert.Same(p.GetComponent<CanvasGroup>(), f.canvasGroup);
        Assert.Equal((0.8f, Ease.Linear), (f.time, f.easeType));
        var m = p.GetComponent<BUIAnimationMove>()!;
        Assert.Equal((120f, -40f), (m.offsetXValue, m.offsetYValue));
        var s = p.GetComponent<BUIAnimationScale>()!;
        Assert.Equal((0.5f, 1.2f), (s.FromSize, s.ToSize));
        Assert.Equal(SuitMode.Horizontal, p.GetComponent<ScreenSuit>()!.mode);
        var v = instance.Transform.Find("view")!.SceneObject;
        var c = v.GetComponent<UICenterOnChild>()!;
        Assert.Equal((ScrollDirection.Vertical, true, 0.6f, 0.2f), (c.Dir, c.AddMask, c.MaskOpacity, c.OtherChildScale));
        Assert.Equal(new Vector3(1.5f), c.CenterChildScale);
        // Exactly one entry: the list must arrive neither empty nor with its element doubled.
        var part = Assert.Single(c.ChildMasks);
        Assert.Same(v.Transform.Find("mask")!.SceneObject.GetComponent<ScrollViewImage>(), part);
        Assert.Equal(2, part.type);
        // The second link of the chain: from the view to the mask part, and from there to the
        // image beside it.
        Assert.Same(part.SceneObject.GetComponent<Image>(), part.image);
        // No setting of TextVertical was changed, so its presence is what counts.
        Assert.NotNull(instance.Transform.Find("label")!.SceneObject.GetComponent<TextVertical>());
    }
}
