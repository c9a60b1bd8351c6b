/*
 * Drives the lab's DnaController through its steps and checks indices, poses, sounds, reported
 * events and visible parts. LabFixture builds the machine, RefreshStatus puts it into a step, and
 * the Move and Play calls answer through callbacks, some at once and some only after lab.Run has
 * passed enough frames. Each test calls RefreshStatus(0) before its moves, because that builds the
 * arms and clears both indices; starting indices are therefore set after it. Status 6 is the
 * success step, which shows the dinosaur and moves the camera.
 */
using System.Numerics;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.Net;

namespace DinoCare.Game.Tests.Entities.Lab;

/// <summary>The lab machine driven step by step as the lab screen drives it, at fixed frames.</summary>
public sealed class DnaMachineTests
{
    /// <summary>
    /// Left lowers the index and right raises it, within 0 to 3. At either end the answer and the
    /// event still come, but the sound does not: 3 and right stays 3 in silence.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0, false)]
    [InlineData(0, false, 1, true)]
    [InlineData(2, false, 3, true)]
    [InlineData(3, false, 3, false)]
    [InlineData(3, true, 2, true)]
    public void A_fossil_step_answers_at_once_clamped_and_reports_every_step(int start, bool isLeft, int expected, bool sound)
    {
        using var lab = new LabFixture();
        lab.Machine.RefreshStatus(0);
        // Set after the refresh, which would put it back to 0.
        lab.Machine.mCurrentFossilIndex = start;
        var answers = new List<int>();

        lab.Machine.MoveFossil(isLeft, answers.Add);

        // No frame has run since the move, so the answer must have come within the call itself.
        Assert.Equal([expected], answers);
        Assert.Equal(expected, lab.Machine.mCurrentFossilIndex);
        Assert.Equal(sound ? ["fossil_select"] : [], lab.Playing());
        Assert.Equal([DnaController.EVENT_FOSSIL_SWITCH], lab.Events);
    }

    /// <summary>
    /// Left raises the index here, the reverse of the fossils, and each arm is 60 degrees on. The
    /// last index is the number of anchors less one: with two anchors, 1 and left stays 1 at 60
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 2, 120f)]
    [InlineData(3, 0, false, 0, 0f)]
    [InlineData(3, 0, true, 1, 60f)]
    [InlineData(3, 2, false, 1, 60f)]
    [InlineData(2, 1, true, 1, 60f)]
    public void A_gene_turn_answers_after_a_second_clamped_to_the_arms_there_are(int anchors, int start, bool isLeft, int expected, float degrees)
    {
        using var lab = new LabFixture(anchors);
        lab.Machine.RefreshStatus(0);
        Assert.Equal(anchors, lab.Machine.mArmList.Count);
        lab.Machine.mCurrentGeneIndex = start;
        // The index was written directly, so the turntable is brought to the matching angle by
        // hand.
        lab.Machine.turntable_bearing!.LocalRotation = MathUtil.FromEuler(0f, start * 60f, 0f);
        var answers = new List<int>();

        lab.Machine.MoveGene(isLeft, answers.Add);
        Assert.Equal(["arm_rotate"], lab.Playing());
        Assert.Equal([DnaController.EVENT_GENE_SWITCH], lab.Events);
        // 57 frames, just short of a second; the next 6 carry it past. Turns that stay at an end
        // take the same time and also play the sound.
        lab.Run(0.95f);
        Assert.Empty(answers);
        lab.Run(0.1f);

        Assert.Equal([expected], answers);
        // A turned axis is compared instead of the quaternions, because a quaternion and its
        // negative are the same rotation.
        var turned = Vector3.Transform(Vector3.UnitZ, lab.Machine.turntable_bearing.LocalRotation);
        var wanted = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, degrees, 0f));
        Assert.True(Vector3.Distance(turned, wanted) < 1e-3f, turned + " vs " + wanted);
    }

    [Fact]
    public void A_new_reset_destroys_the_arms_and_builds_one_per_anchor_each_with_one_gene_sample_of_its_gene()
    {
        using var lab = new LabFixture();
        lab.Machine.RefreshStatus(0);
        // A copy, so that the old arms can still be examined after the machine has built new ones.
        var first = lab.Machine.mArmList.ToList();
        lab.Machine.mArmList[1].CreateGene(); // a second call keeps the sample there is
        // Moves the fossil off 0 and the machine to another step, so that the reset has something
        // to undo.
        lab.Machine.MoveFossil(false, null);
        lab.Machine.RefreshStatus(2);

        lab.Machine.RefreshStatus(0);

        Assert.All(first, a => Assert.True(a.IsDestroyed));
        var arms = lab.Machine.mArmList;
        Assert.Equal([0, 1, 2], arms.Select(a => a.mGeneIndex));
        for (int i = 0; i < arms.Count; i++)
        {
            Assert.Same(lab.Machine.arm_nodes[i].Transform, arms[i].Transform.Parent);
            // One child means that the old arm has left the anchor and a single new one has taken
            // its place.
            Assert.Equal(1, lab.Machine.arm_nodes[i].Transform.ChildCount);
            var genes = arms[i].gene_node!.Transform;
            Assert.Equal(1, genes.ChildCount);
            var gene = arms[i].mGeneController!;
            Assert.Equal((i, lab.Machine, arms[i]), (gene.mIndex, gene.mDnaController!, gene.mArmController!));
            // Only the look with the arm's own index is active: for arm 1 that is false, true,
            // false.
            Assert.Equal(Enumerable.Range(0, 3).Select(g => g == i), gene.genes.Select(g => g.ActiveSelf));
        }

        Assert.Equal((0, 0), (lab.Machine.mCurrentFossilIndex, lab.Machine.mCurrentGeneIndex));
        // In the first step only the glass is visible.
        Assert.Equal(
            (false, false, true, false, false),
            (lab.Machine.turntable_bearing!.SceneObject.ActiveSelf, lab.Machine.dinosaur_node!.ActiveSelf, lab.Machine.glass!.ActiveSelf, lab.Machine.gene_strand!.ActiveSelf, lab.Machine.particle!.ActiveSelf));
    }

    [Fact]
    public void The_turntable_drops_from_nine_to_its_place_in_a_second_and_an_arm_answers_when_its_move_has_played()
    {
        using var lab = new LabFixture();
        lab.Machine.RefreshStatus(0);
        int done = 0;

        lab.Machine.PlayTurntableAnimation(() => done++);
        Assert.Equal(["arm_down"], lab.Playing());
        Assert.True(lab.Machine.turntable_bearing!.SceneObject.ActiveSelf);
        Assert.Equal(DnaController.TURNTABLE_START, lab.Machine.turntable_bearing.LocalPosition);
        // 63 frames for a move of one second; the callback must have run exactly once by then.
        lab.Run(1.05f);
        Assert.Equal(1, done);
        Assert.Equal(7.13f, lab.Machine.turntable_bearing.LocalPosition.Y, 4);

        var loaded = new List<bool>();
        // The current gene index is 0 after the refresh, so it is arm 0 that moves.
        lab.Machine.MoveArm(true, loaded.Add);
        var arm = lab.Machine.mArmList[0].animator_arm!;
        Assert.Equal((ArmController.PUT_IN, true), (arm.CurrentStateName, arm.GetBool(ArmController.PUT_IN)));
        // 51 frames are 0.85 s of a 0.9 s clip, so there is no answer yet; 6 more pass its end.
        lab.Run(LabFixture.ARM_SECONDS - 0.05f);
        Assert.Empty(loaded);
        lab.Run(0.1f);
        Assert.Equal([true], loaded);

        lab.Machine.MoveArm(false, loaded.Add);
        Assert.Equal(ArmController.PUT_OUT, arm.CurrentStateName);
        lab.Run(LabFixture.ARM_SECONDS + 0.05f);
        // The answer repeats the direction asked for: true for putting in, false for putting out.
        Assert.Equal([true, false], loaded);
    }

    [Fact]
    public async Task Success_shows_the_dinosaur_and_creates_it_on_the_server_with_an_empty_name_and_a_tap_tells_it_again()
    {
        await using var server = await InProcessServer.StartAsync();
        // Giving launch settings also makes the fixture use the real clock, which the signed
        // requests need.
        using var lab = new LabFixture(launch: LaunchSettings.DEFAULT.WithServer(server.Address));
        bool ready = false;
        // Success creates the dinosaur on the server, so the login and the home page must be done
        // first.
        HttpHelper.Login("lab-1", server.HostToken("lab-1"), () => HttpHelper.HomePage(() => ready = true));
        Assert.True(await lab.Until(() => ready));
        var dna = new SceneObject("ui_dna", lab.Host.Runtime).AddComponent<UIDna>();
        // The fixture sets only the arm and gene templates; the dinosaur's is supplied here,
        // before the success step.
        lab.Global.mDnaDinoAsset = SceneObject.CreateTemplate("model_dna_2");
        lab.Machine.Init(dna);
        lab.Machine.RefreshStatus(0);
        // Two steps right give fossil 2, and the gene is set to 1. Two different numbers would
        // reveal swapped indices.
        lab.Machine.MoveFossil(false, null);
        lab.Machine.MoveFossil(false, null);
        lab.Machine.mCurrentGeneIndex = 1;

        lab.Machine.RefreshStatus(6);

        Assert.Equal(
            (false, false, true, false, false),
            (lab.Machine.turntable_bearing!.SceneObject.ActiveSelf, lab.Machine.glass!.ActiveSelf, lab.Machine.dinosaur_node!.ActiveSelf, lab.Machine.gene_strand!.ActiveSelf, lab.Machine.particle!.ActiveSelf));
        Assert.Equal((true, 2, 1), dna.mLastDesc);
        var entity = lab.Machine.mDnaEntity!;
        Assert.Same(lab.Machine.mTouchController!.Transform, entity.Transform.Parent);
        Assert.Equal((2, 1), (entity.mFossilIndex, entity.mGeneIndex));
        // The server answers later, so the test waits for the view to hold the dinosaur; on a
        // timeout the message shows the log.
        Assert.True(await lab.Until(() => lab.View.HasDinosaur()), string.Join("\n", lab.Logs.All));
        var kind = lab.View.GetDinosaur(2, 1)!;
        var mine = lab.View.GetMyDinosaur()!;
        // The fossil index is the main type and the gene index the sub type, both sent as text.
        Assert.Equal((kind.id, "", "2", "1"), (mine.dinosaur_id, mine.name, mine.main_type, mine.sub_type));

        // Cleared so that the same description can only come from the tap below.
        dna.mLastDesc = (false, -1, -1);
        lab.Run(2f); // the success sounds end
        Assert.True(entity.OnTouch(new SVTapEvent()));
        Assert.Equal((true, 2, 1), dna.mLastDesc);
        Assert.Equal(["click"], lab.Playing());
        // Only the tap is taken; a hold is left for others.
        Assert.False(entity.OnTouch(new SVHoldEvent()));

        // Read before the object is destroyed, to compare with the log line afterwards.
        var name = entity.SceneObject.Name;
        lab.Machine.DestroyDino();
        Assert.True(entity.IsDestroyed);
        Assert.Null(lab.Machine.mDnaEntity);
        Assert.Contains("DestroyDino: " + name, lab.Logs.Info);
    }

    [Fact]
    public void Success_eases_the_camera_down_to_the_stand_so_the_dinosaur_stands_above_the_panel_and_a_new_round_puts_it_back()
    {
        using var lab = new LabFixture();
        // The pixel positions expected below hold only for this screen size and the field of view
        // of 46 degrees.
        lab.Host.Runtime.ScreenWidth = 450;
        lab.Host.Runtime.ScreenHeight = 800;
        var camera = new SceneObject("Main Camera", lab.Host.Runtime).AddComponent<Camera>();
        camera.FieldOfView = 46f;
        var room = new Vector3(0f, 5.2f, 9.5f);
        camera.Transform.Position = room;
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 3.9f, -4.83f) - room);
        var roomTurn = camera.Transform.Rotation;
        var stand = new Vector3(0f, 0.66f, -4.83f);
        lab.Machine.dinosaur_node!.Transform.Position = stand;
        lab.Machine.Init(new SceneObject("ui_dna", lab.Host.Runtime).AddComponent<UIDna>());
        lab.Machine.RefreshStatus(0);

        // In the room the stand is low in the picture, under where the success panel opens (its top at 62 %).
        Assert.Equal(607f, MathF.Round(camera.WorldToScreenPoint(stand).Y));

        lab.Machine.RefreshStatus(6);
        lab.Run(DnaController.SHOWCASE_SECONDS / 2f);
        // Halfway through, the camera has left the room position but not reached its end at
        // stand.Z + 4.7, so it eases instead of jumping.
        Assert.InRange(camera.Transform.Position.Z, stand.Z + 4.71f, room.Z - 0.01f);
        lab.Run(DnaController.SHOWCASE_SECONDS / 2f + 0.1f);

        Assert.Equal(stand + new Vector3(0f, 1.95f, 4.7f), camera.Transform.Position);
        // The stand, and a point 1.6 over it, are in the upper half of the picture, above the panel.
        Assert.Equal((225f, 366f, 51f), (camera.WorldToScreenPoint(stand).X, MathF.Round(camera.WorldToScreenPoint(stand).Y), MathF.Round(camera.WorldToScreenPoint(stand + new Vector3(0f, 1.6f, 0f)).Y)));

        lab.Machine.RefreshStatus(0);
        // No frame has run since the refresh: the pose returns at once and exactly, without easing
        // back.
        Assert.Equal((room, roomTurn), (camera.Transform.Position, camera.Transform.Rotation));
    }

    [Fact]
    public void A_gene_tap_goes_on_while_the_lab_forbids_it_and_shows_the_gene_otherwise()
    {
        using var lab = new LabFixture();
        var dna = new SceneObject("ui_dna", lab.Host.Runtime).AddComponent<UIDna>();
        lab.Machine.Init(dna);
        lab.Machine.RefreshStatus(0);
        // Arm 2 carries gene 2, the number expected in the description.
        var gene = lab.Machine.mArmList[2].mGeneController!;

        dna.mInFtue = true;
        // False passes the touch on. The tutorial flag alone is enough to refuse, and so is status
        // 4 without it.
        Assert.False(gene.OnTouch(new SVTapEvent()));
        dna.mInFtue = false;
        dna.mStatus = 4;
        Assert.False(gene.OnTouch(new SVTapEvent()));
        dna.mStatus = 3;
        // Neither refused tap has left a description or a sound.
        Assert.Equal((false, -1, -1), dna.mLastDesc);
        Assert.Empty(lab.Playing());

        Assert.True(gene.OnTouch(new SVTapEvent()));
        Assert.Equal((false, 2, -1), dna.mLastDesc);
        Assert.Equal(["click"], lab.Playing());
        // The machine itself takes drags but lets taps through.
        Assert.True(lab.Machine.OnTouch(new SVDragEvent()));
        Assert.False(lab.Machine.OnTouch(new SVTapEvent()));
    }
}
