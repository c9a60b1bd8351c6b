using System.Numerics;

namespace DinoCare.Game;

/// <summary>
/// One part of the splash's walking marker, the T-rex seen from its left side, in canvas units: the model
/// node's name and rest offset, and the rounded flat shape of the node's side outline (its centre and size)
/// when the node has one.
/// </summary>
public sealed record SplashMarkerPart(string Name, Vector2 At, bool HasShape, Vector2 ShapeCentre, Vector2 ShapeSize, IReadOnlyList<SplashMarkerPart> Children);
