namespace DinoCare.Engine.UI.Skeletal;

/// <summary>What a timeline of a skeleton animation keys.</summary>
public enum SkeletonTimelineKind
{
    /// <summary>A bone's position: two values a key (x, y), added to the setup position.</summary>
    Translate = 0,

    /// <summary>A bone's rotation: one value a key in degrees, added to the setup rotation.</summary>
    Rotate = 1,

    /// <summary>A bone's scale: two values a key (x, y), multiplying the setup scale.</summary>
    Scale = 2,

    /// <summary>A slot's alpha: one value a key, replacing the setup colour's alpha.</summary>
    Alpha = 3,
}
