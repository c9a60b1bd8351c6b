/*
 * Adds no behaviour to Component; it only gives views a common base type.
 */
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

public class BaseView : Component
{
}
