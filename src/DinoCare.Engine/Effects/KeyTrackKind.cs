namespace DinoCare.Engine.Effects;

/// <summary>Which local channel of a node a keyframe track of a <see cref="MachineRecipe"/> animates.</summary>
public enum KeyTrackKind
{
    /// <summary>Local position, in the parent's units.</summary>
    Position = 0,

    /// <summary>Local rotation, keyed as Euler angles in degrees (applied Y, then X, then Z).</summary>
    Rotation = 1,

    /// <summary>Local scale.</summary>
    Scale = 2,
}
