/*
 * Turns a sprite or a plain colour into quads in local units, then into draw commands. Property
 * setters only store a value and mark the geometry dirty; the base class's Emit calls
 * RebuildGeometry when that mark is set or the size changed, and then EmitCommands if the final
 * alpha is above zero. The quad list carries the result between the two and is reused while
 * nothing changes, whereas colour, tint and material are read at each emit and need no rebuild.
 * Local y grows upwards but texture v grows downwards, so the builders pair the rectangle's top
 * with the smallest v.
 */
using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one) over its rectangle: simple (optionally keeping the sprite's
/// aspect), nine-slice, or filled by <see cref="FillAmount"/> horizontally, vertically or a full turn.
/// </summary>
[Content.TemplateComponent("Image")]
public sealed class Image : Graphic
{
    private const float FullTurnRadians = MathF.PI * 2f;

    [NotCopied]
    private readonly List<UiQuad> _quads = [];

    [Content.TemplateField]
    private Sprite? _sprite;

    [Content.TemplateField]
    private ImageType _type;

    [Content.TemplateField]
    private FillMethod _fillMethod;

    [Content.TemplateField]
    private FillOrigin _fillOrigin;

    [Content.TemplateField]
    private float _fillAmount = 1f;

    [Content.TemplateField]
    private bool _fillClockwise = true;

    [Content.TemplateField]
    private bool _preserveAspect;

    [Content.TemplateField]
    private float _pixelsPerUnit = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        // Compares by reference, so a sprite altered in place does not trigger a rebuild; its old
        // texture coordinates stay in the quads until something else marks them dirty or the size
        // changes.
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SetGeometryDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Start edge of the fill; horizontal fills use Left/Right, vertical Bottom/Top, radial any.</summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>The drawn fraction of a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so assigning 1.5 to an already full image causes
        // no rebuild.
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>For radial fills: the fill turns clockwise (on screen) from its origin.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>For simple images: fit the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Sprite pixels per design unit for nine-slice borders.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        // Zero, negative and NaN values become 1, because the borders and the native size are
        // divided by this.
        set => Set(ref _pixelsPerUnit, value > 0f ? value : 1f);
    }

    /// <summary>The geometry of the last layout in local units.</summary>
    public IReadOnlyList<UiQuad> Quads => _quads;

    /// <summary>Sets the size to the sprite's pixel size (no-op without a sprite).</summary>
    public void SetNativeSize()
    {
        // The size is also divided by PixelsPerUnit: a 200-pixel width gives 100 units at 2. No
        // dirty mark is needed, since Emit notices a changed size itself.
        if (_sprite == null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = _sprite.Size / _pixelsPerUnit;
    }

    protected override void RebuildGeometry(UiRect rect)
    {
        // The list is reused, so without clearing it the quads of the previous build would be
        // drawn again.
        _quads.Clear();
        switch (_type)
        {
            // A sliced image without a sprite or without borders falls to the simple case, where
            // PreserveAspect applies. This guard is also what lets BuildSliced rely on a non-null
            // sprite.
            case ImageType.Sliced when _sprite != null && !_sprite.Border.IsZero:
                BuildSliced(rect);
                break;
            case ImageType.Filled:
                BuildFilled(rect);
                break;
            default:
                BuildSimple(rect);
                break;
        }
    }

    protected override void EmitCommands(UiDrawList list, RectTransform rt, UiRect rect, Color color)
    {
        var texture = _sprite?.Texture;
        for (int i = 0; i < _quads.Count; i++)
        {
            list.Add(QuadCommand(rt, _quads[i], texture, Material, color));
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetGeometryDirty();
        }
    }

    // Texture coordinates of the sprite's rectangle: (u0, v0) top-left, (u1, v1) bottom-right.
    private (Vector2 Min, Vector2 Max) SpriteUv()
    {
        if (_sprite == null)
        {
            // Without a sprite the full 0..1 range keeps the fill arithmetic working the same way.
            return (Vector2.Zero, Vector2.One);
        }

        var r = _sprite.Rect;
        float w = _sprite.Texture.Width;
        float h = _sprite.Texture.Height;
        return (new Vector2(r.X / w, r.Y / h), new Vector2(r.XMax / w, r.YMax / h));
    }

    private void BuildSimple(UiRect rect)
    {
        // The size checks keep the ratio below from dividing by zero; an empty rectangle is passed
        // on unfitted.
        if (_preserveAspect && _sprite != null && rect.Width > 0f && rect.Height > 0f)
        {
            float aspect = _sprite.Rect.Width / _sprite.Rect.Height;
            float w = rect.Width;
            float h = rect.Height;
            // A square sprite in a 200 × 100 rectangle has 2 > 1, so the width drops to 100 and
            // the quad moves in by 50 on each side.
            if (w / h > aspect)
            {
                w = h * aspect;
            }
            else
            {
                h = w / aspect;
            }

            rect = new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
        }

        var (uvMin, uvMax) = SpriteUv();
        _quads.Add(UiQuad.Axis(rect, uvMin, uvMax));
    }

    private void BuildSliced(UiRect rect)
    {
        var sprite = _sprite!;
        var b = sprite.Border;
        float left = b.Left / _pixelsPerUnit;
        float right = b.Right / _pixelsPerUnit;
        float top = b.Top / _pixelsPerUnit;
        float bottom = b.Bottom / _pixelsPerUnit;

        // Borders wider than the rectangle shrink in proportion so that the corners meet.
        if (left + right > rect.Width && left + right > 0f)
        {
            // Borders of 30 and 10 in a width of 20 give k = 0.5, hence 15 and 5, and the middle
            // column vanishes.
            float k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (top + bottom > rect.Height && top + bottom > 0f)
        {
            float k = rect.Height / (top + bottom);
            top *= k;
            bottom *= k;
        }

        // Four cut lines per axis bound three columns and three rows; ys runs from bottom to top.
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        var sr = sprite.Rect;
        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        // Texture cuts use the unshrunk borders in sprite pixels, so a shrunken corner shows its
        // whole artwork squeezed, not cropped.
        Span<float> us = [sr.X / tw, (sr.X + b.Left) / tw, (sr.XMax - b.Right) / tw, sr.XMax / tw];
        // Listed from largest to smallest v to match ys, which is why the cells below take vs[y +
        // 1] as their minimum.
        Span<float> vs = [sr.YMax / th, (sr.YMax - b.Bottom) / th, (sr.Y + b.Top) / th, sr.Y / th];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Skips columns and rows without extent, such as those of a zero border or a
                // middle squeezed out.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }

                var cell = new UiRect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                _quads.Add(UiQuad.Axis(cell, new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y])));
            }
        }
    }

    private void BuildFilled(UiRect rect)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }

        var (uvMin, uvMax) = SpriteUv();
        if (_fillMethod == FillMethod.Radial360)
        {
            BuildRadial(rect, uvMin, uvMax);
            return;
        }

        // Rectangle and texture range are cut by the same fraction, so the image is uncovered
        // rather than squashed. At 0.25 from the right, a width of 200 keeps its last 50 units and
        // the last quarter of u.
        float f = _fillAmount;
        var part = rect;
        var partUvMin = uvMin;
        var partUvMax = uvMax;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            float du = (uvMax.X - uvMin.X) * f;
            // Origins other than Right fill from the left here; likewise, a vertical fill starts
            // at the bottom for any origin but Top.
            if (_fillOrigin == FillOrigin.Right)
            {
                part = rect with { X = rect.XMax - w, Width = w };
                partUvMin = uvMin with { X = uvMax.X - du };
            }
            else
            {
                part = rect with { Width = w };
                partUvMax = uvMax with { X = uvMin.X + du };
            }
        }
        else
        {
            float h = rect.Height * f;
            float dv = (uvMax.Y - uvMin.Y) * f;
            if (_fillOrigin == FillOrigin.Top)
            {
                part = rect with { Y = rect.YMax - h, Height = h };
                partUvMax = uvMax with { Y = uvMin.Y + dv };
            }
            else
            {
                part = rect with { Height = h };
                // The bottom of the image has the largest v, so a fill from the bottom keeps the
                // maximum and raises the minimum.
                partUvMin = uvMin with { Y = uvMax.Y - dv };
            }
        }

        _quads.Add(UiQuad.Axis(part, partUvMin, partUvMax));
    }

    // A fan of triangles from the centre, with a vertex at the start, at every corner passed and at the end.
    private void BuildRadial(UiRect rect, Vector2 uvMin, Vector2 uvMax)
    {
        var centre = rect.Center;
        float hw = rect.Width * 0.5f;
        float hh = rect.Height * 0.5f;
        // UvAt divides by the rectangle's width and height, so both must be positive from here on.
        if (hw <= 0f || hh <= 0f)
        {
            return;
        }

        // Angles are in radians, counter-clockwise from the right because y points up; a clockwise
        // fill therefore has direction -1.
        float start = _fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float direction = _fillClockwise ? -1f : 1f;
        float sweep = _fillAmount * FullTurnRadians;

        // Room for the start, up to four corners and the end.
        Span<float> stops = stackalloc float[6];
        int count = 0;
        stops[count++] = 0f;
        Span<float> cornerAngles = [MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw)];
        foreach (float corner in cornerAngles)
        {
            // Turn from the start to the corner in the fill's direction. The remainder keeps its
            // sign, so negatives are wrapped: clockwise from the top of a square, the top-right
            // corner gives 45°, and the top-left gives -45°, which becomes 315°.
            float rel = ((corner - start) * direction) % FullTurnRadians;
            if (rel < 0f)
            {
                rel += FullTurnRadians;
            }

            // Corners at the start or not reached before the end are left out, as they would add
            // empty or excess triangles.
            if (rel > 0f && rel < sweep)
            {
                int at = count++;
                // Insertion sort: the corners come in fixed angular order, not in the order the
                // fill passes them. Index 0 holds the start and stays put.
                while (at > 1 && stops[at - 1] > rel)
                {
                    stops[at] = stops[at - 1];
                    at--;
                }

                stops[at] = rel;
            }
        }

        stops[count++] = sweep;
        var uvCentre = UvAt(centre, rect, uvMin, uvMax);
        // Between neighbouring stops the outline is straight, so one triangle covers each span
        // exactly. A half fill clockwise from the top of a square has stops 0°, 45°, 135° and
        // 180°, giving three triangles.
        for (int i = 0; i + 1 < count; i++)
        {
            var a = EdgePoint(centre, hw, hh, start + (direction * stops[i]));
            var b = EdgePoint(centre, hw, hh, start + (direction * stops[i + 1]));
            var uvA = UvAt(a, rect, uvMin, uvMax);
            var uvB = UvAt(b, rect, uvMin, uvMax);

            // Wind each triangle the same way on screen whichever way the fill turns.
            _quads.Add(_fillClockwise ? UiQuad.Triangle(centre, a, b, uvCentre, uvA, uvB) : UiQuad.Triangle(centre, b, a, uvCentre, uvB, uvA));
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the vertical and horizontal edges. With hw =
    /// 100 and hh = 50, 45° meets the top first, at offset (50, 50). A near-zero component gets a
    /// huge distance instead of a division by almost zero, so the other edge wins.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle);
        float dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(dx * t, dy * t);
    }

    private static Vector2 UvAt(Vector2 p, UiRect rect, Vector2 uvMin, Vector2 uvMax)
    {
        float fx = (p.X - rect.X) / rect.Width;
        float fy = (p.Y - rect.Y) / rect.Height;
        return new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * fx), uvMax.Y - ((uvMax.Y - uvMin.Y) * fy));
    }
}
