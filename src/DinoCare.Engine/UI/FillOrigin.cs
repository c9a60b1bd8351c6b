namespace DinoCare.Engine.UI;

/// <summary>Where a filled image starts: an edge for horizontal and vertical fills, the direction of the start for radial fills.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}
