using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Models;

/// <summary>
/// A model's material: base colour, an optional base-colour image and emission. <see cref="Image"/> holds the
/// image file as stored in the model (PNG or JPEG bytes); <see cref="Texture"/> is its decoded pixels, when
/// a decoder was available.
/// </summary>
public sealed class ModelMaterial
{
    private Material? _material;

    public ModelMaterial(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Colour multiplied with the texture (linear RGBA).</summary>
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself (linear RGB; alpha unused).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>The encoded base-colour image, or null.</summary>
    public byte[]? Image { get; set; }

    /// <summary>The decoded base-colour image, or null.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>
    /// The engine material with these values, made on first use and then shared by every renderer of the
    /// model's templates (later changes to this description do not reach it).
    /// </summary>
    public Material Material => _material ??= new Material
    {
        Name = Name,
        BaseColor = BaseColor,
        Emission = Emission,
        Texture = Texture,
    };
}
