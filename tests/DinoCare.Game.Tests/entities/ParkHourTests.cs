/*
 * Simulates one hour of the park without a screen and checks that the herd keeps moving and
 * behaving. The single test builds a ParkFixture, then steps the host frame by frame, sending a
 * double-tap at fixed intervals. After each step it compares every dinosaur's position and status
 * with those kept from the frame before, adding to counters and to a list of problems. Box and
 * Outside measure how far a dinosaur has strayed from its region. The assertions come only after
 * the loop.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace DinoCare.Game.Tests.Entities;

/// <summary>
/// An hour of the park, headless at a fixed frame time with a seeded random: the builder's tables, the twelve
/// kinds spawned as the park screen spawns them, a visitor who double-taps every few minutes with the camera
/// somewhere along the park.
/// </summary>
public sealed class ParkHourTests(ITestOutputHelper output)
{
    private const float FrameSeconds = 1f / 30f;

    private const float HourSeconds = 3600f;

    /// <summary>The visitor double-taps this often, in seconds.</summary>
    private const float TapEverySeconds = 150f;

    /// <summary>How far outside the box of its region's points a dinosaur may be pushed by the others it meets (two agent radii and a margin), in metres.</summary>
    private const float RegionMarginMeters = 4f;

    /// <summary>Longest time a dinosaur may stay in Walk without moving, in seconds.</summary>
    private const float StillInWalkSeconds = 10f;

    /// <summary>Less than this much motion in a frame counts as standing still, in metres.</summary>
    private const float StillMeters = 1e-3f;

    [Fact]
    public void In_an_hour_every_dinosaur_moves_fights_start_and_end_none_leaves_its_region_or_stands_in_Walk_and_nothing_goes_wrong()
    {
        using var park = new ParkFixture(FrameSeconds, seed: 20261225);
        park.UseBuiltTables();
        park.LoadTemplates();
        park.Entities.CreateHudDinosaurs();
        // The arrays below are matched to this list by index, so the test relies on the herd
        // keeping its order and length for the whole run.
        var herd = park.Entities.mHudEntities;
        Assert.Equal(12, herd.Count);

        int n = herd.Count;
        var last = herd.Select(d => d.Transform.Position).ToArray();
        var travelled = new float[n];
        var stillInWalk = new float[n];
        var longestStillInWalk = new float[n];
        var away = new bool[n];
        var boxes = herd.Select(d => Box(d.Region)).ToArray();
        var status = herd.Select(d => d.mStatus).ToArray();
        int fightsStarted = 0;
        int fightsEnded = 0;
        int comes = 0;
        int arrivedInFront = 0;
        int interactions = 0;
        float worstOutside = 0f;
        var cameraXs = new[] { 100f, 60f, 140f, 80f, 120f, 50f, 160f };
        // About 108000 frames with a tap every 4500 makes roughly two dozen taps, which is what
        // the lower bound of 20 comes at the end rests on.
        int frames = (int)(HourSeconds / FrameSeconds);
        int tapEvery = (int)(TapEverySeconds / FrameSeconds);
        var problems = new List<string>();

        for (int frame = 1; frame <= frames; frame++)
        {
            if (frame % tapEvery == 0)
            {
                // The camera moves before the tap, so the call is made from the new place. The
                // first tap has index 1 and uses 60; the leading 100 is first reached on the
                // seventh tap.
                park.CameraAt(cameraXs[(frame / tapEvery) % cameraXs.Length]);
                var before = park.Entities.mLastHudComeDino;
                park.Entities.OnHudDoubleClick();
                // A tap counts as a come when it called another dinosaur than the last one, or
                // when the same one is in Come now. An unchanged dinosaur in another status means
                // the tap called nobody.
                if (park.Entities.mLastHudComeDino is { } called && (called != before || called.mStatus == DinoHudStatus.Come))
                {
                    comes++;
                }
            }

            park.Host.Step();
            float t = frame * FrameSeconds;
            for (int i = 0; i < n; i++)
            {
                var d = herd[i];
                var p = d.Transform.Position;
                float moved = Vector3.Distance(p, last[i]);
                travelled[i] += moved;
                last[i] = p;

                var now = d.mStatus;
                // Only changes between two frames are counted, so a status held for many frames
                // counts once.
                if (now != status[i])
                {
                    // This counts dinosaurs entering Fight, not pairs: two that start fighting
                    // each other add two.
                    if (now == DinoHudStatus.Fight)
                    {
                        fightsStarted++;
                    }

                    if (status[i] == DinoHudStatus.Fight)
                    {
                        fightsEnded++;
                    }

                    if (now == DinoHudStatus.ComeReady)
                    {
                        arrivedInFront++;
                    }

                    if (now == DinoHudStatus.Interact)
                    {
                        interactions++;
                    }

                    status[i] = now;
                }

                // Any other status, or a single frame with real motion, sets the timer back to
                // zero, so only unbroken standing adds up.
                stillInWalk[i] = now == DinoHudStatus.Walk && moved < StillMeters ? stillInWalk[i] + FrameSeconds : 0f;
                longestStillInWalk[i] = MathF.Max(longestStillInWalk[i], stillInWalk[i]);
                if (stillInWalk[i] > StillInWalkSeconds)
                {
                    problems.Add($"{t:F1} s: {d.Name} stands in Walk for {stillInWalk[i]:F1} s at {p}");
                    // Restarting the timer gives one problem per further ten seconds of standing
                    // instead of one per frame.
                    stillInWalk[i] = 0f;
                }

                // The ground is exactly Y = 0. WalkMin and WalkMax are two-dimensional, so their Y
                // is compared with the world's Z.
                if (p.Y != 0f || p.X < ParkFixture.WalkMin.X || p.X > ParkFixture.WalkMax.X || p.Z < ParkFixture.WalkMin.Y || p.Z > ParkFixture.WalkMax.Y)
                {
                    problems.Add($"{t:F1} s: {d.Name} is off the ground at {p}");
                }

                // A called dinosaur leaves its region for the front; it counts again once it is back inside.
                float outside = Outside(boxes[i], p);
                if (d.mComeStatus)
                {
                    away[i] = true;
                }
                else if (away[i] && outside == 0f)
                {
                    away[i] = false;
                }

                // The way back is left out too: the flag clears only when the come is over and the
                // distance is exactly 0, not merely within the margin.
                if (!away[i])
                {
                    worstOutside = MathF.Max(worstOutside, outside);
                    if (outside > RegionMarginMeters)
                    {
                        problems.Add($"{t:F1} s: {d.Name} ({d.mKey}, {d.mStatus}) is {outside:F1} m outside its region at {p}");
                    }
                }
            }

            // A broken run would repeat its problems for the rest of the hour, so it stops early;
            // the list is not empty then and the test still fails.
            if (problems.Count > 20)
            {
                break;
            }
        }

        // Written before the assertions so that the figures are there when one of them fails.
        output.WriteLine($"fights started {fightsStarted}, ended {fightsEnded}; double-tap comes {comes}, arrived in front {arrivedInFront}, interactions {interactions}");
        output.WriteLine($"travelled (m): {string.Join(", ", travelled.Select(x => x.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}");
        output.WriteLine($"longest still in Walk (s): {longestStillInWalk.Max():F1}; furthest outside a region (m): {worstOutside:F2}");

        // Checked first, because after an early stop the totals below would be too low and hide
        // the real cause.
        Assert.Empty(problems);
        Assert.Empty(park.OtherErrors);
        Assert.All(travelled, m => Assert.True(m > 100f, m + " m"));
        Assert.True(fightsStarted >= 10, fightsStarted + " fights");
        // Up to two dinosaurs may still be fighting when the hour ends.
        Assert.InRange(fightsEnded, fightsStarted - 2, fightsStarted);
        Assert.True(comes >= 20, comes + " comes");
        // A come leads to at most one interaction, and up to three may stay without one.
        Assert.InRange(interactions, comes - 3, comes);
    }

    /// <summary>
    /// The box lies on the ground plane: the Y of each corner holds a world Z. An empty list of
    /// points would make Min throw.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(IReadOnlyList<Vector3> points) =>
        (new Vector2(points.Min(p => p.X), points.Min(p => p.Z)), new Vector2(points.Max(p => p.X), points.Max(p => p.Z)));

    /// <summary>
    /// Each axis gives 0 between its bounds, so a point inside yields exactly 0. A point 3 m past
    /// one side and 4 m past the other yields 5, which is over the margin.
    /// </summary>
    private static float Outside((Vector2 Min, Vector2 Max) box, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        float dz = MathF.Max(0f, MathF.Max(box.Min.Y - p.Z, p.Z - box.Max.Y));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
