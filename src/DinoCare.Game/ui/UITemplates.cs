using System.Reflection;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The dialog templates made in code: every <see cref="IUITemplate"/> of the game, found once by its type, so
/// that the UI manager reaches each screen's template without knowing the screens. Until a store holds a
/// template of the same name, <see cref="UIManager"/> takes it from here.
/// </summary>
public static class UITemplates
{
    private static readonly Lazy<IReadOnlyDictionary<string, IUITemplate>> sMakers = new(Discover);
    private static readonly Dictionary<string, SceneObject> sBuilt = new(StringComparer.Ordinal);
    private static readonly Lock sGate = new();

    /// <summary>The names of the templates made in code.</summary>
    public static IEnumerable<string> Names => sMakers.Value.Keys;

    /// <summary>A new template tree for the dialog <paramref name="name"/>, or nothing when none is made in code.</summary>
    public static SceneObject? Build(string name) => sMakers.Value.TryGetValue(name, out var maker) ? maker.Build() : null;

    /// <summary>The template of <paramref name="name"/> made once and kept (templates are never changed by instantiation).</summary>
    public static SceneObject? Get(string name)
    {
        lock (sGate)
        {
            if (!sBuilt.TryGetValue(name, out var template))
            {
                template = Build(name);
                if (template == null)
                {
                    return null;
                }

                sBuilt[name] = template;
            }

            return template;
        }
    }

    private static IReadOnlyDictionary<string, IUITemplate> Discover()
    {
        var makers = new Dictionary<string, IUITemplate>(StringComparer.Ordinal);
        foreach (var type in typeof(UITemplates).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IUITemplate).IsAssignableFrom(type))
            {
                continue;
            }

            var maker = (IUITemplate)(type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(null)
                ?? throw new InvalidOperationException($"{type.Name} needs a public constructor without parameters."));
            if (!makers.TryAdd(maker.Name, maker))
            {
                throw new InvalidOperationException($"Two templates are named '{maker.Name}': {makers[maker.Name].GetType().Name} and {type.Name}.");
            }
        }

        return makers;
    }
}
