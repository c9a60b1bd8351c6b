/*
 * Carries the dinosaur's name back as dinosaur_name inside an ApiEnvelope.
 */
namespace DinoCare.Server.Wire;

/// <summary>The rename answer.</summary>
public sealed record EditDinosaurNameModel
{
    public string DinosaurName { get; init; } = "";
}
