namespace DinoCare.Game;

/// <summary>What a park dinosaur is doing (<see cref="EntityHud.mStatus"/>).</summary>
public enum DinoHudStatus
{
    /// <summary>Transient: choose between standing (Normal) and walking (Walk).</summary>
    Ready = 0,

    /// <summary>Stand and play an idle sequence.</summary>
    Normal = 1,

    /// <summary>Walk to a random point of the walk region.</summary>
    Walk = 2,

    /// <summary>Walk to the front, in line with the camera.</summary>
    Come = 3,

    /// <summary>Arrived in front: turn back towards the visitor.</summary>
    ComeReady = 4,

    /// <summary>Play the interaction sequence for the visitor.</summary>
    Interact = 5,

    /// <summary>Play a fight sequence against another park dinosaur.</summary>
    Fight = 6,
}
