using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Tweens;

namespace DinoCare.Game.GameDll;

/// <summary>
/// Slides the object in to where it stands: the entrance puts it <see cref="offsetXValue"/>,
/// <see cref="offsetYValue"/> away from its first local position (remembered the first time, at depth 0) and
/// moves it back. It does not play by itself, and has no exit.
/// </summary>
[TemplateComponent("BUIAnimationMove")]
public sealed class BUIAnimationMove : BUIAnimation
{
    public const float DEFAULT_OFFSET_X = -300f;

    /// <summary>The local position the object slides back to, remembered at the first entrance.</summary>
    public Vector3 OrigionLocalPos;

    public float offsetXValue = DEFAULT_OFFSET_X;

    public float offsetYValue;

    /// <summary>The position was remembered.</summary>
    public bool IsInit;

    public override void OnPlayEnter(float waitTimes)
    {
        if (!IsInit)
        {
            OrigionLocalPos = Transform.LocalPosition;
            IsInit = true;
        }

        StopTween();
        Transform.LocalPosition = new Vector3(OrigionLocalPos.X + offsetXValue, OrigionLocalPos.Y + offsetYValue, 0f);
        mTween = Transform.TweenLocalPosition(OrigionLocalPos, time).SetEase(easeType).SetDelay(Math.Max(0f, waitTimes));
    }
}
