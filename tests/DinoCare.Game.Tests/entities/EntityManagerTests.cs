/*
 * Checks how the park's herd is spawned, paired for fights and called by a double tap, with a park
 * fixture supplying tables, world, camera and clock. Most tests fill the tables first, spawn
 * dinosaurs at chosen places and headings, call one entity manager operation directly and then
 * compare statuses. The pair check has three outcomes: a fight, giving way (the first stands, the
 * second walks) or no change. Tables must be filled before spawning, because the dinosaurs choose
 * their first action from them.
 */
using System.Numerics;
using DinoCare.Engine.Mathematics;

namespace DinoCare.Game.Tests.Entities;

/// <summary>The park side of the entity manager: spawn keys, the encounter check and the double tap.</summary>
public sealed class EntityManagerTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    [Fact]
    public void The_key_of_group_7_and_point_2_starts_at_point_30_and_walks_among_points_24_to_31()
    {
        // The third number steers the first choice: -1 sends the dinosaur walking at once, while
        // the 100 used in other tests keeps it standing.
        _park.UseKinds((0, 1, -1));
        var points = _park.Entities.mHudPoints;

        Assert.Equal("7_2", EntityManager.MakeKey(7, 2));
        Assert.Equal((7, 2), EntityManager.ParseKey("7_2"));
        // 48 points over 12 groups are 4 to a group, so key 7_2 means 7 * 4 + 2 = 30. The region
        // of eight, 24 to 31, is wider than the group's own four points.
        Assert.Equal(48, points.Count);
        Assert.Equal(new Vector3(77.9f, 0f, -39.7f), points[30]);
        Assert.Equal(points.Skip(24).Take(8), _park.Entities.GetHudPoints("7_2"));

        var raptor = _park.Spawn(0, 1, "7_2");
        Assert.Equal(points[30], raptor.Transform.LocalPosition);
        Assert.Equal(points.Skip(24).Take(8), raptor.Region);
        // The walk has already begun, and its destination must be one of the region's points.
        Assert.Contains(raptor.mAgent!.Destination, raptor.Region);
    }

    [Fact]
    public void The_twelve_kinds_spawn_one_in_each_spawn_group_under_the_park_world_and_the_check_runs_every_second()
    {
        // Kinds are pairs of fossil and gene, so i = 5 gives (1, 2). A kind's dinosaur index is
        // its place in this list counted from 1, which is why the loop below runs from 1 to 12.
        _park.UseKinds([.. Enumerable.Range(0, 12).Select(i => (i / 3, i % 3, 100))]);
        for (int i = 1; i <= 12; i++)
        {
            _park.AddSelf(i, (_park.Data.GetFossil((i - 1) / 3) + "_Idle_Look", 0));
        }

        _park.LoadTemplates();

        _park.Entities.CreateHudDinosaurs();

        var herd = _park.Entities.mHudEntities;
        Assert.Equal(12, herd.Count);
        // Sorting first makes the check independent of which dinosaur got which group; the sorted
        // groups equal 0 to 11 only if none is used twice.
        Assert.Equal(Enumerable.Range(0, 12), herd.Select(d => EntityManager.ParseKey(d.mKey).Group).Order());
        Assert.All(herd, d => Assert.Same(_park.Park.Transform, d.Transform.Parent));
        Assert.All(herd, d => Assert.Equal(_park.Entities.GetSpawnPoint(d.mKey), d.Transform.LocalPosition));
        Assert.Equal(
            Enumerable.Range(1, 12),
            herd.Select(d => d.GetDinoIndex()).Order());
        // The pair check is a pending call found by its method name, so renaming the method must
        // keep both in step; nameof does that here.
        Assert.True(_park.Entities.IsCallPending(nameof(EntityManager.RefreshHudEntities)));
        Assert.Empty(_park.Logs.Errors);

        // Made once: coming back to the park keeps the herd.
        _park.Entities.CreateHudDinosaurs();
        Assert.Equal(12, herd.Count);
    }

    [Fact]
    public void Without_the_park_world_shown_no_dinosaur_is_spawned_and_one_error_line_says_why()
    {
        _park.UseKinds((2, 0, 100));
        _park.LoadTemplates();
        // Only the world is taken away; kinds and templates are in place, so nothing else can stop
        // the spawn.
        _park.Global.mHudWorld = null;

        _park.Entities.CreateHudDinosaurs();

        Assert.Empty(_park.Entities.mHudEntities);
        Assert.Equal(["CreateHudDinosaurs: the park world is not shown; its dinosaurs live under it"], _park.Logs.Errors);
    }

    [Fact]
    public void Two_dinosaurs_half_a_metre_apart_heading_at_each_other_fight_and_within_30_s_give_way_instead()
    {
        var (rex, trike) = TwoStanding(headingA: 90f, headingB: 270f);

        // One pass of the pair check is run by hand instead of waiting for the timed call.
        _park.Entities.RefreshHudEntities();

        // The smaller dinosaur index plays actions_1; both face each other.
        Assert.Equal((DinoHudStatus.Fight, "Rex_Attack_Heavy"), (rex.mStatus, rex.mCurrentActionName));
        Assert.Equal((DinoHudStatus.Fight, "Trike_Hit"), (trike.mStatus, trike.mCurrentActionName));
        Assert.InRange(Vector3.Dot(rex.Transform.Forward, Vector3.UnitX), 0.9999f, 1.0001f);
        Assert.InRange(Vector3.Dot(trike.Transform.Forward, -Vector3.UnitX), 0.9999f, 1.0001f);
        // Starting a fight also starts the cooldown, which blocks the next one.
        Assert.False(rex.CanFight());

        // Two steps each; then both walk off, independently.
        _park.Run((2 * ParkFixture.ClipLength("Rex_Attack_Heavy")) + 0.1f);
        Assert.Equal(DinoHudStatus.Walk, rex.mStatus);

        // Met again within the 30 s: the first stands, the second walks on.
        ParkFixture.Place(rex, new Vector3(100f, 0f, -45f), 90f);
        ParkFixture.Place(trike, new Vector3(100.5f, 0f, -45f), 270f);
        rex.SetObstacle();
        trike.SetObstacle();
        _park.Entities.RefreshHudEntities();
        Assert.Equal((DinoHudStatus.Normal, DinoHudStatus.Walk), (rex.mStatus, trike.mStatus));

        // The cooldown ends 30 s after the fight began, whatever the statuses did meanwhile.
        _park.Run(EntityHud.FIGHT_COOLDOWN_SECONDS - (2 * ParkFixture.ClipLength("Rex_Attack_Heavy")) - 0.6f);
        Assert.True(rex.mFightCd && trike.mFightCd);
        _park.Run(1f);
        Assert.False(rex.mFightCd || trike.mFightCd);
        Assert.True(rex.CanFight());
        Assert.Empty(_park.OtherErrors);
    }

    // Headings in degrees (0 = +z): only an angle above 90 degrees between them makes a pair.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(90f, 90f, false)]
    [InlineData(0f, 45f, false)]
    [InlineData(0f, 89f, false)]
    [InlineData(0f, 91f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(90f, 270f, true)]
    public void Only_dinosaurs_heading_more_than_90_degrees_apart_are_paired(float headingA, float headingB, bool paired)
    {
        var (rex, trike) = TwoStanding(headingA, headingB);

        _park.Entities.RefreshHudEntities();

        // Only the angle between the headings counts, not where the partner is: at 0 and 180
        // neither looks along x at the other, yet they fight.
        var expected = paired ? DinoHudStatus.Fight : DinoHudStatus.Normal;
        Assert.Equal((expected, expected), (rex.mStatus, trike.mStatus));
    }

    [Fact]
    public void Dinosaurs_further_apart_than_their_radii_and_a_metre_are_not_paired()
    {
        // The limit is both radii plus 1, so this gap is over it by 0.01. Headings and fight row
        // would allow a fight, which leaves distance as the only reason for none.
        var (rex, trike) = TwoStanding(90f, 270f, gap: (2 * ParkFixture.AgentRadius) + 1.01f);

        _park.Entities.RefreshHudEntities();

        Assert.Equal((DinoHudStatus.Normal, DinoHudStatus.Normal), (rex.mStatus, trike.mStatus));
    }

    [Fact]
    public void A_dinosaur_that_began_a_fight_in_this_pass_gives_way_to_a_later_partner_and_its_first_partner_fights_on_alone()
    {
        var (rex, trike) = TwoStanding(headingA: 90f, headingB: 270f);
        // The first two kinds are listed again in the same order, so the T-rex and the triceratops
        // keep indexes 1 and 2 and the raptor becomes 3.
        _park.UseKinds((2, 0, 100), (3, 0, 100), (0, 0, 100));
        _park.AddSelf(3, ("Raptor_Idle_Look", 0));
        // The raptor stands on the T-rex's other side, half a metre away and heading the opposite
        // way, so the T-rex has two possible partners. Raptor and triceratops both head 270 and
        // never pair.
        var raptor = _park.Spawn(0, 0, "4_0", new Vector3(99.5f, 0f, -45f), 270f);

        _park.Entities.RefreshHudEntities();

        // The T-rex first fights the triceratops, then meets the raptor with its cooldown running,
        // so that pair gives way: the T-rex stands, the raptor walks. Nothing tells the
        // triceratops, which stays in Fight.
        Assert.Equal((DinoHudStatus.Normal, DinoHudStatus.Fight, DinoHudStatus.Walk), (rex.mStatus, trike.mStatus, raptor.mStatus));
        Assert.True(rex.mFightCd);
    }

    [Fact]
    public void A_dinosaur_told_to_walk_while_its_park_is_hidden_stays_in_Walk_without_moving_until_the_next_reset()
    {
        _park.UseKinds((2, 0, -1));
        // Hidden before the spawn, so the walk is chosen while the dinosaur cannot move.
        _park.Park.SetActive(false);
        var rex = _park.Spawn(2, 0, "5_2");
        var start = rex.Transform.Position;
        _park.Run(10f);
        Assert.Equal((DinoHudStatus.Walk, start), (rex.mStatus, rex.Transform.Position));

        _park.Park.SetActive(true);
        // Showing the park is followed by a reset, which makes the dinosaur choose again and this
        // time set off.
        _park.Entities.ResetHudStatus();
        _park.Run(5f);

        Assert.NotEqual(start, rex.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dinosaur_with_its_come_flag_set_neither_fights_nor_gives_way(bool first)
    {
        var (rex, trike) = TwoStanding(90f, 270f);
        var called = first ? rex : trike;
        // The flag is set by hand, without a tap, so the status stays Normal and only the flag can
        // keep the pair apart.
        called.mComeStatus = true;

        _park.Entities.RefreshHudEntities();

        Assert.Equal((DinoHudStatus.Normal, DinoHudStatus.Normal), (rex.mStatus, trike.mStatus));
        // No cooldown was started either, so the pass left no trace.
        Assert.True(rex.CanFight());
    }

    [Fact]
    public void A_pair_without_a_fight_row_gives_way_with_one_error_line()
    {
        var (rex, trike) = TwoStanding(90f, 270f, withFight: false);

        _park.Entities.RefreshHudEntities();
        Assert.Equal((DinoHudStatus.Normal, DinoHudStatus.Walk), (rex.mStatus, trike.mStatus));
        // The triceratops walked off, so it is put back to make the same pair meet twice; the log
        // below must still hold a single line.
        ParkFixture.Place(trike, new Vector3(100.5f, 0f, -45f), 270f);
        trike.SetObstacle();
        _park.Entities.RefreshHudEntities();

        Assert.Equal(["main_dino_fight has no row for the dinosaurs 1 and 2; they give way instead"], _park.Logs.Errors);
        // Giving way for want of a row costs no cooldown, unlike a fight.
        Assert.True(rex.CanFight() && trike.CanFight());
    }

    [Fact]
    public void A_double_tap_with_the_camera_at_x_100_brings_the_nearest_to_100_0_minus_40_turns_it_to_minus_35_and_plays_its_interaction()
    {
        _park.UseKinds((2, 0, 100), (3, 0, 100));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        _park.AddSelf(2, ("Trike_Idle_Look", 0));
        _park.AddPlayer(1, ("Rex_Interact_Happy", 1), ("Rex_Roar", 1));
        // Measured to (100, -40) on the ground, this one is about 7.2 away, the square root of 4²
        // + 6², and the other about 15, so this one is called.
        var near = _park.Spawn(2, 0, "5_1", new Vector3(104f, 0f, -46f), 180f);
        var far = _park.Spawn(3, 0, "5_2", new Vector3(99f, 0f, -55f), 0f);

        _park.Entities.OnHudDoubleClick();

        Assert.Equal((DinoHudStatus.Come, true, new Vector3(100f, 0f, -40f)), (near.mStatus, near.mComeStatus, near.mTargetPoint));
        Assert.Equal((DinoHudStatus.Normal, false), (far.mStatus, far.mComeStatus));
        Assert.Same(near, _park.Entities.mLastHudComeDino);
        Assert.True(_park.Host.StepUntil(() => near.mStatus == DinoHudStatus.ComeReady, 60 * 30));
        // Height is left out, and arrival means within the agent's stopping distance, not exactly
        // on the point.
        Assert.InRange(Vector2.Distance(new(near.Transform.Position.X, near.Transform.Position.Z), new(100f, -40f)), 0f, ParkFixture.StoppingDistance + 0.01f);

        // The turn back: angle / 60 degrees a second, the legs walking meanwhile, then the interaction.
        var target = new Vector3(100f, 0f, -35f);
        // The angle is taken on arrival, before the turn, because the turn's length depends on it:
        // 90 degrees would take 90 / 60 = 1.5 s.
        float angle = MathUtil.Angle(near.Transform.Rotation, EntityManager.CalTargetQuaternion(near.Transform.Position, target));
        Assert.Equal("Rex_Walk_Forward", near.anim!.Current!.Name);
        double turnStart = _park.Host.Runtime.Time.GameTime;
        Assert.True(_park.Host.StepUntil(() => near.mStatus != DinoHudStatus.ComeReady, 60 * 10));
        double turned = _park.Host.Runtime.Time.GameTime - turnStart;
        Assert.InRange(turned, (angle / 60f) - 0.02, (angle / 60f) + 0.02);
        Assert.Equal((DinoHudStatus.Interact, "Rex_Interact_Happy"), (near.mStatus, near.mCurrentActionName));
        var toTarget = Vector3.Normalize(target - near.Transform.Position);
        Assert.InRange(Vector3.Dot(near.Transform.Forward, toTarget), 0.9999f, 1.0001f);
        // The turn happens on the spot, so the position read now still matches the one in the
        // logged line.
        Assert.Contains(_park.Logs.Errors, e => e == "turnback0: " + Text(near.Transform.Position) + " - (100.00, 0.00, -35.00)");

        // After the interaction it walks back into its region, still called (the flag stays until another is called).
        _park.Run(ParkFixture.ClipLength("Rex_Interact_Happy") + ParkFixture.ClipLength("Rex_Roar") + 0.1f);
        Assert.Equal((DinoHudStatus.Walk, true), (near.mStatus, near.mComeStatus));
        Assert.Equal(
            ["mStatus: Come", "mStatus: ComeReady", "mStatus: Interact", "mStatus: Walk"],
            _park.Logs.Errors.Where(e => e.StartsWith("mStatus: ", StringComparison.Ordinal)));

        // Calling the other one sends this one walking without its flag.
        _park.CameraAt(99f);
        // Moved 41 units to the side of the camera's new x, so the other dinosaur is now the
        // nearer one.
        ParkFixture.Place(near, new Vector3(140f, 0f, -45f), 0f);
        _park.Entities.OnHudDoubleClick();
        Assert.Equal((DinoHudStatus.Come, true), (far.mStatus, far.mComeStatus));
        Assert.Equal((DinoHudStatus.Walk, false), (near.mStatus, near.mComeStatus));
        Assert.Same(far, _park.Entities.mLastHudComeDino);
    }

    [Fact]
    public void A_double_tap_with_no_dinosaur_in_view_or_on_the_one_already_coming_changes_nothing()
    {
        _park.UseKinds((2, 0, 100), (3, 0, 100));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        _park.AddSelf(2, ("Trike_Idle_Look", 0));
        var rex = _park.Spawn(2, 0, "5_1", new Vector3(104f, 0f, -46f));
        var trike = _park.Spawn(3, 0, "5_2", new Vector3(99f, 0f, -55f));
        _park.CameraAway();

        _park.Entities.OnHudDoubleClick();

        Assert.Equal((DinoHudStatus.Normal, false, DinoHudStatus.Normal, false), (rex.mStatus, rex.mComeStatus, trike.mStatus, trike.mComeStatus));
        Assert.Null(_park.Entities.mLastHudComeDino);

        _park.CameraAt(100f);
        _park.Entities.OnHudDoubleClick();
        var point = rex.mTargetPoint;
        // Clearing the log lets the check below prove that the repeated tap wrote nothing, not
        // even a status line.
        _park.Logs.Clear();
        _park.Entities.OnHudDoubleClick();
        Assert.Equal((DinoHudStatus.Come, point), (rex.mStatus, rex.mTargetPoint));
        Assert.Empty(_park.Logs.Errors);
    }

    [Fact]
    public void Resetting_the_park_starts_every_dinosaur_over_at_Ready()
    {
        _park.UseKinds((2, 0, 100), (3, 0, 100));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        _park.AddSelf(2, ("Trike_Idle_Look", 0));
        var rex = _park.Spawn(2, 0, "5_1", new Vector3(104f, 0f, -46f));
        var trike = _park.Spawn(3, 0, "5_2", new Vector3(99f, 0f, -55f));
        // Puts one of the two in a fight first, so the reset has something to break off and a
        // running cooldown to deal with.
        rex.Fight(new DinoAnimData { name = "Rex_Roar", count = 0 });

        _park.Entities.ResetHudStatus();

        Assert.Equal((DinoHudStatus.Normal, DinoHudStatus.Normal), (rex.mStatus, trike.mStatus));
        // The reset changes the status but leaves the cooldown running, so going in and out of the
        // park does not allow a new fight early.
        Assert.True(rex.mFightCd);
    }

    /// <summary>
    /// Writes a position as the log line does, with two decimals and a point in every culture, so
    /// (100, 0, -35) reads (100.00, 0.00, -35.00).
    /// </summary>
    private static string Text(Vector3 v) => FormattableString.Invariant($"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    /// <summary>A T-rex (index 1) and a triceratops (index 2) standing side by side along x, <paramref name="gap"/> apart.</summary>
    private (EntityHud A, EntityHud B) TwoStanding(float headingA, float headingB, float gap = 0.5f, bool withFight = true)
    {
        // The order sets the indexes, 1 and 2, that the rows below refer to. The weight of 100
        // keeps both standing, so any other status after a check comes from the check.
        _park.UseKinds((2, 0, 100), (3, 0, 100));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        _park.AddSelf(2, ("Trike_Idle_Look", 0));
        if (withFight)
        {
            // The row names the smaller index first, and its first action belongs to that
            // dinosaur.
            _park.AddFight(1, 2, ("Rex_Attack_Heavy", 2), ("Trike_Hit", 2));
        }

        // The given position replaces the spawn point of the key, so the keys only have to differ.
        var a = _park.Spawn(2, 0, "5_0", new Vector3(100f, 0f, -45f), headingA);
        var b = _park.Spawn(3, 0, "5_1", new Vector3(100f + gap, 0f, -45f), headingB);
        return (a, b);
    }
}
