namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>
/// Runs of the whole game, each with its server and content: one at a time. The content is built once for all
/// of them (<see cref="BuiltContent"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "EndToEnd";
}
