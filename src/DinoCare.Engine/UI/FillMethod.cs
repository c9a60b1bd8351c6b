namespace DinoCare.Engine.UI;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the origin edge (left or right) across.</summary>
    Horizontal = 0,

    /// <summary>From the origin edge (bottom or top) up or down.</summary>
    Vertical = 1,

    /// <summary>A full turn around the centre, starting at the origin edge's middle.</summary>
    Radial360 = 2,
}
