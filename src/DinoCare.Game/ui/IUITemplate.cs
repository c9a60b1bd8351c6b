using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// A dialog template made in code, found by <see cref="UITemplates"/> under its <see cref="Name"/>. A screen
/// adds its template by declaring one such class (with a constructor without parameters) in its folder.
/// </summary>
public interface IUITemplate
{
    /// <summary>The dialog's name, as <see cref="UIManager"/> shows it.</summary>
    string Name { get; }

    /// <summary>A new template tree (<see cref="SceneObject.IsTemplate"/>) with the screen's component bound to its parts.</summary>
    SceneObject Build();
}
