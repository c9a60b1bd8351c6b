namespace DinoCare.Engine.Animation;

/// <summary>
/// The playback state of one clip in a player: time, speed, wrap mode and blend weight. Reading it never
/// changes playback; setting <see cref="Time"/> or <see cref="NormalizedTime"/> moves the clip there and
/// the next frame's pose follows.
/// </summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>The clip's length in seconds (unaffected by <see cref="Speed"/>).</summary>
    public float Length => Clip.Length;

    /// <summary>
    /// Seconds played. A looping clip keeps counting past its length (its pose wraps); a clip that plays once
    /// stops at its length.
    /// </summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> in lengths: 1 at the end of the first pass, 0 for a clip of length 0.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Multiplier of game time; 0 holds the pose, negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Once or Loop; Default (the clip's own mode when it has none) plays once.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Blend weight 0..1; changes over a cross-fade.</summary>
    public float Weight { get; internal set; }

    /// <summary>True from play until it stops, ends (when playing once) or fades out.</summary>
    public bool IsPlaying { get; internal set; }

    internal bool Loops => WrapMode == WrapMode.Loop;

    // Frame in which the clip was (re)started: its time does not advance in that frame.
    internal long StartFrame { get; set; } = -1;

    internal float FadeFrom { get; set; }

    internal float FadeTo { get; set; }

    internal float FadeElapsed { get; set; }

    internal float FadeDuration { get; set; }

    // Sampled in this frame's pose even if it stopped during the frame (a clip played once shows its end pose).
    internal bool SampleThisFrame { get; set; }

    // Seconds past the end when a clip played once ended this frame, or past the cycle when a loop wrapped.
    internal float Overshoot { get; set; }

    internal bool EndedThisFrame { get; set; }

    // Transform index in the mixer for each curve of the clip; -1 when the path is missing.
    internal int[]? Targets { get; set; }

    public override string ToString() => $"ClipState({Name}, t={Time}, w={Weight}, playing={IsPlaying})";
}
