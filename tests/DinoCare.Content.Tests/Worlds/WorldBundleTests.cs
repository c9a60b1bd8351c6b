/*
 * Tests the world templates as they come out of the built bundle file, and checks that this file
 * matches a fresh build byte for byte. Most tests make their own headless host, let Instantiate
 * read a template through Open and bring it to life there, then look up parts by path and step the
 * host when something has to move. The walkable areas are judged by Clearance, a signed distance
 * to the outline. The built content is shared by the tests as a class fixture, while hosts and
 * bundle stores are made anew.
 */
using System.Numerics;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Effects;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Tests.Worlds;

public sealed class WorldBundleTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// Steps per second: a duration in seconds times this gives the number of host steps to run.
    /// </summary>
    private const float Seconds = 60f;

    [Fact]
    public void The_bundle_holds_every_world_template_and_each_instantiates_headless()
    {
        using var host = new HeadlessHost();
        var bundle = Open(host);
        foreach (var name in WorldNames.Templates)
        {
            var template = bundle.Load<SceneObject>(name);
            Assert.True(template != null, name);
            var world = SceneObject.Instantiate(template, null, host.Runtime);
            // The instance has to come through one step before it is judged, so a template that
            // breaks on its first update fails here too.
            host.Step();
            Assert.True(world.ActiveInHierarchy, name);
        }
    }

    [Fact]
    public void The_gate_opens_its_two_leaves_through_Level_Door_Ani()
    {
        using var host = new HeadlessHost();
        var world = Instantiate(host, WorldNames.Door);
        var ani = world.Transform.Find(WorldNames.DoorAnimatorPath);
        Assert.NotNull(ani);
        var machine = ani.SceneObject.GetComponent<AnimationStateMachine>();
        Assert.NotNull(machine);
        Assert.True(machine.HasParameter(WorldNames.DoorOpen));
        Assert.Contains(machine.States, s => s.Name == WorldNames.DoorOpen);
        var left = ani.Find("LeafLeft")!;
        var right = ani.Find("LeafRight")!;
        host.Step(5);
        // Vector3 is a value type, so this keeps the closed direction while the leaf itself turns.
        // It is read after a few steps, once the machine has had time to apply its closed pose.
        var closedLeft = left.Forward;

        machine.SetBool(WorldNames.DoorOpen, true);
        Assert.True(machine.Play(WorldNames.DoorOpen));
        // The cast drops a part step; the ten extra steps cover that and let the swing finish
        // before the angle is measured.
        host.Step((int)(GateWorld.OpenSeconds * Seconds) + 10);

        Assert.Equal(WorldNames.DoorOpen, machine.CurrentStateName);
        // The angle between two directions is the arc cosine of their dot product: 1 gives 0
        // degrees, 0 gives 90. Rounding can push the product slightly past 1, where Acos returns
        // NaN, hence the clamp. The result has no sign, so the way the leaves swing is checked
        // separately below.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(closedLeft, left.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, GateWorld.OpenAngle - 2f, GateWorld.OpenAngle + 2f);

        // Both leaves swing away from the camera, into the park (towards -z).
        Assert.True(left.TransformPoint(new Vector3(1f, 0f, 0f)).Z < -0.5f);
        // The right leaf is sampled along its local -x, mirroring the left one's +x.
        Assert.True(right.TransformPoint(new Vector3(-1f, 0f, 0f)).Z < -0.5f);
    }

    [Fact]
    public void The_park_walkable_area_covers_all_48_points_with_room_for_the_largest_dinosaur()
    {
        using var host = new HeadlessHost();
        var world = Instantiate(host, WorldNames.Hud);
        // The park points are used below as world coordinates, so the world's root has to stay at
        // the origin.
        Assert.Equal(Vector3.Zero, world.Transform.LocalPosition);
        var area = world.Transform.Find(WorldNames.ParkWalkable)!.SceneObject.GetComponent<NavArea>();
        Assert.NotNull(area);
        // The fixed count keeps the loop below from passing on an empty or shortened list.
        Assert.Equal(48, ParkPoints.Hud.Count);
        foreach (var point in ParkPoints.Hud)
        {
            Assert.True(Clearance(area, point) >= 1.5f, $"{point} lies too close to the edge of the park's walkable area.");
        }

        // The come line lies inside too: a dinosaur called to the front stops on it.
        Assert.True(Clearance(area, new Vector3(60f, 0f, ParkPoints.ComeLineZ)) >= 1f);
        Assert.True(Clearance(area, new Vector3(150f, 0f, ParkPoints.ComeLineZ)) >= 1f);
    }

    [Fact]
    public void The_nursery_pen_covers_its_7_points_and_both_entry_spots()
    {
        using var host = new HeadlessHost();
        var world = Instantiate(host, WorldNames.Nursery);
        var area = world.Transform.Find(WorldNames.NurseryWalkable)!.SceneObject.GetComponent<NavArea>();
        Assert.NotNull(area);
        Assert.Equal(7, ParkPoints.Nursery.Count);

        // The nursery dinosaur is three times as large: radius 0.55 x 3.
        foreach (var point in ParkPoints.Nursery.Append(new Vector3(125f, 0f, 8f)).Append(new Vector3(119.2f, 0f, 14f)))
        {
            // The body radius is 0.55 x 3 = 1.65, so a clearance of 2 leaves 0.35 to spare.
            Assert.True(Clearance(area, point) >= 2f, $"{point} lies too close to the pen's edge.");
        }

        Assert.NotNull(world.Transform.Find("Pen/FenceBack"));
    }

    [Fact]
    public void The_lab_machine_has_its_turntable_three_anchors_a_step_apart_stand_dome_strand_and_particles()
    {
        using var host = new HeadlessHost();
        var world = Instantiate(host, WorldNames.Dna);
        var turntable = world.Transform.Find(WorldNames.Turntable);
        Assert.NotNull(turntable);
        Assert.Equal(new Vector3(0f, 7.13f, -4.83f), turntable.LocalPosition);
        for (int gene = 0; gene < 3; gene++)
        {
            var anchor = turntable.Find(WorldNames.ArmAnchors[gene]);
            Assert.NotNull(anchor);

            // Turning the turntable to gene x 60 degrees brings that gene's anchor to the front (+z, towards the camera).
            turntable.LocalRotation = Engine.Mathematics.MathUtil.FromEuler(0f, gene * 60f, 0f);
            // The difference of the two positions reflects the rotation just set. Gene 0 is tested
            // at 0 degrees, gene 1 at 60 and gene 2 at 120, and each time the anchor must lie
            // straight ahead: x near 0, z at about the arm radius.
            var offset = anchor.Position - turntable.Position;
            Assert.True(offset.Z > LabWorld.ArmRadius - 0.01f && MathF.Abs(offset.X) < 0.01f, $"anchor {gene} at {offset}");
        }

        Assert.NotNull(world.Transform.Find(WorldNames.DisplayStand + "/" + WorldNames.TouchController));
        Assert.NotNull(world.Transform.Find(WorldNames.GlassDome));
        Assert.NotNull(world.Transform.Find(WorldNames.GeneStrand));
        var emitter = world.Transform.Find(WorldNames.Particles)!.SceneObject.GetComponent<ParticleEmitter>();
        Assert.NotNull(emitter);
        // Gives the emitter one second to run; the lower bound of 10 then shows that particles
        // really appear, the upper that the cap holds.
        host.Step(60);
        Assert.InRange(emitter.AliveCount, 10, emitter.MaxParticles);

        // The machine controller on the world object is bound to these parts, read back from the bundle.
        var dna = world.GetComponent<DinoCare.Game.DnaController>()!;
        // Same compares references, so a binding that pointed at another copy of the turntable
        // would fail even if it looked alike.
        Assert.Same(turntable, dna.turntable_bearing);
        Assert.Equal(WorldNames.ArmAnchors.Select(a => turntable.Find(a)!.SceneObject), dna.arm_nodes);
        // The two tuples are compared item by item, so their order must agree: stand, dome,
        // strand, particles.
        Assert.Equal(
            (world.Transform.Find(WorldNames.DisplayStand)!.SceneObject, world.Transform.Find(WorldNames.GlassDome)!.SceneObject, world.Transform.Find(WorldNames.GeneStrand)!.SceneObject, world.Transform.Find(WorldNames.Particles)!.SceneObject),
            (dna.dinosaur_node!, dna.glass!, dna.gene_strand!, dna.particle!));
        Assert.NotNull(world.Transform.Find(WorldNames.DisplayStand + "/" + WorldNames.TouchController)!.SceneObject.GetComponent<DinoCare.Game.TouchController>());
    }

    [Fact]
    public void The_arm_lowers_and_raises_its_gene_node_with_put_in_and_put_out()
    {
        using var host = new HeadlessHost();
        var arm = Instantiate(host, WorldNames.Arm);
        var machine = arm.GetComponent<AnimationStateMachine>();
        Assert.NotNull(machine);
        var node = arm.Transform.FindDeep(WorldNames.GeneNode);
        Assert.NotNull(node);
        var controller = arm.GetComponent<DinoCare.Game.ArmController>()!;
        Assert.Same(machine, controller.animator_arm);
        Assert.Same(node.SceneObject, controller.gene_node);
        host.Step(2);
        // The baseline for both moves: put-in must end Reach below it and put-out must come back
        // to it.
        float rest = node.Position.Y;
        foreach (var name in new[] { WorldNames.PutIn, WorldNames.PutOut })
        {
            Assert.True(machine.HasParameter(name));
            Assert.Contains(machine.States, s => s.Name == name);
        }

        machine.SetBool(WorldNames.PutIn, true);
        machine.Play(WorldNames.PutIn);
        host.Step();
        // Read one step after Play, so that the state information is that of the put-in state and
        // its length can be compared with MoveSeconds.
        Assert.Equal(LabMachines.MoveSeconds, machine.GetCurrentStateInfo(0).Length, 3);
        host.Step((int)(LabMachines.MoveSeconds * Seconds) + 5);
        Assert.Equal(rest - LabMachines.Reach, node.Position.Y, 2);

        // PutIn is still true at this point, so the state check below also shows that it does not
        // pull the machine back.
        machine.SetBool(WorldNames.PutOut, true);
        machine.Play(WorldNames.PutOut);
        host.Step((int)(LabMachines.MoveSeconds * Seconds) + 5);
        Assert.Equal(WorldNames.PutOut, machine.CurrentStateName);
        Assert.Equal(rest, node.Position.Y, 2);
    }

    [Fact]
    public void The_gene_sample_has_three_looks_of_which_only_the_first_shows()
    {
        using var host = new HeadlessHost();
        var gene = Instantiate(host, WorldNames.Gene);
        for (int i = 0; i < 3; i++)
        {
            var look = gene.Transform.Find(WorldNames.GeneLooks[i]);
            Assert.NotNull(look);
            Assert.Equal(i == 0, look.SceneObject.ActiveSelf);
        }

        var controller = gene.GetComponent<DinoCare.Game.GeneController>()!;
        // Compared in sequence: the controller's list must hold the looks in the order of
        // GeneLooks, not merely the same set.
        Assert.Equal(WorldNames.GeneLooks.Select(n => gene.Transform.Find(n)!.SceneObject), controller.genes);
        Assert.Same(controller, gene.GetComponent<DinoCare.Game.SVTouchDelegate>()!.touchBehavior);
        Assert.Equal(Engine.Physics.Layers.Component, gene.Layer);
    }

    [Fact]
    public void The_viewer_has_a_turntable_stand_with_a_TouchController()
    {
        using var host = new HeadlessHost();
        var tools = Instantiate(host, WorldNames.Tools);
        var touch = tools.Transform.Find("Stand/" + WorldNames.TouchController);
        Assert.NotNull(touch);
        Assert.Equal(ToolsWorld.StandHeight, touch.Position.Y, 3);
    }

    [Fact]
    public void Building_the_world_bundle_twice_gives_the_same_bytes_as_the_built_file()
    {
        // The first comparison shows that a build is repeatable, the second that the file in the
        // built content came from the same input. Anything that varies between builds, such as an
        // unstable order, would fail here.
        var first = WorldBundles.Build();
        Assert.Equal(first, WorldBundles.Build());
        Assert.Equal(first, built.Read(WorldNames.Bundle));
    }

    /// <summary>The distance from <paramref name="point"/> to the nearest edge of the area's outline, negative outside.</summary>
    private static float Clearance(NavArea area, Vector3 point)
    {
        // Takes the outline into world space, then drops the height: from here on Y of a
        // two-dimensional point is world z.
        var outline = area.Points.Select(p => Vector3.Transform(p, area.Transform.LocalToWorldMatrix)).Select(p => new Vector2(p.X, p.Z)).ToArray();
        var q = new Vector2(point.X, point.Z);
        bool inside = false;
        float nearest = float.MaxValue;
        // j trails i by one and starts at the last point, so the edge that closes the outline is
        // included. An outline without points skips the loop and returns -float.MaxValue, which
        // fails any minimum.
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var b = outline[i];
            // Even-odd test with a ray towards +x: each edge crossed to the right of q flips the
            // answer. Using > on both ends counts a shared corner once and rules out level edges,
            // so the division never meets a zero. In a square from (0, 0) to (4, 4), q = (1, 2)
            // crosses only the edge at x = 4 and is inside.
            if ((b.Y > q.Y) != (a.Y > q.Y) && q.X < ((a.X - b.X) * (q.Y - b.Y) / (a.Y - b.Y)) + b.X)
            {
                inside = !inside;
            }

            var ab = b - a;
            // Projects q onto the edge and clamps to its ends, so beyond a corner the distance is
            // to the corner. In the square above, the edge at x = 0 gives the nearest distance, 1.
            // Neighbouring points must differ, as an edge of no length yields NaN.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(q, a + (ab * t)));
        }

        return inside ? nearest : -nearest;
    }

    private AssetBundle Open(HeadlessHost host)
    {
        // Every call makes a new store tied to the given host's main thread, so nothing loaded is
        // carried over from another test's host.
        var bundle = new AssetBundleStore(built.Folder, host.Runtime.MainThread, null).Open(WorldNames.Bundle);
        Assert.NotNull(bundle);
        return bundle;
    }

    /// <summary>
    /// Starts from the bundle file, not from templates in memory, so component bindings are tested
    /// after having been written and read back.
    /// </summary>
    private SceneObject Instantiate(HeadlessHost host, string name)
    {
        var template = Open(host).Load<SceneObject>(name);
        Assert.NotNull(template);
        return SceneObject.Instantiate(template, null, host.Runtime);
    }
}
