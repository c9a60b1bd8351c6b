using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The gesture game state: made once at start-up and held by <see cref="GlobalManager"/>, so that every screen
/// can reach it. The touch manager hands it every touch event; it offers the event to its listeners in order
/// (picking first, then the park camera's swing when there is one) until one handles it.
/// </summary>
public sealed class SVGameState : Component, IGestureListener
{
    /// <summary>The listeners in the order they are asked; none twice.</summary>
    public readonly List<IGestureListener> mListenerList = [];

    /// <summary>Makes the picking controller the first listener.</summary>
    public void Init()
    {
        var picking = EntityTouchController.For(Runtime);
        if (picking != null)
        {
            AddListener(picking);
        }
    }

    /// <summary>Appends <paramref name="listener"/> unless it is listed already.</summary>
    public void AddListener(IGestureListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!mListenerList.Contains(listener))
        {
            mListenerList.Add(listener);
        }
    }

    public void RemoveListener(IGestureListener listener) => mListenerList.Remove(listener);

    /// <summary>Asks the listeners in order; true as soon as one handles <paramref name="gesture"/>, false when none does.</summary>
    public bool HandleGesture(SVGestureEvent gesture)
    {
        for (int i = 0; i < mListenerList.Count; i++)
        {
            if (mListenerList[i].HandleGesture(gesture))
            {
                return true;
            }
        }

        return false;
    }
}
