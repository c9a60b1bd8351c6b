namespace DinoCare.Window.Tests.Support;

/// <summary>Tests that open a window in this process; Raylib has one window per process, so they run one by one.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
