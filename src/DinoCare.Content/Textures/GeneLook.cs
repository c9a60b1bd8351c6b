using DinoCare.Engine;

namespace DinoCare.Content.Textures;

/// <summary>The colours of one species in one gene: the skin's base, its pattern's two tones and the glow it gives off.</summary>
/// <param name="Gene">"Toxic", "Camo" or "Bio".</param>
/// <param name="Base">The skin's ground colour.</param>
/// <param name="Pattern">Spots, blotches or veins.</param>
/// <param name="Accent">A second pattern tone (rims of spots, the darkest camo, the veins' halo).</param>
/// <param name="Emission">Light the skin gives off by itself; black except for Bio.</param>
public sealed record GeneLook(string Gene, uint Base, uint Pattern, uint Accent, uint Emission)
{
    public Color EmissionColor => Color.FromRgb(Emission);
}
