/*
 * Turns a GeneLook and a seed into the bytes of a square PNG. Paint fills the bitmap with the base
 * colour, lays the Mottle patches over it, then runs Spots, Camo or Veins on top. They all draw
 * from the one Random that Paint creates, so the number and order of its calls are part of the
 * result: one more call in Mottle would move each shape painted after it. The painters fix a
 * shape's numbers first and hand Tiled a callback that only draws. The look's Emission is not used
 * in the picture.
 */
using SkiaSharp;

namespace DinoCare.Content.Textures;

/// <summary>
/// Paints the seamless skin textures of the genes with SkiaSharp: every shape is drawn at its place and
/// again shifted by the texture's size across each edge, so the pattern repeats without seams. The same
/// look and seed always give the same PNG bytes.
/// </summary>
public static class GeneTextures
{
    /// <summary>Side of a skin texture, in pixels.</summary>
    public const int Size = 256;

    public static byte[] Paint(GeneLook look, int seed)
    {
        // Checked before any native Skia object is created.
        ArgumentNullException.ThrowIfNull(look);
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(Sk(look.Base));
            var random = new Random(seed);
            // Goes first so that the gene's pattern lies over the patches and keeps its own
            // colours.
            Mottle(canvas, look, random);
            switch (look.Gene)
            {
                case "Toxic":
                    Spots(canvas, look, random);
                    break;
                case "Camo":
                    Camo(canvas, look, random);
                    break;
                // Any gene name other than "Toxic" and "Camo" gets veins, not just "Bio". The
                // match is case-sensitive, so "camo" would land here too.
                default:
                    Veins(canvas, look, random);
                    break;
            }
        }

        // The canvas has been disposed by now, so the drawing is finished before the pixels are
        // read.
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Splits 0xRRGGBB into its bytes: 0xC4DE4E gives red 196, green 222, blue 78. The casts drop
    /// whatever lies above the low 24 bits, so alpha comes only from the parameter.
    /// </summary>
    private static SKColor Sk(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Draws <paramref name="draw"/> at the origin and shifted across every edge.</summary>
    private static void Tiled(SKCanvas canvas, Action<SKCanvas> draw)
    {
        // Nine copies, the middle one unshifted. A circle at x = 250 with radius 20 runs 14 px
        // past the right edge, and the copy at dx = -1, centred on -6, fills those 14 px on the
        // left. This holds for shapes that overhang an edge by less than one Size. The callback
        // runs nine times, so it must not draw random numbers, or the copies would differ and
        // seams would show.
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                canvas.Save();
                canvas.Translate(dx * Size, dy * Size);
                draw(canvas);
                canvas.Restore();
            }
        }
    }

    /// <summary>Soft, faint patches of lighter and darker skin, so that no area looks flat.</summary>
    private static void Mottle(SKCanvas canvas, GeneLook look, Random random)
    {
        using var paint = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14f) };
        for (int i = 0; i < 14; i++)
        {
            float x = random.NextSingle() * Size;
            float y = random.NextSingle() * Size;
            float r = 18f + (random.NextSingle() * 30f);
            // Even patches lighten and odd ones darken, seven of each, at an alpha of 22 or 18 out
            // of 255.
            paint.Color = i % 2 == 0 ? new SKColor(255, 255, 255, 22) : new SKColor(0, 0, 0, 18);
            Tiled(canvas, c => c.DrawCircle(x, y, r, paint));
        }
    }

    /// <summary>Toxic: round spots of two sizes, each with a lighter rim, scattered without touching.</summary>
    private static void Spots(SKCanvas canvas, GeneLook look, Random random)
    {
        var placed = new List<(float X, float Y, float R)>();
        using var rim = new SKPaint { IsAntialias = true, Color = Sk(look.Accent) };
        using var fill = new SKPaint { IsAntialias = true, Color = Sk(look.Pattern) };
        // The cap on attempts ends the loop when no free place turns up, so a texture may have
        // fewer than 16 spots.
        for (int attempt = 0; attempt < 400 && placed.Count < 16; attempt++)
        {
            // The first six spots placed get radii from 22 to 30, the rest from 9 to 16. The large
            // ones go first, while there is still room. A rejected attempt has used up three
            // random numbers as well.
            float r = placed.Count < 6 ? 22f + (random.NextSingle() * 8f) : 9f + (random.NextSingle() * 7f);
            float x = random.NextSingle() * Size;
            float y = random.NextSingle() * Size;
            // With nothing placed yet this is true, so the first spot is accepted at once.
            bool clear = placed.TrueForAll(p =>
            {
                float ddx = MathF.Abs(p.X - x);
                float ddy = MathF.Abs(p.Y - y);
                // Takes the shorter way round the repeating texture: x = 250 and x = 6 are 244
                // apart directly but 12 across the edge. Without this, spots could collide over a
                // seam.
                ddx = MathF.Min(ddx, Size - ddx);
                ddy = MathF.Min(ddy, Size - ddy);
                // Radii 25 and 10 need centres more than 45 px apart.
                return MathF.Sqrt((ddx * ddx) + (ddy * ddy)) > p.R + r + 10f;
            });
            if (!clear)
            {
                continue;
            }

            placed.Add((x, y, r));
            float squash = 0.8f + (random.NextSingle() * 0.3f);
            Tiled(canvas, c =>
            {
                // The rim is a larger oval under the fill, so only its outer ring stays visible.
                c.DrawOval(x, y, r + 4f, (r + 4f) * squash, rim);
                c.DrawOval(x, y, r, r * squash, fill);
            });
        }
    }

    /// <summary>Camo: overlapping irregular blotches in two darker tones.</summary>
    private static void Camo(SKCanvas canvas, GeneLook look, Random random)
    {
        // The accent blotches are smaller and come second, so they lie on top of the pattern tone.
        foreach (var (color, count, size) in new[] { (look.Pattern, 11, 34f), (look.Accent, 9, 22f) })
        {
            using var paint = new SKPaint { IsAntialias = true, Color = Sk(color) };
            for (int i = 0; i < count; i++)
            {
                float cx = random.NextSingle() * Size;
                float cy = random.NextSingle() * Size;
                float stretch = 1.2f + random.NextSingle();
                // Half a turn covers every direction, because a stretched shape points the same
                // way again after 180 degrees.
                float angle = random.NextSingle() * MathF.PI;
                using var builder = new SKPathBuilder();
                const int corners = 9;
                for (int k = 0; k < corners; k++)
                {
                    float a = 2f * MathF.PI * k / corners;
                    // Each corner gets its own radius, 0.6 to 1.15 times size (20.4 to 39.1 px for
                    // size 34), which makes the outline irregular. The corners go round in 40
                    // degree steps.
                    float r = size * (0.6f + (0.55f * random.NextSingle()));
                    float lx = MathF.Cos(a) * r * stretch;
                    float ly = MathF.Sin(a) * r;
                    // Rotates the stretched corner by angle and moves it to the centre. The
                    // stretch has to come before the rotation, or all blotches would be long in
                    // the x direction.
                    float x = cx + (lx * MathF.Cos(angle)) - (ly * MathF.Sin(angle));
                    float y = cy + (lx * MathF.Sin(angle)) + (ly * MathF.Cos(angle));
                    if (k == 0)
                    {
                        builder.MoveTo(x, y);
                    }
                    else
                    {
                        builder.LineTo(x, y);
                    }
                }

                builder.Close();
                using var path = builder.Detach();
                Tiled(canvas, c => c.DrawPath(path, paint));
            }
        }
    }

    /// <summary>Bio: branching veins with a soft halo and bright dots where they meet.</summary>
    private static void Veins(SKCanvas canvas, GeneLook look, Random random)
    {
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 11f,
            StrokeCap = SKStrokeCap.Round,
            Color = Sk(look.Accent, 150),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f),
        };
        using var core = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3.5f,
            StrokeCap = SKStrokeCap.Round,
            Color = Sk(look.Pattern),
        };
        using var dot = new SKPaint { IsAntialias = true, Color = Sk(look.Pattern) };
        for (int v = 0; v < 7; v++)
        {
            using var builder = new SKPathBuilder();
            float x = random.NextSingle() * Size;
            float y = random.NextSingle() * Size;
            float heading = random.NextSingle() * 2f * MathF.PI;
            builder.MoveTo(x, y);
            // The start counts as a joint, so a vein of six segments has seven dots.
            var joints = new List<(float X, float Y)> { (x, y) };
            for (int s = 0; s < 6; s++)
            {
                // Turns by at most 0.7 radians, about 40 degrees, either way, so the vein wanders
                // without sharp kinks.
                heading += (random.NextSingle() - 0.5f) * 1.4f;
                float step = 16f + (random.NextSingle() * 14f);
                // The control point sits halfway along the step, moved by up to 5 px on each axis
                // to bend the segment. It needs the old x and y, so it is worked out before they
                // advance.
                float mx = x + (MathF.Cos(heading) * step * 0.5f) + ((random.NextSingle() - 0.5f) * 10f);
                float my = y + (MathF.Sin(heading) * step * 0.5f) + ((random.NextSingle() - 0.5f) * 10f);
                x += MathF.Cos(heading) * step;
                // The position is not wrapped at the edges. Six steps of at most 30 px carry a
                // vein no more than 180 px from its start, which the shifted copies in Tiled can
                // cover.
                y += MathF.Sin(heading) * step;
                builder.QuadTo(mx, my, x, y);
                joints.Add((x, y));
            }

            using var path = builder.Detach();
            Tiled(canvas, c =>
            {
                // Halo, core and dots are stacked in this order, so the blurred stroke does not
                // veil the bright line of its own vein.
                c.DrawPath(path, halo);
                c.DrawPath(path, core);
                foreach (var (jx, jy) in joints)
                {
                    c.DrawCircle(jx, jy, 4.5f, dot);
                }
            });
        }
    }
}
