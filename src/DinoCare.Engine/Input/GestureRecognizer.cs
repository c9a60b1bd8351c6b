namespace DinoCare.Engine.Input;

/// <summary>
/// Base of the recognisers. Each frame the <see cref="GestureSystem"/> advances every enabled recogniser
/// once with the frame's touches; recognisers see only fingers the UI did not take.
/// </summary>
public abstract class GestureRecognizer
{
    public bool Enabled { get; set; } = true;

    /// <summary>Tolerances; replace to tune.</summary>
    public GestureSettings Settings { get; set; } = GestureSettings.Default;

    /// <summary>Forgets any gesture in progress without reporting it.</summary>
    public abstract void Reset();

    internal abstract void Advance(TouchInput input);

    /// <summary>The finger with this id that went up this frame, if the world may see it.</summary>
    protected static Finger? LiftedFinger(TouchInput input, int id)
    {
        var f = input.Get(id);
        return f != null && f.WentUp && !f.Claimed ? f : null;
    }
}
