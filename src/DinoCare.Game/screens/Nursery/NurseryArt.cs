/*
 * Turns a picture name into a sprite by evaluating signed distance shapes at the centre of each
 * pixel. Load asks the asset store first and then Painted, which keeps one result per name in
 * sPainted and calls Paint(name) for a name not yet held. That method picks a size and a painter;
 * the pixel loop calls the painter for its Layer array and blends the layers in array order, first
 * at the back. Painters only combine the distance helpers and hold no state, so one painter can
 * serve several sizes. Greyed names are derived from the painted normal picture.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The nursery screen's pictures by name, painted in code once per process in the look kit's flat, chunky style
/// (two tones and the night-blue outline): the panel buttons and their icons, the caption ribbons, the six slot
/// pictures (ball, rope, bone; meat, egg, fern), the energy digits "nursery_num_0" to "nursery_num_9", the
/// species silhouettes "dino_shadow_0" to "dino_shadow_3", the bars' icons, the empty marker and the way back.
/// Every name ending in "_g" is the greyed look of the name before it. A sprite of the same name in the game's
/// built-in store wins over the painted one. Pictures are painted at twice their canvas size; y runs down.
/// </summary>
public static class NurseryArt
{
    /// <summary>
    /// Joined with an entry of TOY_NAMES to make a slot's picture name, such as "nursery_toy_ball";
    /// Paint matches the whole joined name, so a new toy needs an arm there as well as an entry in
    /// the array.
    /// </summary>
    public const string SLOT_TOY_PART = "nursery_toy_";
    public const string SLOT_TREAT_PART = "nursery_treat_";
    public const string EMPTY = "nursery_empty";
    public const string BACK = "nursery_icon_back";
    public const string ENERGY = "nursery_icon_energy";
    public const string VITALITY = "nursery_icon_vitality";
    public const string LOYALTY = "nursery_icon_loyalty";
    public const string RIBBON_TOYS = "nursery_ribbon_toys";
    public const string RIBBON_TREATS = "nursery_ribbon_treats";

    /// <summary>Picture names of the toy and treat slots, lowest slot first.</summary>
    public static readonly string[] TOY_NAMES = ["ball", "rope", "bone"];
    /// <summary>
    /// Each entry, put after SLOT_TREAT_PART, must match an arm in Paint; without one Painted
    /// returns nothing for that slot.
    /// </summary>
    public static readonly string[] TREAT_NAMES = ["meat", "egg", "fern"];

    /// <summary>Greyed pictures keep their shading on this stone grey.</summary>
    public static readonly Color GREY = Color.FromRgb(0xC9C0B0);

    /// <summary>
    /// Holds one entry per name asked for, and nothing is removed here, so the same name gives the
    /// same Sprite object each time. Null results are kept too: a name found unknown is not looked
    /// at again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite?> sPainted = new(StringComparer.Ordinal);

    /// <summary>
    /// Outlines, digits and silhouettes share this ink, so a change here shows in nearly the whole
    /// set.
    /// </summary>
    private static readonly Color Ink = Color.FromRgb(LookPalette.NIGHT);
    private static readonly Color Ivory = Color.FromRgb(0xFFF1D6);
    private static readonly Color Coral = Color.FromRgb(LookPalette.CORAL);
    private static readonly Color Sky = Color.FromRgb(LookPalette.SKY_BLUE);
    private static readonly Color Leaf = Color.FromRgb(LookPalette.LEAF);
    private static readonly Color LeafDark = Color.FromRgb(0x4E8F4A);
    private static readonly Color Orange = Color.FromRgb(LookPalette.ORANGE);
    private static readonly Color OrangeEdge = Color.FromRgb(LookPalette.ORANGE_EDGE);
    private static readonly Color Yellow = Color.FromRgb(0xFFD166);
    private static readonly Color Wood = Color.FromRgb(0xC98F5A);
    private static readonly Color Meat = Color.FromRgb(0xC8505A);

    /// <summary>The sprite <paramref name="name"/>: the built-in store's, else the painted one, else nothing.</summary>
    public static Sprite? Load(string name) => AssetManager.Instance?.LoadSprite(name) ?? Painted(name);

    /// <summary>The painted sprite <paramref name="name"/>, or nothing for a name the nursery does not paint.</summary>
    public static Sprite? Painted(string name) => sPainted.GetOrAdd(name, Paint);

    /// <summary>
    /// Runs as the value factory of sPainted. ConcurrentDictionary calls the factory outside its
    /// locks, so the nested Painted call for a greyed name is allowed; two threads asking at once
    /// may both paint, but one result is stored and both get it.
    /// </summary>
    private static Sprite? Paint(string name)
    {
        // The suffix is tested before the prefixes: "nursery_num_3_g" also starts like a digit
        // name, and the digit branch would refuse it because of its ending.
        if (name.EndsWith(UINursery.GREY_SUFFIX, StringComparison.Ordinal))
        {
            // The normal picture comes from Painted and not from Load, so a store sprite that
            // replaces the normal look does not change the greyed one. An unknown base name gives
            // null here too.
            return Painted(name[..^UINursery.GREY_SUFFIX.Length]) is { } normal ? Greyed(normal, name) : null;
        }

        if (name.StartsWith(UINurseryProp.NUM_PART, StringComparison.Ordinal))
        {
            // NumberStyles.None refuses signs and spaces, and the length test refuses padded
            // numbers: "07" parses as 7 but is one character too long, so it gives null instead of
            // a second copy of the 7.
            return int.TryParse(name.AsSpan(UINurseryProp.NUM_PART.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d is >= 0 and <= 9 && name.Length == UINurseryProp.NUM_PART.Length + 1
                ? Paint(name, 64, 96, p => PaintDigit(p, d))
                : null;
        }

        if (name.StartsWith(UINursery.SHADOW_PART, StringComparison.Ordinal))
        {
            // Compares text instead of parsing a number, so "00" or "4" gives null. The 192 by 128
            // size makes y run from 0 to about 0.667, the space the Silhouette coordinates are
            // laid out in.
            return name[UINursery.SHADOW_PART.Length..] switch
            {
                "0" => Paint(name, 192, 128, p => Silhouette(p, 0)),
                "1" => Paint(name, 192, 128, p => Silhouette(p, 1)),
                "2" => Paint(name, 192, 128, p => Silhouette(p, 2)),
                "3" => Paint(name, 192, 128, p => Silhouette(p, 3)),
                _ => null,
            };
        }

        // Names match in full and by case. The ball and the drumstick serve both as button icons
        // at 192 pixels and as slot pictures at 160, which works because painters measure in
        // fractions of the width. Both caption variants of a ribbon get the same picture, as no
        // text is painted.
        return name switch
        {
            "btn_left" => Paint(name, 256, 256, p => PaintButton(p, left: true)),
            "btn_right" => Paint(name, 256, 256, p => PaintButton(p, left: false)),
            "icon_toys" => Paint(name, 192, 192, PaintBall),
            "icon_treats" => Paint(name, 192, 192, PaintMeat),
            "nursery_text_toys" or "nursery_text_toys_cn" => Paint(name, 256, 80, p => PaintRibbon(p, Leaf, LeafDark)),
            "nursery_text_treats" or "nursery_text_treats_cn" => Paint(name, 256, 80, p => PaintRibbon(p, Coral, Color.FromRgb(0xC8505A))),
            SLOT_TOY_PART + "ball" => Paint(name, 160, 160, PaintBall),
            SLOT_TOY_PART + "rope" => Paint(name, 160, 160, PaintRope),
            SLOT_TOY_PART + "bone" => Paint(name, 160, 160, PaintBone),
            SLOT_TREAT_PART + "meat" => Paint(name, 160, 160, PaintMeat),
            SLOT_TREAT_PART + "egg" => Paint(name, 160, 160, PaintEgg),
            SLOT_TREAT_PART + "fern" => Paint(name, 160, 160, PaintFern),
            EMPTY => Paint(name, 64, 64, PaintEmpty),
            BACK => Paint(name, 128, 128, PaintBack),
            ENERGY => Paint(name, 96, 96, PaintBolt),
            VITALITY => Paint(name, 96, 96, PaintLeaf),
            LOYALTY => Paint(name, 96, 96, PaintHeart),
            _ => null,
        };
    }

    /// <summary>One shape of a picture: its signed distance (negative inside, in units of the picture's width) and colour.</summary>
    private readonly record struct Layer(float Distance, Color Color);

    /// <summary>Paints <paramref name="width"/> × <paramref name="height"/> pixels; the function gets each pixel centre with x in 0..1 and y in 0..height/width.</summary>
    private static Sprite Paint(string name, int width, int height, Func<Vector2, Layer[]> layers)
    {
        // Width and height must suit the painter's coordinates: changing the ratio crops the
        // drawing or leaves space below it, while changing both in step only alters the
        // resolution.
        var texture = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Both axes are divided by the width, so units are square and circles stay round.
                // On a 64 by 96 digit y therefore runs to 1.5, and on a 256 by 80 ribbon to
                // 0.3125. The half step samples the pixel's centre.
                var p = new Vector2((x + 0.5f) / width, (y + 0.5f) / width);
                // Starts fully transparent. The white does not tint the edges, because Over
                // weights the colour beneath by its alpha, here zero.
                var c = new Color(1f, 1f, 1f, 0f);
                foreach (var layer in layers(p))
                {
                    // Distance times width is the distance in pixels, which gives a soft edge one
                    // pixel wide: half a pixel inside covers fully, right on the edge covers 0.5,
                    // and half a pixel outside covers nothing. The layer's own alpha then scales
                    // that.
                    float cover = Math.Clamp(0.5f - (layer.Distance * width), 0f, 1f) * layer.Color.A;
                    c = Over(c, layer.Color, cover);
                }

                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>The same picture in stone grey: each pixel's brightness kept around <see cref="GREY"/>, its alpha unchanged.</summary>
    private static Sprite Greyed(Sprite normal, string name)
    {
        var from = normal.Texture;
        var pixels = new byte[from.Pixels.Length];
        // Steps through four bytes per pixel, red, green, blue and alpha; the bound stops before
        // an incomplete last group.
        for (int i = 0; i + 3 < pixels.Length; i += 4)
        {
            float l = ((0.3f * from.Pixels[i]) + (0.59f * from.Pixels[i + 1]) + (0.11f * from.Pixels[i + 2])) / 255f;
            // Brightness 0..1 becomes a factor of 0.55..1.15 on GREY, so black stays visible as a
            // dark stone and white ends a little lighter than GREY. For the red part, 201, that
            // gives about 110 to 231. A factor of 1, GREY itself, falls at brightness 0.75.
            float k = 0.55f + (0.6f * l);
            // The cap matters once a part of GREY exceeds about 221, since 1.15 times that passes
            // 255 and the byte cast would no longer hold the value.
            pixels[i] = (byte)Math.Min(255f, GREY.R * k * 255f);
            pixels[i + 1] = (byte)Math.Min(255f, GREY.G * k * 255f);
            pixels[i + 2] = (byte)Math.Min(255f, GREY.B * k * 255f);
            pixels[i + 3] = from.Pixels[i + 3];
        }

        var texture = new Texture2D(from.Width, from.Height, pixels) { Name = name };
        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>
    /// Lays one colour over another with straight, not premultiplied, alpha. The cover passed in
    /// already includes the upper colour's alpha, so over.A is not read here.
    /// </summary>
    private static Color Over(Color under, Color over, float cover)
    {
        if (cover <= 0f)
        {
            return under;
        }

        float a = cover + (under.A * (1f - cover));
        if (a <= 0f)
        {
            return under;
        }

        // Weights each colour by the share it adds to the alpha and divides by the total to get
        // back to straight colour. Over an empty pixel the result is exactly the upper colour;
        // cover 0.5 over an opaque pixel gives an even mix with alpha 1.
        float Mix(float u, float o) => ((o * cover) + (u * under.A * (1f - cover))) / a;
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B), a);
    }

    /// <summary>
    /// Like the shape helpers below, returns a value that is negative inside, zero on the edge and
    /// positive outside, in picture widths.
    /// </summary>
    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// A thick line with round ends: finds the nearest point on the segment from a to b and
    /// measures from there. The tiny floor keeps the division valid when a equals b, which then
    /// gives a plain circle.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - r;
    }

    /// <summary>
    /// A rounded rectangle whose half size already includes the corners, so a larger radius does
    /// not make it larger. The radius should not exceed the smaller half size; when equal to it, as
    /// in the button's shine, the short ends become half circles.
    /// </summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// An approximation, true along the short axis but too small along the long one. An outline
    /// made by subtracting a width therefore comes out thicker at the long ends: with radii 0.27
    /// and 0.24, an outline of 0.035 reaches about 0.039 sideways. Both radii must be above zero.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>
    /// Takes the largest of the distances to the three edge lines. Corners may come in either
    /// winding order but must differ, since a zero-length edge cannot be normalised. Past a corner
    /// the value is smaller than the true distance, so a grown triangle keeps sharp corners instead
    /// of rounding them.
    /// </summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 from, Vector2 to, Vector2 other)
        {
            var e = Vector2.Normalize(to - from);
            var n = new Vector2(-e.Y, e.X);
            // Turns the normal away from the third corner, so that the inside is negative
            // whichever way round the corners were given.
            if (Vector2.Dot(other - from, n) > 0f)
            {
                n = -n;
            }

            return Vector2.Dot(p - from, n);
        }

        return MathF.Max(Side(p, a, b, c), MathF.Max(Side(p, b, c, a), Side(p, c, a, b)));
    }

    /// <summary>
    /// The nearer shape wins, so joined parts act as one outline. float.MaxValue is the neutral
    /// start when a loop gathers parts.
    /// </summary>
    private static float Union(float a, float b) => MathF.Min(a, b);

    private static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>
    /// Keeps only what lies in both shapes; used to trim bands, spots and shines to the body they
    /// sit on.
    /// </summary>
    private static float Within(float a, float b) => MathF.Max(a, b);

    /// <summary>
    /// The ink is the same shape grown by the outline width and placed first, so the fill covers
    /// all but the rim. The rim lies outside d, so a shape needs that much margin to the picture's
    /// border: the ball reaches 0.38 + 0.035 = 0.415 from the centre, short of 0.5.
    /// </summary>
    private static Layer[] Outlined(float d, Color fill, float outline = 0.035f) => [new Layer(d - outline, Ink), new Layer(d, fill)];

    private static Layer[] PaintButton(Vector2 p, bool left)
    {
        // A chunky rounded square with its darker bottom edge and a soft shine across the top; a small notch of
        // the panel's side shows which way it opens.
        float edge = Box(p, new Vector2(0.5f, 0.52f), new Vector2(0.44f, 0.44f), 0.16f);
        // The face ends at y 0.91 and the darker shape behind it at 0.96, which leaves a lip of
        // 0.05, about 13 pixels at 256. At the top the face starts higher, so no dark edge shows
        // there.
        float face = Box(p, new Vector2(0.5f, 0.48f), new Vector2(0.44f, 0.43f), 0.16f);
        float shine = Within(Box(p, new Vector2(0.5f, 0.2f), new Vector2(0.34f, 0.07f), 0.07f), face);
        float notch = Circle(p, new Vector2(left ? 0.2f : 0.8f, 0.2f), 0.035f);
        return [new Layer(edge, OrangeEdge), new Layer(face, Orange), new Layer(shine, new Color(1f, 1f, 1f, 0.28f)), new Layer(notch, new Color(1f, 1f, 1f, 0.55f))];
    }

    private static Layer[] PaintRibbon(Vector2 p, Color fill, Color edge)
    {
        // A banner with folded tails, under the caption text.
        float h = 80f / 256f;
        // Here h is the picture's height in widths and must follow the 256 by 80 size given in
        // Paint. The body spans 0.14 to 0.86 of it, so the tails, which reach 0.92, show below as
        // well as beside it.
        float body = Box(p, new Vector2(0.5f, h * 0.5f), new Vector2(0.4f, h * 0.36f), 0.04f);
        float tailL = Triangle(p, new Vector2(0.02f, h * 0.22f), new Vector2(0.16f, h * 0.22f), new Vector2(0.16f, h * 0.92f));
        // The second triangle shares the slanting side of the first and pushes the tail's outer
        // edge out slightly. The right tail mirrors both, each x becoming 1 - x.
        tailL = Union(tailL, Triangle(p, new Vector2(0.02f, h * 0.22f), new Vector2(0.07f, h * 0.57f), new Vector2(0.16f, h * 0.92f)));
        float tailR = Triangle(p, new Vector2(0.98f, h * 0.22f), new Vector2(0.84f, h * 0.22f), new Vector2(0.84f, h * 0.92f));
        tailR = Union(tailR, Triangle(p, new Vector2(0.98f, h * 0.22f), new Vector2(0.93f, h * 0.57f), new Vector2(0.84f, h * 0.92f)));
        float tails = Union(tailL, tailR);
        // One ink layer lies under body and tails together, so no outline runs between them.
        return [new Layer(Union(body, tails) - 0.012f, Ink), new Layer(tails, edge), new Layer(body, fill)];
    }

    private static Layer[] PaintBall(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        float ball = Circle(p, c, 0.38f);
        // A slanted stripe through the centre, trimmed to the ball. The slope term stretches the
        // measure by about 1.1, so the stripe's half width is nearer 0.091 than 0.1.
        float band = Within(MathF.Abs((p.Y - 0.5f) + ((p.X - 0.5f) * 0.45f)) - 0.1f, ball);
        float spot = Within(Circle(p, new Vector2(0.36f, 0.3f), 0.14f), ball);
        float shine = Circle(p, new Vector2(0.33f, 0.32f), 0.05f);
        var layers = new List<Layer>(Outlined(ball, Coral));
        layers.Add(new Layer(band, Yellow));
        layers.Add(new Layer(spot, Sky));
        layers.Add(new Layer(shine, new Color(1f, 1f, 1f, 0.8f)));
        return [.. layers];
    }

    private static Layer[] PaintRope(Vector2 p)
    {
        // A knotted tug rope: a thick twisted band with a knot at each end.
        float rope = float.MaxValue, twists = float.MaxValue;
        const int steps = 14;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            // One full sine wave from x 0.2 to 0.8, cut into 14 straight capsules whose round ends
            // hide the joints. As y runs down, the rope dips first: at t 0.25 it is at (0.35,
            // 0.62).
            Vector2 At(float t) => new(0.2f + (t * 0.6f), 0.5f + (0.12f * MathF.Sin(t * MathF.PI * 2f)));
            rope = Union(rope, Capsule(p, At(t0), At(t1), 0.07f));
            // Every second piece gets a short slanted mark at its middle, seven in all.
            if (i % 2 == 0)
            {
                var m = At((t0 + t1) / 2f);
                twists = Union(twists, Capsule(p, m + new Vector2(-0.02f, 0.05f), m + new Vector2(0.02f, -0.05f), 0.012f));
            }
        }

        float knots = Union(Circle(p, new Vector2(0.17f, 0.5f), 0.11f), Circle(p, new Vector2(0.83f, 0.5f), 0.11f));
        var layers = new List<Layer>(Outlined(Union(rope, knots), Wood));
        layers.Add(new Layer(knots, Coral));
        layers.Add(new Layer(twists, Color.FromRgb(0x9E6A3E)));
        return [.. layers];
    }

    private static Layer[] PaintBone(Vector2 p)
    {
        float shaft = Capsule(p, new Vector2(0.3f, 0.62f), new Vector2(0.7f, 0.38f), 0.08f);
        // The knobs and the shaft are symmetric through the picture's centre: (0.22, 0.6) pairs
        // with (0.78, 0.4). Move them in pairs to keep the bone even.
        float ends = Union(
            Union(Circle(p, new Vector2(0.22f, 0.6f), 0.08f), Circle(p, new Vector2(0.3f, 0.72f), 0.08f)),
            Union(Circle(p, new Vector2(0.78f, 0.4f), 0.08f), Circle(p, new Vector2(0.7f, 0.28f), 0.08f)));
        float bone = Union(shaft, ends);
        float shine = Capsule(p, new Vector2(0.38f, 0.52f), new Vector2(0.6f, 0.39f), 0.018f);
        var layers = new List<Layer>(Outlined(bone, Ivory));
        layers.Add(new Layer(shine, Color.White));
        return [.. layers];
    }

    private static Layer[] PaintMeat(Vector2 p)
    {
        // A drumstick: the meat's round end up left, the ivory bone with its knob down right.
        float meat = Ellipse(p, new Vector2(0.42f, 0.42f), new Vector2(0.27f, 0.24f));
        float bone = Union(Capsule(p, new Vector2(0.55f, 0.55f), new Vector2(0.74f, 0.74f), 0.06f),
            Union(Circle(p, new Vector2(0.8f, 0.72f), 0.055f), Circle(p, new Vector2(0.72f, 0.8f), 0.055f)));
        float shine = Ellipse(p, new Vector2(0.34f, 0.33f), new Vector2(0.1f, 0.06f));
        var layers = new List<Layer>();
        layers.Add(new Layer(Union(meat, bone) - 0.035f, Ink));
        // The bone comes before the meat, so that the meat hides the bone's upper end and the bone
        // seems to stick out of it.
        layers.Add(new Layer(bone, Ivory));
        layers.Add(new Layer(meat, Meat));
        layers.Add(new Layer(Within(Ellipse(p, new Vector2(0.45f, 0.47f), new Vector2(0.2f, 0.16f)), meat), Color.FromRgb(0xE76F51)));
        layers.Add(new Layer(shine, new Color(1f, 1f, 1f, 0.55f)));
        return [.. layers];
    }

    private static Layer[] PaintEgg(Vector2 p)
    {
        // A speckled egg, wider at the bottom.
        var q = p - new Vector2(0.5f, 0.54f);
        // The egg is two half ellipses that meet at y 0.54, both 0.25 wide from the middle: the
        // upper one is 0.36 tall and the lower 0.31, which makes the top narrower. Both terms are
        // zero at the seam, so there is no step.
        float k = q.Y < 0f ? 0.3f : 0.25f;
        float egg = (new Vector2(q.X / 0.25f, q.Y / (k + 0.06f)).Length() - 1f) * 0.25f;
        float spots = Union(Union(Circle(p, new Vector2(0.42f, 0.45f), 0.035f), Circle(p, new Vector2(0.58f, 0.58f), 0.045f)),
            Union(Circle(p, new Vector2(0.47f, 0.7f), 0.03f), Circle(p, new Vector2(0.6f, 0.4f), 0.025f)));
        float shine = Ellipse(p, new Vector2(0.41f, 0.36f), new Vector2(0.04f, 0.07f));
        var layers = new List<Layer>(Outlined(egg, Color.FromRgb(0xFBE3B8)));
        layers.Add(new Layer(Within(spots, egg), Leaf));
        layers.Add(new Layer(shine, Color.White));
        return [.. layers];
    }

    private static Layer[] PaintFern(Vector2 p)
    {
        // A fern frond: a curved stem with leaflets either side, smaller toward the tip.
        float stem = float.MaxValue, leaves = float.MaxValue;
        const int steps = 8;
        Vector2 At(float t) => new(0.5f + (0.1f * MathF.Sin(t * 2.4f)), 0.88f - (t * 0.74f));
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            stem = Union(stem, Capsule(p, At(t0), At(t1), 0.018f));
            // Skips the first joint, leaving the foot of the stem bare.
            if (i >= 1)
            {
                var m = At(t0);
                // Shrinks from about 0.155 at the lowest pair to 0.066 at the highest. Each
                // leaflet's centre is 0.75 of this from the stem and its half length 0.7, so its
                // inner end stays hidden beneath the stem at both sizes.
                float size = 0.17f * (1f - (t0 * 0.7f));
                leaves = Union(leaves, Ellipse(p, m + new Vector2(-size * 0.75f, -0.02f), new Vector2(size * 0.7f, 0.045f)));
                leaves = Union(leaves, Ellipse(p, m + new Vector2(size * 0.75f, -0.02f), new Vector2(size * 0.7f, 0.045f)));
            }
        }

        leaves = Union(leaves, Circle(p, At(1f), 0.045f));
        var layers = new List<Layer>();
        layers.Add(new Layer(Union(stem, leaves) - 0.03f, Ink));
        layers.Add(new Layer(leaves, Leaf));
        layers.Add(new Layer(stem, LeafDark));
        return [.. layers];
    }

    /// <summary>A chunky seven-segment digit in ink, on a 2 : 3 picture.</summary>
    private static Layer[] PaintDigit(Vector2 p, int digit)
    {
        // Segments a..g: top, upper right, lower right, bottom, lower left, upper left, middle.
        int[] masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
        // Bit s lights segments[s], so the masks and the segment list must keep the same order.
        // For 2 the mask 0b1011011 lights bits 0, 1, 3, 4 and 6: top, upper right, bottom, lower
        // left and middle. The digit must be 0..9, which Paint checks beforehand.
        int mask = masks[digit];
        // Laid out for a height of 1.5: with the stroke's radius of 0.11 the digit spans y 0.11 to
        // 1.39 and x 0.15 to 0.85.
        float l = 0.26f, r = 0.74f, top = 0.22f, mid = 0.75f, bottom = 1.28f, w = 0.11f;
        (Vector2 A, Vector2 B)[] segments =
        [
            (new(l, top), new(r, top)),
            (new(r, top), new(r, mid)),
            (new(r, mid), new(r, bottom)),
            (new(l, bottom), new(r, bottom)),
            (new(l, mid), new(l, bottom)),
            (new(l, top), new(l, mid)),
            (new(l, mid), new(r, mid)),
        ];
        float d = float.MaxValue;
        for (int s = 0; s < 7; s++)
        {
            if ((mask & (1 << s)) != 0)
            {
                d = Union(d, Capsule(p, segments[s].A, segments[s].B, w));
            }
        }

        return [new Layer(d, Ink)];
    }

    /// <summary>The species' outline in ink at half strength: raptor, stegosaurus, T-rex, triceratops.</summary>
    private static Layer[] Silhouette(Vector2 p, int species)
    {
        float d;
        switch (species)
        {
            case 0:
                // Thin and long: a low head, a long straight tail, two long legs.
                d = Union(Ellipse(p, new Vector2(0.5f, 0.34f), new Vector2(0.17f, 0.08f)), Capsule(p, new Vector2(0.6f, 0.32f), new Vector2(0.97f, 0.26f), 0.03f));
                d = Union(d, Capsule(p, new Vector2(0.36f, 0.3f), new Vector2(0.22f, 0.2f), 0.035f));
                d = Union(d, Ellipse(p, new Vector2(0.17f, 0.2f), new Vector2(0.08f, 0.04f)));
                d = Union(d, Union(Capsule(p, new Vector2(0.48f, 0.38f), new Vector2(0.44f, 0.6f), 0.025f), Capsule(p, new Vector2(0.55f, 0.38f), new Vector2(0.58f, 0.6f), 0.025f)));
                break;
            case 1:
                // A high arched back with plates, the spiked tail low, a small head.
                d = Ellipse(p, new Vector2(0.48f, 0.38f), new Vector2(0.25f, 0.14f));
                for (int i = 0; i < 5; i++)
                {
                    float x = 0.32f + (i * 0.08f);
                    // Five plates whose bases touch, the middle one the tallest: the tips are at y
                    // 0.19, 0.16, 0.13, 0.16 and 0.19.
                    d = Union(d, Triangle(p, new Vector2(x - 0.04f, 0.3f), new Vector2(x + 0.04f, 0.3f), new Vector2(x, 0.13f + (MathF.Abs(i - 2) * 0.03f))));
                }

                d = Union(d, Capsule(p, new Vector2(0.7f, 0.42f), new Vector2(0.95f, 0.38f), 0.035f));
                d = Union(d, Capsule(p, new Vector2(0.26f, 0.42f), new Vector2(0.1f, 0.46f), 0.035f));
                d = Union(d, Union(Capsule(p, new Vector2(0.34f, 0.45f), new Vector2(0.34f, 0.6f), 0.035f), Capsule(p, new Vector2(0.62f, 0.45f), new Vector2(0.62f, 0.6f), 0.035f)));
                break;
            case 2:
                // A huge head on a short neck, thick legs, a thick tail.
                d = Ellipse(p, new Vector2(0.5f, 0.36f), new Vector2(0.2f, 0.12f));
                d = Union(d, Box(p, new Vector2(0.22f, 0.22f), new Vector2(0.13f, 0.08f), 0.04f));
                d = Union(d, Capsule(p, new Vector2(0.65f, 0.34f), new Vector2(0.95f, 0.4f), 0.045f));
                d = Union(d, Union(Capsule(p, new Vector2(0.45f, 0.4f), new Vector2(0.42f, 0.6f), 0.045f), Capsule(p, new Vector2(0.56f, 0.4f), new Vector2(0.58f, 0.6f), 0.045f)));
                break;
            default:
                // A barrel body on pillar legs, the wide frill and horns.
                d = Ellipse(p, new Vector2(0.52f, 0.38f), new Vector2(0.24f, 0.13f));
                d = Union(d, Circle(p, new Vector2(0.26f, 0.28f), 0.12f));
                d = Union(d, Ellipse(p, new Vector2(0.16f, 0.38f), new Vector2(0.09f, 0.06f)));
                d = Union(d, Triangle(p, new Vector2(0.12f, 0.3f), new Vector2(0.2f, 0.3f), new Vector2(0.02f, 0.2f)));
                d = Union(d, Capsule(p, new Vector2(0.74f, 0.38f), new Vector2(0.92f, 0.42f), 0.03f));
                d = Union(d, Union(Capsule(p, new Vector2(0.38f, 0.44f), new Vector2(0.38f, 0.6f), 0.04f), Capsule(p, new Vector2(0.64f, 0.44f), new Vector2(0.64f, 0.6f), 0.04f)));
                break;
        }

        // All parts are joined into one distance before colouring. As separate half-transparent
        // layers they would show darker where they overlap.
        return [new Layer(d, new Color(Ink.R, Ink.G, Ink.B, 0.55f))];
    }

    private static Layer[] PaintEmpty(Vector2 p)
    {
        float badge = Circle(p, new Vector2(0.5f), 0.42f);
        // An exclamation mark: the stroke ends at y 0.63 and the dot starts at 0.665, a gap of
        // only about two pixels at 64, so thickening either one soon closes it.
        float mark = Union(Capsule(p, new Vector2(0.5f, 0.26f), new Vector2(0.5f, 0.56f), 0.07f), Circle(p, new Vector2(0.5f, 0.74f), 0.075f));
        return [new Layer(badge - 0.05f, Ink), new Layer(badge, Coral), new Layer(mark, Color.White)];
    }

    private static Layer[] PaintBack(Vector2 p)
    {
        float shaft = Capsule(p, new Vector2(0.4f, 0.5f), new Vector2(0.8f, 0.5f), 0.08f);
        // The arrow points left. Subtracting 0.03 grows the head on all sides with its corners
        // still sharp, and the shaft begins inside it so that no seam shows.
        float head = Triangle(p, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(0.16f, 0.5f)) - 0.03f;
        return Outlined(Union(shaft, head), Coral, 0.045f);
    }

    private static Layer[] PaintBolt(Vector2 p)
    {
        // The second triangle is the first turned half way round the picture's centre, and the two
        // overlap there to form the zigzag. Change a corner in one and its partner, 1 - x and 1 -
        // y, must follow.
        float bolt = Union(Triangle(p, new Vector2(0.6f, 0.06f), new Vector2(0.24f, 0.56f), new Vector2(0.56f, 0.52f)),
            Triangle(p, new Vector2(0.44f, 0.48f), new Vector2(0.76f, 0.44f), new Vector2(0.4f, 0.94f))) - 0.02f;
        return Outlined(bolt, Yellow, 0.05f);
    }

    private static Layer[] PaintLeaf(Vector2 p)
    {
        // A chunky green cross with a shine: vitality, health.
        var c = new Vector2(0.5f);
        // The same bar upright and lying, joined before outlining so that no ink crosses the
        // middle.
        float cross = Union(Box(p, c, new Vector2(0.14f, 0.36f), 0.07f), Box(p, c, new Vector2(0.36f, 0.14f), 0.07f));
        float shine = Box(p, new Vector2(0.44f, 0.3f), new Vector2(0.03f, 0.09f), 0.03f);
        var layers = new List<Layer>(Outlined(cross, Leaf, 0.05f));
        layers.Add(new Layer(shine, new Color(1f, 1f, 1f, 0.7f)));
        return [.. layers];
    }

    private static Layer[] PaintHeart(Vector2 p)
    {
        // Two circles make the lobes, and the triangle's top corners at y 0.46 lie close to the
        // circles' outer edges, so the sides run on without a clear step. Moving the lobes means
        // moving those corners too.
        float heart = Union(Union(Circle(p, new Vector2(0.34f, 0.38f), 0.2f), Circle(p, new Vector2(0.66f, 0.38f), 0.2f)),
            Triangle(p, new Vector2(0.15f, 0.46f), new Vector2(0.85f, 0.46f), new Vector2(0.5f, 0.88f)));
        var layers = new List<Layer>(Outlined(heart, Coral, 0.05f));
        layers.Add(new Layer(Ellipse(p, new Vector2(0.32f, 0.33f), new Vector2(0.07f, 0.05f)), new Color(1f, 1f, 1f, 0.7f)));
        return [.. layers];
    }
}
