/*
 * Checks that a tree saved by TemplateWriter and loaded by TemplateReader comes back with the same
 * values, references and bytes, and that the writer refuses trees it cannot describe.
 * ContentFixtures.Dino builds the tree from the mesh, material, texture and egg template held in
 * the fields. The file refers to these by their names in _assets, and the reader resolves the
 * names there, which is why the tests can expect the very same instances back. _host supplies the
 * runtime for objects that are live and not templates.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Content;

public sealed class TemplateRoundTripTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Mesh _mesh = ContentFixtures.Triangle();
    private readonly Texture2D _texture = ContentFixtures.Checker();
    private readonly Material _material;
    private readonly SceneObject _egg = SceneObject.CreateTemplate("Egg");
    private readonly AssetNames _assets = new();

    public TemplateRoundTripTests()
    {
        // Set here and not in a field initializer, because an initializer cannot use another
        // instance field such as _texture.
        _material = new Material { BaseColor = Color.Green, Texture = _texture };
        _assets.Add("tri", _mesh).Add("coat", _material).Add("checker", _texture).Add("egg", _egg);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_read_template_instantiates_to_the_same_tree_with_fields_and_references_into_the_copy()
    {
        var json = TemplateWriter.Write(ContentFixtures.Dino(_mesh, _material, _texture, _egg), _assets);
        var template = TemplateReader.Read(json, "dino", _assets);
        Assert.True(template.IsTemplate);

        var parent = new SceneObject("World", _host.Runtime);
        // The checks below look at this copy, so they cover both the read and the instantiation: a
        // reference left pointing at the template would fail Assert.Same.
        var copy = SceneObject.Instantiate(template, parent.Transform);

        // Tree: names, flags, layers, tags, local placement.
        Assert.Equal("Dino", copy.Name);
        Assert.Equal(3, copy.Layer);
        Assert.Equal("dino", copy.Tag);
        Assert.Equal(new Vector3(1.5f, 0f, -2.25f), copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f), copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);
        Assert.Equal(["Head", "Tail"], copy.Transform.Children.Select(t => t.SceneObject.Name));
        var head = copy.Transform.Find("Head")!.SceneObject;
        var jaw = copy.Transform.Find("Head/Jaw")!.SceneObject;
        var tail = copy.Transform.Find("Tail")!.SceneObject;
        Assert.False(head.ActiveSelf);
        Assert.True(tail.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0.5f), head.Transform.LocalPosition);

        // Components in order, with their enabled flags.
        var c = copy.GetComponent<Critter>()!;
        Assert.Equal([typeof(Critter), typeof(MeshRenderer)], head.Components.Select(x => x.GetType()));
        var hc = head.GetComponent<Critter>()!;
        var renderer = head.GetComponent<MeshRenderer>()!;
        Assert.False(hc.Enabled);
        Assert.True(c.Enabled);

        // Plain values.
        Assert.Equal(7, c.Age);
        Assert.Equal(200, c.Small);
        Assert.Equal(-9_000_000_000L, c.Big);
        // Neither this nor the value of Big fits an int, and ulong.MaxValue would lose its last
        // digits if it passed through a double.
        Assert.Equal(ulong.MaxValue, c.Huge);
        Assert.Equal(0.1f, c.Speed);
        Assert.Equal(1.0 / 3.0, c.Weight);
        Assert.Equal("Rex \"the\" 小恐龙", c.Nickname);
        Assert.True(c.Tame);
        Assert.Equal(Mood.Sleepy, c.Mood);
        Assert.Equal(Needs.Food | Needs.Play, c.Needs);
        Assert.Equal(new Vector2(0.5f, 2f), c.Size2);
        Assert.Equal(new Vector3(10f, 0f, -3.75f), c.Home);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), c.Tint4);
        Assert.Equal(Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), c.Facing);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), c.Skin);
        Assert.Equal([1, -2, 3], c.Counts!);
        Assert.Equal(["a", "", "b"], c.Words!);
        Assert.Equal([Vector3.One, Vector3.UnitY], c.Path!);
        // Secret reads the private field _secret, which is carried because it is marked
        // [TemplateField]; _hidden has no mark and is checked below.
        Assert.Equal(42, c.Secret);
        Assert.Equal("boss", c.Title);

        // Left out: runtime state, unsupported public types, private unmarked fields.
        Assert.Equal(0, c.Ticks);
        Assert.Empty(c.Scratch);
        Assert.Equal(0, c.Hidden);

        // References inside the template point into the copy; assets are the named instances.
        Assert.Same(head, c.Head);
        Assert.Same(tail.Transform, c.Tail);
        Assert.Same(hc, c.Friend);
        // The list holds its own owner, and Friend on the two critters points both ways, so
        // references must work in a cycle and towards objects that come later in the tree.
        Assert.Equal([hc, c], c.Pack!);
        Assert.Same(renderer, c.AnyPart);
        Assert.Same(c, hc.Friend);
        Assert.Same(jaw, hc.Head);
        Assert.Same(_mesh, c.Body);
        Assert.Same(_material, c.Coat);
        Assert.Same(_texture, c.Pattern);
        Assert.Same(_egg, c.EggTemplate);
        Assert.Equal([_material, _material], c.Coats!);
        Assert.Same(_mesh, renderer.Mesh);
        Assert.Same(_material, renderer.Material);
        Assert.False(renderer.CastShadows);
        Assert.Null(hc.Nickname);
    }

    [Fact]
    public void Floats_read_back_bit_for_bit_including_values_json_has_no_number_for()
    {
        var source = ContentFixtures.Dino(_mesh, _material, _texture, _egg);
        var read = TemplateReader.Read(TemplateWriter.Write(source, _assets), "dino", _assets);
        var expected = source.GetComponent<Critter>()!.Samples!;
        var actual = read.GetComponent<Critter>()!.Samples!;
        // Compares bit patterns because float equality treats 0 and -0 as equal, so a lost sign
        // would go unnoticed.
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), actual.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void The_writer_gives_the_same_bytes_for_the_same_tree_in_any_culture_and_after_a_read()
    {
        var first = TemplateWriter.Write(ContentFixtures.Dino(_mesh, _material, _texture, _egg), _assets);
        byte[] second;
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma must not leak into the file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Formatted by this culture, 0.1 would come out as "0,1" and the bytes would differ
            // from the first write.
            second = TemplateWriter.Write(ContentFixtures.Dino(_mesh, _material, _texture, _egg), _assets);
        }
        finally
        {
            // Restored even when the write throws, so later code on this flow does not run under
            // the German culture.
            CultureInfo.CurrentCulture = culture;
        }

        // Writing what was just read must give the same text, so the read may lose no value, order
        // or precision that the writer puts out.
        var reread = TemplateWriter.Write(TemplateReader.Read(first, "dino", _assets), _assets);
        Assert.Equal(MD5.HashData(first), MD5.HashData(second));
        Assert.Equal(ContentFixtures.Text(first), ContentFixtures.Text(reread));
        // Pins the short form of the float; widened to a double it would print as
        // 0.10000000149011612.
        Assert.Contains("\"Speed\": 0.1,", ContentFixtures.Text(first), StringComparison.Ordinal);
        Assert.DoesNotContain("\r", ContentFixtures.Text(first), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("unnamed asset")]
    [InlineData("unregistered type")]
    public void The_writer_refuses_what_a_reader_could_not_rebuild(string fault)
    {
        var root = SceneObject.CreateTemplate("Dino");
        var c = root.AddComponent<Critter>();
        switch (fault)
        {
            case "outside":
                // A live object that is neither in the Dino tree nor named in _assets, so a file
                // has no way to refer to it.
                c.Head = new SceneObject("Elsewhere", _host.Runtime);
                break;
            case "unnamed asset":
                // Made by the same call as _mesh, yet a new instance that was never added to
                // _assets, so it has no name to write.
                c.Body = ContentFixtures.Triangle();
                break;
            default:
                root.AddComponent<Unregistered>();
                break;
        }

        var e = Assert.Throws<InvalidOperationException>(() => TemplateWriter.Write(root, _assets));
        Assert.Contains("'Dino'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Has no [TemplateComponent] attribute, unlike Critter. TemplateLoadErrorTests also puts its
    /// full name into a file to show that the reader refuses it.
    /// </summary>
    public sealed class Unregistered : Component
    {
    }
}
