namespace DinoCare.Content.Textures;

/// <summary>
/// Every species' three gene looks (docs/ART_DIRECTION.md lists the same values). Toxic is a bright warning
/// colour with dark spots, Camo three earthy tones in blotches and bands, Bio a dark skin with glowing veins.
/// The species keep their own hue in every gene so that the twelve stay apart.
/// </summary>
public static class GenePalette
{
    /// <summary>The gene names by gene index.</summary>
    public static IReadOnlyList<string> Genes { get; } = ["Toxic", "Camo", "Bio"];

    /// <summary>Looks by species index, then gene index.</summary>
    public static IReadOnlyList<IReadOnlyList<GeneLook>> Looks { get; } =
    [
        [
            new("Toxic", 0xC4DE4E, 0x6A2C8E, 0x9B59B6, 0x000000),
            new("Camo", 0xD2B478, 0x8C6D3F, 0x5A4632, 0x000000),
            new("Bio", 0x1E3A5F, 0x5CF2E0, 0x2A8C9E, 0x062624),
        ],
        [
            new("Toxic", 0xF4A259, 0x3D2C8D, 0x6B5BD2, 0x000000),
            new("Camo", 0x9DB266, 0x5E7A3A, 0x3E5230, 0x000000),
            new("Bio", 0x22383C, 0x9CFF5A, 0x4F9A3A, 0x112608),
        ],
        [
            new("Toxic", 0xEC5B4E, 0x2B2D42, 0xFFD166, 0x000000),
            new("Camo", 0xA8835C, 0x6E5438, 0x4A3826, 0x000000),
            new("Bio", 0x2E1F47, 0xFF6BD6, 0x9B3A8C, 0x260822),
        ],
        [
            new("Toxic", 0x55B8DE, 0xF9D648, 0x1D3557, 0x000000),
            new("Camo", 0xA5B893, 0x6F8A62, 0x4D6147, 0x000000),
            new("Bio", 0x1F2E4A, 0xFFC94A, 0xB07A2A, 0x261A04),
        ],
    ];
}
