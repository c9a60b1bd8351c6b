using System.Numerics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Base of the UI elements that draw: a colour, a material, whether pointers stop at it, and geometry kept
/// in local units and rebuilt only when it is marked dirty or the element's size changed. Each frame the
/// canvas turns the kept geometry into window-pixel draw commands with the element's placement, the canvas
/// groups' alpha and the clip of the masks above it.
/// </summary>
public abstract class Graphic : Component
{
    [NotCopied]
    private Vector2 _builtSize = new(float.NaN, float.NaN);

    [NotCopied]
    private bool _geometryDirty = true;

    /// <summary>The element's colour (multiplies the texture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The shading; <see cref="UiMaterial.Default"/> unless set.</summary>
    public UiMaterial Material
    {
        get => field ?? UiMaterial.Default;
        set => field = value;
    }

    /// <summary>Whether pointers stop at this element (and go to its handlers and their parents').</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier applied by selectables' colour transitions, on top of <see cref="Color"/>.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Makes the next layout rebuild this element's geometry.</summary>
    public void SetGeometryDirty() => _geometryDirty = true;

    /// <summary>True when <paramref name="windowPoint"/> is on this element for pointer purposes (last layout).</summary>
    public virtual bool HitTest(Vector2 windowPoint)
    {
        var rt = RectTransform;
        return rt.WasLaidOut && rt.WindowClip.Contains(windowPoint) && rt.ContainsWindowPoint(windowPoint);
    }

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => _geometryDirty = true;

    /// <summary>Rebuilds the geometry kept in local units for a rectangle <paramref name="rect"/> (relative to the pivot).</summary>
    protected abstract void RebuildGeometry(UiRect rect);

    /// <summary>Adds the element's draw commands for the placement in <paramref name="rt"/>.</summary>
    protected abstract void EmitCommands(UiDrawList list, RectTransform rt, UiRect rect, Color color);

    /// <summary>A quad command with the element's placement, colour and clip.</summary>
    protected static UiDrawCommand QuadCommand(RectTransform rt, in UiQuad q, Texture2D? texture, UiMaterial material, Color color)
    {
        var m = rt.LocalToWindow;
        return new UiDrawCommand(
            UiDrawKind.Quad,
            texture,
            material,
            color,
            rt.WindowClip,
            Vector2.Transform(q.P0, m),
            Vector2.Transform(q.P1, m),
            Vector2.Transform(q.P2, m),
            Vector2.Transform(q.P3, m),
            q.Uv0,
            q.Uv1,
            q.Uv2,
            q.Uv3,
            null,
            0,
            0f);
    }

    internal void Emit(UiDrawList list, RectTransform rt, UiRect rect)
    {
        if (_geometryDirty || rect.Size != _builtSize)
        {
            _geometryDirty = false;
            _builtSize = rect.Size;
            RebuildGeometry(rect);
        }

        var c = Color * TintColor;
        c = c with { A = c.A * rt.GroupAlpha };
        if (c.A <= 0f)
        {
            return;
        }

        EmitCommands(list, rt, rect, c);
    }
}
