/*
 * Builds the sample mesh, texture and object tree that content tests store and load again, and
 * captures log lines for tests that expect errors. The static constructor runs before the first
 * use of a method here, so the Critter type is registered once a test has called one. Dino
 * combines values that are hard to store exactly with references inside the tree and to the given
 * assets.
 */
using System.Numerics;
using System.Text;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Engine.Tests.Content;

/// <summary>Small assets and templates shared by the content tests.</summary>
internal static class ContentFixtures
{
    static ContentFixtures()
    {
        ComponentRegistry.Register<Critter>();
    }

    /// <summary>
    /// The corners run counter-clockwise as seen from +Z, which is where the three unit Z vectors
    /// point.
    /// </summary>
    public static Mesh Triangle() =>
        new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2],
            [Color.Red, Color.Green, Color.Blue]) { Name = "tri" };

    public static Texture2D Checker(int size = 4)
    {
        var t = new Texture2D(size, size) { Smooth = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // White where x + y is even, so (0, 0) is white and (1, 0) is not. The other
                // colour falls on whole byte values, 51, 102, 153 and 204 of 255, so byte storage
                // loses nothing.
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.White : new Color(0.2f, 0.4f, 0.6f, 0.8f));
            }
        }

        return t;
    }

    /// <summary>
    /// "Dino" (layer 3, tag "dino") with Critter; child "Head" (inactive) with Critter and a MeshRenderer;
    /// grandchild "Jaw"; child "Tail". The root critter refers to all of them and to the given assets.
    /// </summary>
    public static SceneObject Dino(Mesh mesh, Material material, Texture2D texture, SceneObject? egg = null)
    {
        // The static constructor has already registered this type, so Register must accept it more
        // than once.
        ComponentRegistry.Register<Critter>();
        var root = SceneObject.CreateTemplate("Dino");
        root.Layer = 3;
        root.Tag = "dino";
        root.Transform.SetLocalPositionAndRotation(new Vector3(1.5f, 0f, -2.25f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f));
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var head = SceneObject.CreateChild("Head", root.Transform);
        head.SetActive(false);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        var jaw = SceneObject.CreateChild("Jaw", head.Transform);
        var tail = SceneObject.CreateChild("Tail", root.Transform);

        var c = root.AddComponent<Critter>();
        var headCritter = head.AddComponent<Critter>();
        headCritter.Enabled = false;
        var renderer = head.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;

        c.Age = 7;
        c.Small = 200;
        // Below the range of a 32-bit integer. The ulong after it is beyond 2^53, so a detour
        // through a double would not keep such values exact.
        c.Big = -9_000_000_000L;
        c.Huge = ulong.MaxValue;
        c.Speed = 0.1f;
        c.Weight = 1.0 / 3.0;
        // The quotes need escaping in JSON, and the Chinese characters take several bytes each in
        // UTF-8.
        c.Nickname = "Rex \"the\" 小恐龙";
        c.Tame = true;
        c.Mood = Mood.Sleepy;
        c.Needs = Needs.Food | Needs.Play;
        c.Size2 = new Vector2(0.5f, 2f);
        c.Home = new Vector3(10f, 0f, -3.75f);
        c.Tint4 = new Vector4(1f, 2f, 3f, 4f);
        c.Facing = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        c.Skin = new Color(0.25f, 0.5f, 0.75f, 1f);
        c.Counts = [1, -2, 3];
        // JSON has no number form for NaN and the infinities, and -0 equals 0 in a comparison
        // although its bits differ.
        c.Samples = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, 1f / 3f, -0f];
        c.Words = ["a", "", "b"];
        c.Path = [Vector3.One, Vector3.UnitY];
        c.Head = head;
        c.Tail = tail.Transform;
        // Together with headCritter.Friend below this closes a loop between the two components, so
        // code that follows references must not simply recurse.
        c.Friend = headCritter;
        c.Pack = [headCritter, c];
        c.AnyPart = renderer;
        c.Body = mesh;
        c.Coat = material;
        c.Pattern = texture;
        c.EggTemplate = egg;
        c.Coats = [material, material];
        c.Ticks = 99;
        c.Scratch["x"] = 1;
        c.Secret = 42;
        c.Hidden = 5;
        c.Title = "boss";
        headCritter.Friend = c;
        headCritter.Head = jaw;
        return root;
    }

    public static string Text(byte[] utf8) => Encoding.UTF8.GetString(utf8);

    /// <summary>Runs <paramref name="action"/> with a memory log sink and returns the lines that mention <paramref name="marker"/>.</summary>
    public static IReadOnlyList<(LogLevel Level, string Message)> CaptureLog(string marker, Action action)
    {
        // The sink hears the whole shared log, including lines from tests that run in parallel,
        // hence the filter at the end.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            action();
        }
        finally
        {
            // Runs even if an assertion inside the action throws. The exception then goes on to
            // the test, and no lines are returned.
            Log.RemoveSink(sink);
        }

        // A snapshot in the order of the sink's entries. The match is case-sensitive.
        return [.. sink.Entries.Where(e => e.Message.Contains(marker, StringComparison.Ordinal)).Select(e => (e.Level, e.Message))];
    }
}
