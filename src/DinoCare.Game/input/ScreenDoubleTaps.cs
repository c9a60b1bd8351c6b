using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>
/// The double taps that land on the world while a screen shows (the UI did not take them), handed to the screen
/// with the pointer measured from the bottom-left corner in pixels. A screen attaches when it comes into view and
/// detaches when it goes; no input state ever sees a double tap, so the screen listens to the recogniser itself.
/// </summary>
public sealed class ScreenDoubleTaps
{
    private readonly Action<Vector2> mOnDoubleTap;
    private readonly Action<Gesture> mOnGesture;
    private TapRecognizer? mRecognizer;
    private EngineRuntime? mRuntime;

    public ScreenDoubleTaps(Action<Vector2> onDoubleTap)
    {
        mOnDoubleTap = onDoubleTap;
        mOnGesture = OnGesture;
    }

    public void Attach(EngineRuntime runtime)
    {
        Detach();
        if (InputSystem.For(runtime) is { } input)
        {
            mRuntime = runtime;
            mRecognizer = input.DoubleTapRecognizer;
            mRecognizer.Recognized += mOnGesture;
        }
    }

    public void Detach()
    {
        if (mRecognizer != null)
        {
            mRecognizer.Recognized -= mOnGesture;
        }

        mRecognizer = null;
        mRuntime = null;
    }

    private void OnGesture(Gesture gesture)
    {
        if (mRuntime is { } runtime)
        {
            mOnDoubleTap(new Vector2(gesture.Position.X, runtime.ScreenHeight - gesture.Position.Y));
        }
    }
}
