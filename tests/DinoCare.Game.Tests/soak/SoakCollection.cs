namespace DinoCare.Game.Tests.Soak;

/// <summary>The soaks weigh the process's heap, so they run on their own, after the tests that run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
