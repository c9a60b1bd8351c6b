/*
 * Writes the Dino fixture to .glb bytes, reads it back and checks what survives: the node tree,
 * meshes, materials, images and animation clips. Most tests compare the read model with the
 * fixture's known values, one compares the bytes of repeated writes, and one turns the model into
 * a template, instantiates it in a headless host and plays its clips. The rest check refusals:
 * damaged bytes by the reader, and a clip for an unknown node by the writer. The expected numbers
 * come from ModelFixtures, so a change there must be matched here.
 */
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Models;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Models;

public sealed class GlbRoundTripTests
{
    private const float Eps = 1e-4f;

    // A 1×1 RGBA PNG.
    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==";

    [Fact]
    public void Hierarchy_meshes_and_materials_survive_a_write_and_a_read()
    {
        var source = ModelFixtures.Dino();
        var model = GlbReader.Read(GlbWriter.Write(source));

        // Read is given no name here, so "Dino" has to come out of the bytes.
        Assert.Equal("Dino", model.Name);
        var body = Assert.Single(model.Roots);
        Assert.Equal("Body", body.Name);
        Assert.Equal(["Neck", "Tail"], body.Children.Select(c => c.Name));
        Assert.Equal("Head", Assert.Single(body.Children[0].Children).Name);
        AssertNear(new Vector3(0, 1, 0), body.LocalPosition);
        AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), model.FindNode("Body/Neck")!.LocalRotation);
        AssertNear(new Vector3(1, 1, 1.5f), model.FindNode("Body/Tail")!.LocalScale);
        Assert.Null(model.FindNode("Body/Tail")!.Mesh);

        var bodyPart = Assert.Single(body.Mesh!.Primitives);
        var sourcePart = source.Roots[0].Mesh!.Primitives[0];
        // A box has four vertices for each of its six faces, since corners are not shared between
        // faces with different normals.
        Assert.Equal(24, bodyPart.Mesh.Positions.Length);
        Assert.Equal(sourcePart.Mesh.Indices, bodyPart.Mesh.Indices);
        Assert.Equal(sourcePart.Mesh.Normals, bodyPart.Mesh.Normals);
        Assert.Equal(sourcePart.Mesh.Uvs, bodyPart.Mesh.Uvs);
        // The fixture gives all the box's vertices this colour, so any index would do. A quarter
        // is not a multiple of 1/255: colours rounded to bytes would come back as 64/255, about
        // 0.251, and fail.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), bodyPart.Mesh.Colors![7]);

        var head = model.FindNode("Body/Neck/Head")!.Mesh!;
        // The head has two primitives in a fixed order, the sphere and then the eye box, and they
        // must not be merged or swapped.
        Assert.Equal([source.Meshes[1].Primitives[0].Mesh.Positions.Length, 24], head.Primitives.Select(p => p.Mesh.Positions.Length));
        Assert.Null(head.Primitives[1].Mesh.Colors);

        Assert.Equal(["Skin", "Eye"], model.Materials.Select(m => m.Name));
        // Same rather than Equal: primitives must refer to the model's own material objects, so
        // that a change to a material reaches the parts that use it.
        Assert.Same(model.Materials[0], bodyPart.Material);
        Assert.Same(model.Materials[1], head.Primitives[1].Material);
        Assert.Equal(new Color(0.2f, 0.6f, 0.1f), model.Materials[0].BaseColor);
        Assert.Equal(new Color(0.05f, 0.1f, 0f), model.Materials[0].Emission);
        Assert.Equal(new Color(1f, 1f, 0f, 0.5f), model.Materials[1].BaseColor);
    }

    [Fact]
    public void Clips_keep_names_lengths_wrap_modes_and_keys()
    {
        var model = GlbReader.Read(GlbWriter.Write(ModelFixtures.Dino()));

        Assert.Equal(["Nod", "Walk"], model.Clips.Select(c => c.Name));
        var nod = model.FindClip("Nod")!;
        var walk = model.FindClip("Walk")!;
        // Nod is built without a length, so it takes the time of its latest key: the neck's at 1
        // s, not the head's at 0.5 s.
        Assert.Equal((1f, WrapMode.Once), (nod.Length, nod.WrapMode));
        // Walk's keys end at 1.5 s, so a length of 2 s survives only if the file stores it apart
        // from the keys.
        Assert.Equal((2f, WrapMode.Loop), (walk.Length, walk.WrapMode));
        Assert.Equal(KeyInterpolation.Step, nod.FindCurve("Body/Neck/Head")!.Translation!.Interpolation);
        Assert.Equal(KeyInterpolation.Linear, nod.FindCurve("Body/Neck")!.Rotation!.Interpolation);
        Assert.Null(nod.FindCurve("Body/Neck")!.Translation);
    }

    /// <summary>
    /// The channel letter picks the track: R is an angle in degrees about X, T the Y of a
    /// translation, S a uniform scale. Sampling past the last key holds it, so Nod at 3 s still
    /// gives 90. Walk's body rises from 1 to 1.2 by 0.75 s and is back at 1.5 s, so 0.375 s and
    /// 1.125 s are both halfway, at 1.1.
    /// </summary>
    [Theory]
    // Linear rotation: halfway is an eighth turn.
    [InlineData("Nod", "Body/Neck", 0.5f, 'R', 45f)]
    [InlineData("Nod", "Body/Neck", 1f, 'R', 90f)]
    [InlineData("Nod", "Body/Neck", 3f, 'R', 90f)]
    // Step translation: holds the first key until the second.
    [InlineData("Nod", "Body/Neck/Head", 0.49f, 'T', 0.4f)]
    [InlineData("Nod", "Body/Neck/Head", 0.5f, 'T', 0.6f)]
    [InlineData("Nod", "Body/Neck/Head", 0.9f, 'T', 0.6f)]
    // Linear translation and scale.
    [InlineData("Walk", "Body", 0.375f, 'T', 1.1f)]
    [InlineData("Walk", "Body", 1.125f, 'T', 1.1f)]
    [InlineData("Walk", "Body/Tail", 0.75f, 'S', 1.5f)]
    public void Read_clips_sample_to_the_expected_values(string clip, string path, float time, char channel, float expected)
    {
        var model = GlbReader.Read(GlbWriter.Write(ModelFixtures.Dino()));
        var curve = model.FindClip(clip)!.FindCurve(path)!;
        switch (channel)
        {
            case 'R':
                AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitX, expected * MathF.PI / 180f), curve.Rotation!.Sample(time));
                break;
            case 'T':
                Assert.Equal(expected, curve.Translation!.Sample(time).Y, 4);
                break;
            default:
                AssertNear(new Vector3(expected), curve.Scale!.Sample(time));
                break;
        }
    }

    [Fact]
    public void Writing_is_deterministic_and_rewriting_a_read_model_gives_the_same_bytes()
    {
        var first = GlbWriter.Write(ModelFixtures.Dino());
        var second = GlbWriter.Write(ModelFixtures.Dino());
        Assert.Equal(first, second);
        // Byte equality after a read means that the reader keeps everything the writer emits, in
        // the same order and without rounding. The stream overload is held to the same result.
        Assert.Equal(first, GlbWriter.Write(GlbReader.Read(first)));
        using var stream = new MemoryStream(first);
        Assert.Equal(first, GlbWriter.Write(GlbReader.Read(stream)));
    }

    [Fact]
    public void The_template_plays_the_model_clips_on_its_node_objects()
    {
        using var host = new HeadlessHost(0.125f);
        var model = GlbReader.Read(GlbWriter.Write(ModelFixtures.Dino()));
        var template = model.CreateTemplate();
        Assert.True(template.IsTemplate);
        // One renderer per primitive: one for the body, two for the head, none for the neck or
        // tail.
        Assert.Equal(3, template.GetComponentsInChildren<MeshRenderer>().Count);

        var dino = SceneObject.Instantiate(template, null, host.Runtime);
        var player = dino.GetComponent<ClipPlayer>()!;
        Assert.Equal(["Nod", "Walk"], player.Clips.Select(c => c.Name));
        Assert.Equal(1f, player["Nod"].Length);
        Assert.Equal(2, dino.Transform.Find("Body/Neck/Head")!.SceneObject.GetComponents<MeshRenderer>().Count);

        player.Play("Nod");
        // Four steps of 0.125 s bring Nod to 0.5 s: the neck is halfway through its quarter turn,
        // and the head's step key has just taken effect.
        host.Step(4);
        var neck = dino.Transform.Find("Body/Neck")!;
        // The neck rests at 0.5 rad about Y, yet the expected value is a pure X rotation: a clip's
        // key replaces the rest rotation and is not combined with it.
        AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f), neck.LocalRotation);
        AssertNear(new Vector3(0, 0.6f, 0.2f), neck.Find("Head")!.LocalPosition);

        player.Play("Walk");
        host.Step(9); // 1.125 s into the walk
        AssertNear(new Vector3(0, 1.1f, 0), dino.Transform.Find("Body")!.LocalPosition);
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(100)]
    public void Damaged_or_foreign_bytes_fail_with_a_model_error(int keep)
    {
        var glb = GlbWriter.Write(ModelFixtures.Dino());
        // Zero stands for bytes that were never a model. The other cases cut a sound file short:
        // 12 leaves only the header, and 100 ends within the data that follows it.
        var damaged = keep == 0 ? "not a model at all"u8.ToArray() : glb[..Math.Min(keep, glb.Length)];
        Assert.Throws<ModelFormatException>(() => GlbReader.Read(damaged, "Broken"));
    }

    [Fact]
    public void A_clip_that_animates_a_node_the_model_lacks_is_refused_by_the_writer()
    {
        var asset = ModelFixtures.Dino();
        // The fixture has no Wing under Body. The message must contain the path, so that whoever
        // made the clip can find the wrong curve.
        asset.Clips.Add(new AnimationClip("Lost", [new NodeCurve("Body/Wing", translation: new Vector3Track([0f], [Vector3.One]))]));
        var e = Assert.Throws<ArgumentException>(() => GlbWriter.Write(asset));
        Assert.Contains("Body/Wing", e.Message);
    }

    [Fact]
    public void Images_are_kept_encoded_and_decoded_by_the_default_or_the_given_decoder()
    {
        var asset = ModelFixtures.Dino();
        var png = Convert.FromBase64String(OnePixelPng);
        asset.Materials[0].Image = png;
        var glb = GlbWriter.Write(asset);

        var decoded = GlbReader.Read(glb).Materials[0].Texture;
        Assert.NotNull(decoded);
        Assert.Equal((1, 1), (decoded.Width, decoded.Height));
        // A decoder may return null; the material is then left without a texture and the read
        // still succeeds.
        Assert.Null(GlbReader.Read(glb, decodeImage: static (_, _) => null).Materials[0].Texture);

        var names = new List<string>();
        var model = GlbReader.Read(glb, "Dino", (bytes, name) =>
        {
            names.Add(name);
            Assert.Equal(png, bytes);
            return new Texture2D(1, 1);
        });
        Assert.Equal(png, model.Materials[0].Image);
        Assert.NotNull(model.Materials[0].Material.Texture);
        Assert.Null(model.Materials[1].Image);
        // Only Skin has an image. Its decoder call gets the model and material names joined by a
        // slash, and comes once although two primitives use that material.
        Assert.Equal(["Dino/Skin"], names);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The dot is the cosine of half the angle between them, so a tolerance of 1e-4 allows
    /// about 1.6 degrees. A result that is not of unit length fails as well.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < Eps, $"expected {expected}, got {actual}");
}
