namespace DinoCare.Content.Models;

/// <summary>The signature strike of a species in a fight.</summary>
internal enum AttackStyle
{
    /// <summary>A leaping kick with the sickle claw.</summary>
    Claw,

    /// <summary>A sweep of the spiked tail.</summary>
    TailSwing,

    /// <summary>A lunging bite of the big jaws.</summary>
    Bite,

    /// <summary>A head-down charge with the horns.</summary>
    Charge,
}
