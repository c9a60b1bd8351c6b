namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>A test that needs a small disk of its own (<see cref="Mounts.SmallDisk"/>); skipped where this process may not mount one.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!Mounts.CanMount)
        {
            Skip = "this process may not mount a small disk (tmpfs)";
        }
    }
}
