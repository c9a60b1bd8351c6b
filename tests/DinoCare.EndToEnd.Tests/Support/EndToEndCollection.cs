namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>Runs of the whole game, each with its embedded server and content build: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "EndToEnd";
}
