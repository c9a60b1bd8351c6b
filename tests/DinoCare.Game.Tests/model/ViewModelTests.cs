/*
 * Checks how game components find one another on a headless engine host: the context that hands
 * out view models, the path lookup of a binding, and the binding a screen controller ends up with.
 * The tests build small scene trees on the host's runtime and read the results straight back, with
 * no frame stepped. xUnit makes a new instance for each test case, so no scene object carries
 * over.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Model;

public sealed class ViewModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_context_owns_the_hub_and_keeps_the_view_models_on_its_object()
    {
        var context = new SceneObject("Manager", _host.Runtime).AddComponent<ViewModelContext>();
        Assert.Null(context.NC);
        Assert.Null(context.GetViewModel<UserView>());

        context.InitViewModels();

        Assert.NotNull(context.NC);
        var user = context.GetViewModel<UserView>();
        Assert.NotNull(user);
        Assert.Same(context.SceneObject, user.SceneObject);
        Assert.Null(context.GetViewModel<BaseView>());
        Assert.Same(context, ViewModelContext.Instance);
    }

    [Fact]
    public void GetWidget_caches_hits_only_so_a_child_added_later_is_found()
    {
        var screen = new SceneObject("ui_test", _host.Runtime);
        var binding = screen.AddComponent<UIBinding>();

        Assert.Null(binding.GetWidget("Panel/Button"));
        Assert.Null(binding.GetWidget<BaseView>("Panel/Button"));
        // Two misses leave no entry behind; a remembered null would go on hiding the child created
        // below.
        Assert.Empty(binding.widgets);

        var panel = SceneObject.CreateChild("Panel", screen.Transform);
        var button = SceneObject.CreateChild("Button", panel.Transform);
        var view = button.AddComponent<BaseView>();

        Assert.Same(button, binding.GetWidget("Panel/Button"));
        Assert.Same(view, binding.GetWidget<BaseView>("Panel/Button"));
        // The cached object has no UserView, so the answer is null, and the path still has just
        // one key.
        Assert.Null(binding.GetWidget<UserView>("Panel/Button"));
        Assert.Equal(["Panel/Button"], binding.widgets.Keys);

        // The cache answers even once the child has moved away.
        button.Transform.SetParent(screen.Transform);
        Assert.Same(button, binding.GetWidget("Panel/Button"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_controller_gets_or_creates_its_binding_on_its_own_object(bool bindingFirst)
    {
        var screen = new SceneObject("ui_test", _host.Runtime);
        var existing = bindingFirst ? screen.AddComponent<UIBinding>() : null;

        // With true the controller must adopt the binding already there, with false it must add
        // one; either way the object ends with exactly one.
        var dialog = screen.AddComponent<UIGeneric>();

        Assert.Single(screen.GetComponents<UIBinding>());
        Assert.Same(screen.GetComponent<UIBinding>(), dialog.binding);
        if (existing != null)
        {
            Assert.Same(existing, dialog.binding);
        }
    }
}
