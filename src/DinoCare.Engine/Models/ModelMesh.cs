namespace DinoCare.Engine.Models;

/// <summary>A named mesh of a model: one or more primitives, each an engine mesh with its material.</summary>
public sealed class ModelMesh
{
    public ModelMesh(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; set; }

    public List<ModelPrimitive> Primitives { get; } = [];
}
