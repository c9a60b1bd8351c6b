/*
 * Copies a scene-object tree in two passes that share one map from each original to its copy.
 * Instantiate creates a switched-off root, and CopyTree then walks the source, creating objects
 * and components and filling the map. Once the map is complete, the fields listed by FieldsOf are
 * written to the new components, with Remap swapping references. Parenting and then activation
 * come last, so the lifecycle code meets a finished tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace DinoCare.Engine.Scene;

/// <summary>
/// Deep copies of scene-object trees. Every field declared by a component type (not the engine's own
/// base) is copied: scene objects, transforms and components inside the source tree are replaced by
/// their copies, arrays, lists and dictionaries are copied element by element with the same rule, and anything else
/// (numbers, text, assets such as meshes and materials) is shared. Delegates and fields marked
/// <see cref="NotCopiedAttribute"/> keep the values the new component's constructor gave them.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Filled by FieldsOf on the first copy of a component type, so the reflection walk is not
    /// repeated for each instance.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Instantiate(SceneObject source, Transform? parent, EngineRuntime runtime)
    {
        if (source.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed '{source.Name}'.");
        }

        // Keys are compared by reference, so a type that overrides Equals cannot make two distinct
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        // Build the copy switched off so that nothing is called while it is incomplete.
        var root = new SceneObject(source.Name, runtime);
        root.SetActiveSelfRaw(false);
        root.SetActiveInHierarchy(false);
        CopyTree(source, root, runtime, map, pairs);

        // Needs the whole tree in the map: a field on the root may refer to a component on a
        // grandchild, which would otherwise still point at the original.
        foreach (var (from, to) in pairs)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                f.SetValue(to, Remap(f.GetValue(from), map));
            }
        }

        // With keepWorld false the copied local position, rotation and scale are kept and now
        // apply relative to the new parent.
        if (parent != null)
        {
            root.Transform.SetParent(parent, keepWorld: false);
        }

        // SetActive returns early when the flag already has the requested value, so the opposite
        // is stored first to force the activation refresh. For an active source the flag goes
        // false, then true; for an inactive one true, then false.
        root.SetActiveSelfRaw(!source.ActiveSelf);
        root.SetActive(source.ActiveSelf);
        return root;
    }

    private static void CopyTree(SceneObject from, SceneObject to, EngineRuntime runtime, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        to.Transform.SetLocalPositionAndRotation(from.Transform.LocalPosition, from.Transform.LocalRotation);
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            // Needs a parameterless constructor, which also supplies the values of the fields that
            // are not copied.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Set by hand because FieldsOf stops before the Component base class.
            copy.SetEnabledRaw(c.Enabled);
            to.AttachRaw(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var childT in from.Transform.Children)
        {
            var child = childT.SceneObject;
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = new SceneObject(child.Name, runtime);
            // The child keeps its own flag but stays inactive in the hierarchy until the root's
            // final refresh.
            childCopy.SetActiveSelfRaw(child.ActiveSelf);
            childCopy.SetActiveInHierarchy(false);
            childCopy.Transform.SetParentRaw(to.Transform);
            // The constructor registered the child as a root, so it is taken off that list once it
            // has a parent.
            runtime.RemoveRoot(childCopy);
            CopyTree(child, childCopy, runtime, map, pairs);
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            // A reference to something outside the copied tree, or to a destroyed component that
            // was skipped, has no map entry and stays as it is.
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case IDictionary dictionary when IsGeneric(value.GetType(), typeof(Dictionary<,>)):
                {
                    // A copy never shares a mutable cache or table with its template.
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    // Keys are remapped too: a table keyed by child objects ends up keyed by their
                    // copies.
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        copy[Remap(entry.Key, map)!] = Remap(entry.Value, map);
                    }

                    return copy;
                }

            case IList list when IsGenericList(value.GetType()):
                {
                    // The count is passed as capacity; the new list starts empty, hence Add.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    private static bool IsGenericList(Type t) => IsGeneric(t, typeof(List<>));

    /// <summary>
    /// Matches the exact generic type, so a class derived from List or Dictionary falls through to
    /// the default case and is shared.
    /// </summary>
    private static bool IsGeneric(Type t, Type definition) => t.IsGenericType && t.GetGenericTypeDefinition() == definition;

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the base classes one at a time because reflection on a derived type does not
        // return the private fields of its bases; DeclaredOnly keeps inherited fields from being
        // listed twice.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute)) ||
                    (f.IsInitOnly && f.IsDefined(typeof(CompilerGeneratedAttribute)) && typeof(Delegate).IsAssignableFrom(f.FieldType)))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        return [.. fields];
    });
}
