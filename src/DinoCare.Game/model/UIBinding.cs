using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>Finds a screen's widgets by child path and remembers what it found.</summary>
public class UIBinding : Component
{
    /// <summary>Widgets found so far, by child path.</summary>
    public readonly Dictionary<string, SceneObject> widgets = [];

    /// <summary>
    /// The child at the relative <paramref name="path"/> ("Panel/Button"), or none. Only hits are remembered,
    /// so a child added later is still found.
    /// </summary>
    public SceneObject? GetWidget(string path)
    {
        if (!widgets.TryGetValue(path, out var widget))
        {
            widget = Transform.Find(path)?.SceneObject;
            if (widget == null)
            {
                return null;
            }

            widgets[path] = widget;
        }

        return widget;
    }

    /// <summary>The <typeparamref name="T"/> component of the widget at <paramref name="path"/>, or none.</summary>
    public T? GetWidget<T>(string path)
        where T : class => GetWidget(path)?.GetComponent<T>();
}
