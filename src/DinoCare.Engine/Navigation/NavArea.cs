using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Navigation;

/// <summary>
/// Ground that agents may walk on: one or more closed outlines on the XZ plane, in the object's local
/// space (y is ignored), placed in the world by the object's transform when the area is enabled or
/// <see cref="Rebuild"/> is called. <see cref="Points"/> holds the outlines one after another and
/// <see cref="OutlineSizes"/> how many points each has (empty: all points form one outline). The even-odd
/// rule decides what is inside, so an outline inside another is a hole. The area is sampled as a grid of
/// <see cref="CellSize"/> metres; agents keep their radius (plus half a cell's diagonal) away from its edges.
/// </summary>
[Content.TemplateComponent("NavArea")]
public sealed class NavArea : Component
{
    /// <summary>Default grid cell edge in metres.</summary>
    public const float DefaultCellSize = 0.25f;

    [NotCopied]
    private NavGrid? _grid;

    /// <summary>Outline points in local space, outline after outline.</summary>
    public Vector3[] Points { get; set; } = [];

    /// <summary>The number of points of each outline, in order; empty for a single outline.</summary>
    public int[] OutlineSizes { get; set; } = [];

    /// <summary>Grid cell edge in metres: smaller follows edges more closely and costs more memory.</summary>
    public float CellSize { get; set; } = DefaultCellSize;

    /// <summary>Sets the outlines (each a list of local (x, z) points), replacing the previous ones; takes effect on <see cref="Rebuild"/> or enable.</summary>
    public void SetOutlines(params Vector2[][] outlines)
    {
        ArgumentNullException.ThrowIfNull(outlines);
        var points = new List<Vector3>();
        var sizes = new int[outlines.Length];
        for (int i = 0; i < outlines.Length; i++)
        {
            sizes[i] = outlines[i].Length;
            foreach (var p in outlines[i])
            {
                points.Add(new Vector3(p.X, 0f, p.Y));
            }
        }

        Points = [.. points];
        OutlineSizes = sizes;
    }

    /// <summary>Builds the walkable grid again from the current outlines and transform (obstacles are re-cut next frame).</summary>
    public void Rebuild()
    {
        _grid = null;
        if (IsActiveAndEnabled)
        {
            NavigationWorld.For(Runtime).MarkDirty();
        }
    }

    /// <summary>The grid, built on first use.</summary>
    internal NavGrid Grid => _grid ??= Build();

    protected internal override void OnEnable()
    {
        _grid = null;
        NavigationWorld.For(Runtime).Add(this);
    }

    protected internal override void OnDisable()
    {
        NavigationWorld.For(Runtime).Remove(this);
        _grid = null;
    }

    private NavGrid Build()
    {
        var outlines = new List<Vector2[]>();
        var m = Transform.LocalToWorldMatrix;
        int at = 0;
        int[] sizes = OutlineSizes.Length > 0 ? OutlineSizes : [Points.Length];
        foreach (int size in sizes)
        {
            int count = Math.Clamp(size, 0, Points.Length - at);
            if (count >= 3)
            {
                var outline = new Vector2[count];
                for (int i = 0; i < count; i++)
                {
                    var w = Vector3.Transform(Points[at + i], m);
                    outline[i] = new Vector2(w.X, w.Z);
                }

                outlines.Add(outline);
            }

            at += count;
        }

        return new NavGrid(outlines, CellSize);
    }
}
