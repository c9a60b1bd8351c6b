namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// One track of a <see cref="SkeletonGraphic"/>: the animation it plays, whether it loops, and how far it
/// has got. A track that does not loop holds the animation's last pose once <see cref="Time"/> passes its
/// length and is then complete.
/// </summary>
public sealed class SkeletonTrack
{
    internal SkeletonTrack(int index) => Index = index;

    public int Index { get; }

    /// <summary>The animation playing, or none on an empty track.</summary>
    public SkeletonAnimation? Animation { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>Seconds since the animation was set.</summary>
    public float Time { get; private set; }

    /// <summary>Where in the animation the pose is taken: <see cref="Time"/> wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            if (Animation == null)
            {
                return 0f;
            }

            float d = Animation.Duration;
            if (d <= 0f)
            {
                return 0f;
            }

            return Loop ? Time % d : MathF.Min(Time, d);
        }
    }

    /// <summary>True once a track that does not loop has played its animation to the end.</summary>
    public bool IsComplete => Animation != null && !Loop && Time >= Animation.Duration;

    internal void Set(SkeletonAnimation? animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
        Time = 0f;
    }

    internal void Advance(float seconds)
    {
        if (Animation == null)
        {
            return;
        }

        Time += seconds;

        // A loop keeps its time within a few lengths so that precision holds however long it plays.
        if (Loop && Animation.Duration > 0f && Time >= Animation.Duration * 64f)
        {
            Time %= Animation.Duration;
        }
    }
}
