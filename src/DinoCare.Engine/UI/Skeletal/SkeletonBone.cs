namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// One bone of a UI skeleton in its setup pose, relative to its parent (the skeleton's origin for a root):
/// position in design units (y up), rotation in degrees counter-clockwise, and scale.
/// </summary>
/// <param name="Name">Unique within the skeleton.</param>
/// <param name="Parent">Index of the parent bone, always lower than the bone's own; -1 for a root.</param>
public sealed record SkeletonBone(string Name, int Parent, float X = 0f, float Y = 0f, float Rotation = 0f, float ScaleX = 1f, float ScaleY = 1f);
