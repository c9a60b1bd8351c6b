namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// One drawn piece of a UI skeleton, in draw order: the image named <see cref="Image"/> (none for an empty
/// slot) on the bone <see cref="Bone"/>, a rectangle of <see cref="Width"/> × <see cref="Height"/> design units
/// centred at (<see cref="X"/>, <see cref="Y"/>) in the bone's space and turned by <see cref="Rotation"/> degrees,
/// tinted by <see cref="Color"/> (the setup colour; an alpha timeline changes its alpha).
/// </summary>
public sealed record SkeletonSlot(string Name, int Bone, string? Image, float Width, float Height, float X, float Y, float Rotation, Color Color);
