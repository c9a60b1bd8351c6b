namespace DinoCare.Game;

/// <summary>What the nursery dinosaur is doing (<see cref="EntityNursery.mStatus"/>).</summary>
public enum DinoNurseryStatus
{
    /// <summary>Transient: choose between standing (Normal) and wandering (Walk).</summary>
    Ready = 0,

    /// <summary>Stand and play an idle sequence chosen by vitality.</summary>
    Normal = 1,

    /// <summary>Wander to a random wander point.</summary>
    Walk = 2,

    /// <summary>Go to the come point (called by a double tap).</summary>
    Come = 3,

    /// <summary>Play the interaction sequence chosen by loyalty.</summary>
    Interact = 4,

    /// <summary>Go back to the middle point and face the come point.</summary>
    InteractComplete = 5,

    /// <summary>A toy drops into the nursery.</summary>
    ToyBorn = 6,

    /// <summary>Go to the middle point to take the toy.</summary>
    ToyReady = 7,

    /// <summary>Play with the toy.</summary>
    Play = 8,

    /// <summary>A treat drops into the nursery.</summary>
    TreatBorn = 9,

    /// <summary>Go to the middle point to take the treat.</summary>
    TreatReady = 10,

    /// <summary>Eat the treat.</summary>
    Eat = 11,

    /// <summary>Refuse the treat.</summary>
    NotEat = 12,

    /// <summary>Kept for an opponent in the nursery; nothing enters it.</summary>
    EnemyWalk = 13,

    /// <summary>Kept for an opponent in the nursery; nothing enters it.</summary>
    EnemyReady = 14,

    /// <summary>Kept for an opponent in the nursery; nothing enters it.</summary>
    Fight = 15,

    /// <summary>A newly named dinosaur walks in to the middle point.</summary>
    Special = 16,
}
