namespace DinoCare.Engine.Physics;

/// <summary>
/// The named layers of a scene object (<see cref="Scene.SceneObject.Layer"/>, 0..31). The table is fixed:
/// "Default" 0, "IgnoreRaycast" 2, "UI" 5, "Entity" 8 (dinosaurs and other creatures that can be picked)
/// and "Component" 9 (machines, props and items that can be picked). Every other index has no name.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Left out of <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;

    public const int UI = 5;

    public const int Entity = 8;

    public const int Component = 9;

    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what a ray cast considers when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = BuildNames();

    /// <summary>The index of the layer named <paramref name="name"/> (ordinal match), or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < Count; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>True when <paramref name="layer"/> is one of the layers of <paramref name="mask"/>.</summary>
    public static bool InMask(int layer, int mask) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "IgnoreRaycast";
        names[UI] = "UI";
        names[Entity] = "Entity";
        names[Component] = "Component";
        return names;
    }
}
