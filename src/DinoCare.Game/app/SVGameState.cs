using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The gesture game state: made once at start-up and held by <see cref="GlobalManager"/>, so that every screen
/// can reach it. The input layer offers touches to its listeners in order.
/// </summary>
public sealed class SVGameState : Component
{
}
