namespace DinoCare.Game;

/// <summary>
/// Refetches the visitor's record every <see cref="Config.HEART_BEAT_REPEAT_RATE"/> seconds of game time once
/// started, so that what the server changed over time reaches the screens. A request is sent on schedule
/// even when the previous one has not answered.
/// </summary>
public sealed class HeartBeatManager : Singleton<HeartBeatManager>
{
    /// <summary>Starts the heartbeat: the first request in this frame's call pass, then one every period.</summary>
    public void Init() => CallRepeating(nameof(Repeat), 0f, Config.HEART_BEAT_REPEAT_RATE);

    /// <summary>One heartbeat.</summary>
    public void Repeat() => HttpHelper.GetUser();
}
