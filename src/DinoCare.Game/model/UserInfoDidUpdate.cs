namespace DinoCare.Game;

/// <summary>The visitor's record changed (create, release, interact, get-user, rename answers).</summary>
public class UserInfoDidUpdate : Subject<UserInfoDidUpdate>
{
    /// <summary>The view model that changed.</summary>
    public UserView? vm { get; set; }

    /// <summary>Sets <see cref="vm"/> and returns this notification, for <c>Notification().ViewModel(this).Broadcast()</c>.</summary>
    public UserInfoDidUpdate ViewModel(UserView? value)
    {
        vm = value;
        return this;
    }
}
