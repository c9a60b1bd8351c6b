namespace DinoCare.Content;

/// <summary>What a build writes beyond the game's own content.</summary>
public sealed record BuildOptions
{
    /// <summary>The game's content only.</summary>
    public static BuildOptions Default { get; } = new();

    /// <summary>
    /// Also writes each species model as a .glb for review in other tools: under "models/" ("models/Rex.glb")
    /// and as a binary asset named by the species prefix inside its bundle. Off by default: the game reads
    /// the templates, meshes and clips and never the .glb.
    /// </summary>
    public bool ReviewModels { get; init; }

    /// <summary>Told the share of the build done (0 to 1) after each part; on the builder's thread.</summary>
    public Action<double>? Progress { get; init; }
}
