using DinoCare.Content.Models;

namespace DinoCare.Content.Species;

/// <summary>The four species in species-index order: 0 raptor, 1 stegosaurus, 2 T-rex, 3 triceratops.</summary>
internal static class SpeciesCatalog
{
    /// <summary>Seed of each species' skin patterns (each gene adds its own offset).</summary>
    public static readonly int[] PatternSeeds = [1101, 2203, 3307, 4409];

    public static DinoDesign Design(int speciesIndex) => speciesIndex switch
    {
        0 => Raptor.Design(),
        1 => Steg.Design(),
        2 => Rex.Design(),
        3 => Trike.Design(),
        _ => throw new ArgumentOutOfRangeException(nameof(speciesIndex)),
    };
}
