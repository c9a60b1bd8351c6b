namespace DinoCare.Engine.Navigation;

/// <summary>The ground outline of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    /// <summary>A circle of the obstacle's radius (an upright cylinder).</summary>
    Circle = 0,

    /// <summary>A rectangle of the obstacle's size (x and z), turned with its object.</summary>
    Box = 1,
}
