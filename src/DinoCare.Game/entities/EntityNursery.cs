using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The behaviour of the visitor's dinosaur in the nursery. Only what the park needs is here so far: the entity
/// manager keeps one and destroys it on a release.
/// </summary>
public sealed class EntityNursery : Component
{
}
