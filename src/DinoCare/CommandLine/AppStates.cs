namespace DinoCare.CommandLine;

/// <summary>The states the game reports, which --until waits for and --screenshot pictures.</summary>
public static class AppStates
{
    /// <summary>The first scene is up and has drawn its first frames.</summary>
    public const string Start = "start";

    public const string Login = "login";

    public const string Splash = "splash";

    public const string Gate = "gate";

    public const string Park = "park";

    public const string Nursery = "nursery";

    public const string Lab = "lab";

    /// <summary>The service is down: the announcement dialog is up with its picture loaded (or none to load); start-up ends there.</summary>
    public const string Announcement = "announcement";

    /// <summary>The cannot-reach dialog has come up (each time it does).</summary>
    public const string Unreachable = "unreachable";

    public static IReadOnlyList<string> All { get; } = [Start, Login, Splash, Gate, Park, Nursery, Lab, Announcement, Unreachable];
}
