using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace DinoCare.Engine.Interop;

/// <summary>
/// The host application's classes that the game of one runtime may call, registered by the host under their
/// fully qualified names before the game starts. Each runtime has its own (<see cref="For"/>), so two games in
/// one process talk to their own hosts. A missing class, a missing static or a host method that throws is the
/// caller's error: the exception reaches it.
/// </summary>
public sealed class HostInterop
{
    private static readonly ConditionalWeakTable<EngineRuntime, HostInterop> Registries = new();
    private readonly ConcurrentDictionary<string, IHostClass> _classes = new(StringComparer.Ordinal);

    private HostInterop()
    {
    }

    /// <summary>The host classes of <paramref name="runtime"/>.</summary>
    public static HostInterop For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Registries.GetValue(runtime, static _ => new HostInterop());
    }

    public void RegisterClass(string fullName, IHostClass hostClass) => _classes[fullName] = hostClass;

    public void UnregisterClass(string fullName) => _classes.TryRemove(fullName, out _);

    /// <summary>The class registered under <paramref name="fullName"/>; throws when there is none.</summary>
    public IHostClass FindClass(string fullName) =>
        _classes.TryGetValue(fullName, out var c) ? c : throw new InvalidOperationException($"Host class '{fullName}' is not available.");

    /// <summary>Looks the class up, reads its static <paramref name="field"/> and calls a method on that object.</summary>
    public object? CallStaticInstance(string fullName, string field, string method, params object?[] args)
    {
        var instance = FindClass(fullName).GetStatic(field) as IHostObject
            ?? throw new InvalidOperationException($"Host class '{fullName}' has no object in '{field}'.");
        return instance.Call(method, args);
    }
}
