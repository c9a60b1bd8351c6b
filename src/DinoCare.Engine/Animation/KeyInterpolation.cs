namespace DinoCare.Engine.Animation;

/// <summary>How a track fills the time between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight blend between the keys (spherical for rotations).</summary>
    Linear = 0,

    /// <summary>Holds each key's value until the next key.</summary>
    Step = 1,
}
