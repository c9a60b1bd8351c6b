using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Models;

/// <summary>One drawable part of a model mesh: triangles and the material they are drawn with (null: the default look).</summary>
public sealed record ModelPrimitive(Mesh Mesh, ModelMaterial? Material);
