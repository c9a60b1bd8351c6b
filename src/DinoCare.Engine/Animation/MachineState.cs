namespace DinoCare.Engine.Animation;

/// <summary>A state of an <see cref="AnimationStateMachine"/>: the clip it plays, whether it loops, and its speed.</summary>
public sealed class MachineState
{
    /// <param name="name">The state's name, unique in its machine.</param>
    /// <param name="clipName">Name of a clip of the machine; a state without a clip of that name holds the pose and lasts 0 s.</param>
    /// <param name="loop">True to loop the clip; false plays it once and holds its end pose.</param>
    /// <param name="speed">Multiplier of game time.</param>
    public MachineState(string name, string clipName, bool loop = false, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clipName);
        Name = name;
        ClipName = clipName;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    public string ClipName { get; }

    public bool Loop { get; }

    public float Speed { get; }
}
