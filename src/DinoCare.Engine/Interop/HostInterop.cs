using System.Collections.Concurrent;

namespace DinoCare.Engine.Interop;

/// <summary>
/// The host application's classes that the game may call, registered by the host under their fully
/// qualified names before the game starts. A missing class, a missing static or a host method that throws
/// is the caller's error: the exception reaches it.
/// </summary>
public static class HostInterop
{
    private static readonly ConcurrentDictionary<string, IHostClass> Classes = new(StringComparer.Ordinal);

    public static void RegisterClass(string fullName, IHostClass hostClass) => Classes[fullName] = hostClass;

    public static void UnregisterClass(string fullName) => Classes.TryRemove(fullName, out _);

    /// <summary>The class registered under <paramref name="fullName"/>; throws when there is none.</summary>
    public static IHostClass FindClass(string fullName) =>
        Classes.TryGetValue(fullName, out var c) ? c : throw new InvalidOperationException($"Host class '{fullName}' is not available.");

    /// <summary>Looks the class up, reads its static <paramref name="field"/> and calls a method on that object.</summary>
    public static object? CallStaticInstance(string fullName, string field, string method, params object?[] args)
    {
        var instance = FindClass(fullName).GetStatic(field) as IHostObject
            ?? throw new InvalidOperationException($"Host class '{fullName}' has no object in '{field}'.");
        return instance.Call(method, args);
    }
}
