/*
 * Checks the engine scenes in three ways: as files in the built content, as JSON that survives a
 * round trip, and as camera setups whose geometry fits the park and the gate. The content is built
 * once by the class fixture and read through a resource store opened on its folder. Tests that
 * need a live scene register its description with a headless host, load it by name and step a
 * frame before they look at the camera.
 */
using System.Numerics;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Tests.Worlds;

public sealed class EngineSceneTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    [Theory]
    [InlineData("door")]
    [InlineData("hud")]
    [InlineData("dna")]
    [InlineData("nursery")]
    [InlineData("tools")]
    public void Each_place_has_a_scene_file_that_registers_and_loads_as_an_engine_scene(string name)
    {
        var store = new BuiltInResources(Path.Combine(built.Folder, BuiltInResources.FolderName));
        var text = store.Load<TextAsset>(ResourceCategory.Scene, name);
        Assert.NotNull(text);
        var scene = SceneFile.Read(text.Bytes);
        // The name inside the file must equal the name it is stored under, since the scene is
        // registered by the one and loaded by the other.
        Assert.Equal(name, scene.Description.Name);

        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(scene.Description);
        Assert.True(host.Runtime.Scenes.Load(name));
        host.Step();
        Assert.Equal(scene.Description.CameraPosition, host.Runtime.Roots.Single(r => r.Name == "Main Camera").Transform.Position);
    }

    [Fact]
    public void A_scene_file_reads_back_as_written()
    {
        foreach (var scene in EngineScenes.All)
        {
            var read = SceneFile.Read(scene.ToJson());
            // The machine name and the swing must match exactly, while the single numbers below
            // are compared to four decimals.
            Assert.Equal(scene.CameraMachine, read.CameraMachine);
            Assert.Equal(scene.CameraSwing, read.CameraSwing);
            Assert.Equal(scene.Description.CameraTarget.X, read.Description.CameraTarget.X, 4);
            Assert.Equal(scene.Description.FieldOfView, read.Description.FieldOfView, 4);
            Assert.Equal(scene.Description.SkyColor.G, read.Description.SkyColor.G, 4);
        }

        // A position with one number instead of a full vector must be rejected, not filled up.
        Assert.Throws<InvalidDataException>(() => SceneFile.Read("{\"camera_position\": [1]}"u8));
    }

    [Fact]
    public void The_park_camera_looks_at_the_herd_from_in_front_of_the_lines()
    {
        var hud = EngineScenes.All.Single(s => s.Description.Name == EngineScenes.Hud);
        var d = hud.Description;
        // The camera looks towards smaller z, so the order from front to back is camera, look
        // line, come line, target.
        Assert.True(d.CameraPosition.Z > ParkPoints.LookLineZ, "The camera stands in front of the line z = -35.");
        Assert.True(d.CameraTarget.Z < ParkPoints.ComeLineZ, "It looks back past the line z = -40 into the herd.");
        var herdMin = ParkPoints.Hud.Min(p => p.X);
        var herdMax = ParkPoints.Hud.Max(p => p.X);
        Assert.NotNull(hud.CameraSwing);
        Assert.InRange(d.CameraPosition.X, hud.CameraSwing.Value.X, hud.CameraSwing.Value.Y);
        // The swing's X and Y are its lower and upper limits along x, and both must lie strictly
        // inside the herd's width.
        Assert.True(hud.CameraSwing.Value.X > herdMin && hud.CameraSwing.Value.Y < herdMax);
    }

    [Fact]
    public void The_gate_camera_gets_a_camera_move_machine_that_glides_through_the_gate()
    {
        var store = new BuiltInResources(Path.Combine(built.Folder, BuiltInResources.FolderName));
        var door = EngineScenes.All.Single(s => s.Description.Name == EngineScenes.Door);
        var rig = store.Load<SceneObject>(door.CameraMachine!);
        Assert.NotNull(rig);
        var template = rig.GetComponent<AnimationStateMachine>();
        Assert.NotNull(template);
        Assert.Equal([WorldNames.CameraRest, WorldNames.CameraMove], template.Clips.Select(c => c.Name));

        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(door.Description);
        host.Runtime.Scenes.Load(EngineScenes.Door);
        host.Step();
        var camera = host.Runtime.Roots.Single(r => r.Name == "Main Camera");
        // The rig only serves as a template: its machine is copied onto the scene's own camera,
        // and the copy is what plays.
        var machine = template.CopyTo(camera);
        Assert.Same(machine, camera.GetComponent<AnimationStateMachine>());
        host.Step(2);
        // Two frames at rest must leave the camera where the scene put it; otherwise the machine
        // would shift the view before the move starts.
        Assert.Equal(door.Description.CameraPosition.Z, camera.Transform.Position.Z, 3);

        machine.SetBool(WorldNames.CameraMove, true);
        machine.Play(WorldNames.CameraMove);
        // Counts 60 frames per second plus 5 spare ones to get past the end: a move of 2 seconds
        // would take 125 steps.
        host.Step((int)(EngineScenes.CameraMoveSeconds * 60f) + 5);
        Assert.True(camera.Transform.Position.Z < -4f, "The camera ends beyond the gate.");
        // A dot product above 0.95 keeps the view within about 18 degrees of the negative z
        // direction.
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitZ) > 0.95f, "It still looks into the park.");
    }
}
