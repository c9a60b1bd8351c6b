namespace DinoCare.Engine.Input;

/// <summary>Tolerances and time-outs of the recognisers. Distances in window pixels, times in seconds.</summary>
public sealed record GestureSettings
{
    /// <summary>A tap may move this far between down and up.</summary>
    public float TapMoveTolerance { get; init; } = 12f;

    /// <summary>A tap lasts at most this long from down to up.</summary>
    public float TapMaxDuration { get; init; } = 0.35f;

    /// <summary>The next tap of a multi-tap must go down within this time of the previous tap's up.</summary>
    public float MultiTapMaxGap { get; init; } = 0.3f;

    /// <summary>The taps of a multi-tap must land within this distance of the first.</summary>
    public float MultiTapMaxDistance { get; init; } = 40f;

    /// <summary>A long press is recognised after the finger stays this long.</summary>
    public float LongPressDuration { get; init; } = 0.6f;

    /// <summary>A long press may move this far.</summary>
    public float LongPressMoveTolerance { get; init; } = 12f;

    /// <summary>A drag starts once the finger has moved this far from where it went down.</summary>
    public float DragStartDistance { get; init; } = 12f;

    /// <summary>A pinch starts once the finger gap has changed this much.</summary>
    public float PinchStartDelta { get; init; } = 8f;

    /// <summary>A twist starts once the line between the fingers has turned this many degrees.</summary>
    public float TwistStartDegrees { get; init; } = 8f;

    /// <summary>A swipe covers at least this distance.</summary>
    public float SwipeMinDistance { get; init; } = 80f;

    /// <summary>A swipe lasts at most this long.</summary>
    public float SwipeMaxDuration { get; init; } = 0.5f;

    public static GestureSettings Default { get; } = new();
}
