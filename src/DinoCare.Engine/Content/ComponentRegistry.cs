using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Content;

/// <summary>
/// The component types a template may create, by the name templates write. A template naming any other
/// type fails to load: a template is data and only ever creates types the program registered itself.
/// The engine's renderer, camera and light, and every type of the engine assembly marked
/// <see cref="TemplateComponentAttribute"/>, are registered from the start. Safe from any thread.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock Gate = new();
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> ByType = new();

    static ComponentRegistry()
    {
        Register(typeof(MeshRenderer), nameof(MeshRenderer));
        Register(typeof(Camera), nameof(Camera));
        Register(typeof(DirectionalLight), nameof(DirectionalLight));
        RegisterAssembly(typeof(ComponentRegistry).Assembly);
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> under its <see cref="TemplateComponentAttribute"/> name, or else its
    /// class name. Registering a type again under the same name does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">The name belongs to another type, or the type has another name.</exception>
    public static void Register<T>()
        where T : Component, new() => Register(typeof(T), null);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>.</summary>
    public static void Register<T>(string name)
        where T : Component, new() => Register(typeof(T), name);

    /// <summary>
    /// Registers a concrete component type with a parameterless constructor under <paramref name="name"/>
    /// (null: its attribute's name or class name).
    /// </summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"{type} is not a concrete component type with a parameterless constructor.", nameof(type));
        }

        name ??= type.GetCustomAttribute<TemplateComponentAttribute>()?.Name ?? type.Name;
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException($"{type} needs a non-empty template name.", nameof(name));
        }

        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var existing) && existing != type)
            {
                throw new InvalidOperationException($"Template component name '{name}' is already taken by {existing}.");
            }

            if (ByType.TryGetValue(type, out var existingName) && existingName != name)
            {
                throw new InvalidOperationException($"{type} is already registered as '{existingName}'.");
            }

            ByType[type] = name;
            ByName[name] = type;
        }
    }

    /// <summary>Registers every component type of <paramref name="assembly"/> marked <see cref="TemplateComponentAttribute"/>; returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int count = 0;
        foreach (var type in assembly.GetTypes())
        {
            var mark = type.GetCustomAttribute<TemplateComponentAttribute>();
            if (mark != null)
            {
                Register(type, mark.Name);
                count++;
            }
        }

        return count;
    }

    /// <summary>The registered type for a template name.</summary>
    public static bool TryGetType(string name, [NotNullWhen(true)] out Type? type) => ByName.TryGetValue(name, out type);

    /// <summary>The template name of a registered type, or null.</summary>
    public static string? NameOf(Type type) => ByType.TryGetValue(type, out var name) ? name : null;
}
