namespace DinoCare.Engine.Content;

/// <summary>
/// Marks a component type that templates may create, under <see cref="Name"/>. Marked types are registered
/// by <see cref="ComponentRegistry.RegisterAssembly"/>; the engine's own assembly is scanned on first use.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute(string name) : Attribute
{
    /// <summary>The name templates write for this type; stable across renames of the class.</summary>
    public string Name { get; } = name;
}
