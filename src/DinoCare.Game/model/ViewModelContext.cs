using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>Owns the notification hub and the view models, which sit on its own scene object.</summary>
public sealed class ViewModelContext : Singleton<ViewModelContext>
{
    /// <summary>The notification hub; set by <see cref="InitViewModels"/>.</summary>
    public SubjectAggregation? NC { get; private set; }

    /// <summary>Creates the hub and the view models. Called once at start-up.</summary>
    public void InitViewModels()
    {
        NC = new SubjectAggregation();
        AddComponent<UserView>();
    }

    /// <summary>The view model of type <typeparamref name="T"/>, or none.</summary>
    public T? GetViewModel<T>()
        where T : Component => GetComponent<T>();
}
