using System.Numerics;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Tweens;

namespace DinoCare.Game;

/// <summary>
/// A dinosaur's turn on the spot, the park's and the nursery's alike: from one heading to another at a speed in
/// degrees a second, stepped each frame by the dinosaur (so that turning allocates nothing).
/// </summary>
public sealed class SpotTurn
{
    private Quaternion mFrom;
    private float mDuration;
    private float mElapsed;

    /// <summary>Where the turn ends.</summary>
    public Quaternion To { get; private set; }

    /// <summary>
    /// Starts a turn from <paramref name="from"/> to <paramref name="to"/> over angle ÷ <paramref name="degreesPerSecond"/>
    /// seconds. False when it takes no time (a turn of 0°, or no speed): it is over at once.
    /// </summary>
    public bool Start(Quaternion from, Quaternion to, float degreesPerSecond)
    {
        mFrom = from;
        To = to;
        mElapsed = 0f;
        mDuration = degreesPerSecond > 0f ? MathUtil.Angle(from, to) / degreesPerSecond : 0f;
        return mDuration > 0f;
    }

    /// <summary>
    /// Advances the turn by <paramref name="dt"/> seconds. True when it has ended (the heading is <see cref="To"/>);
    /// else <paramref name="rotation"/> is the heading now, eased by <paramref name="ease"/>.
    /// </summary>
    public bool Step(float dt, Ease ease, out Quaternion rotation)
    {
        mElapsed += dt;
        if (mElapsed >= mDuration)
        {
            rotation = To;
            return true;
        }

        rotation = Quaternion.Slerp(mFrom, To, EaseFunctions.Evaluate(ease, mElapsed / mDuration));
        return false;
    }
}
