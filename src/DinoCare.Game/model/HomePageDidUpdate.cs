namespace DinoCare.Game;

/// <summary>The home page arrived.</summary>
public class HomePageDidUpdate : Subject<HomePageDidUpdate>
{
    /// <summary>The view model that changed.</summary>
    public UserView? vm { get; set; }

    /// <summary>Sets <see cref="vm"/> and returns this notification, for <c>Notification().ViewModel(this).Broadcast()</c>.</summary>
    public HomePageDidUpdate ViewModel(UserView? value)
    {
        vm = value;
        return this;
    }
}
