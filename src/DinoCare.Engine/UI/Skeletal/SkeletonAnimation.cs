namespace DinoCare.Engine.UI.Skeletal;

/// <summary>A named animation of a UI skeleton: its length in seconds and its timelines.</summary>
public sealed class SkeletonAnimation
{
    public SkeletonAnimation(string name, float duration, IReadOnlyList<SkeletonTimeline> timelines)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(timelines);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "An animation's length is a finite number of seconds from 0.");
        }

        Name = name;
        Duration = duration;
        Timelines = timelines;
    }

    public string Name { get; }

    /// <summary>Seconds; a looping track starts again after this, a once track holds its last pose.</summary>
    public float Duration { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines { get; }

    public override string ToString() => $"SkeletonAnimation({Name}, {Duration} s)";
}
