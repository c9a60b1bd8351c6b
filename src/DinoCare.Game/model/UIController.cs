namespace DinoCare.Game;

/// <summary>A screen controller with its binding component <typeparamref name="T"/> on the same scene object.</summary>
public class UIController<T> : AbstractUIController
    where T : UIBinding, new()
{
    private T? mBinding;

    /// <summary>The binding on this scene object (added when missing).</summary>
    public T binding => mBinding ??= SceneObject.GetOrCreateComponent<T>()!;

    protected override void OnCreate()
    {
        mBinding = SceneObject.GetOrCreateComponent<T>();
    }
}
