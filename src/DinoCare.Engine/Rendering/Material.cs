namespace DinoCare.Engine.Rendering;

/// <summary>Surface look of a mesh: base colour, optional texture multiplied in, and emission added on top.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";

    public Color BaseColor { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    /// <summary>Light the surface gives off by itself, independent of the sun.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn without lighting (for sky domes, markers, UI in world).</summary>
    public bool Unlit { get; set; }
}
