using DinoCare.Engine.Scene;

namespace DinoCare.Game;

public static class SceneObject_Extension
{
    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none; none for no object.</summary>
    public static T? GetOrCreateComponent<T>(this SceneObject? obj)
        where T : Component, new()
    {
        if (obj == null)
        {
            return null;
        }

        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}
