/*
 * Loads the built species bundles and measures their clips. The walk and run tests put a dinosaur
 * into a headless host through `Instantiate`, then call `Ankle` to hold a clip at a chosen time
 * and get a foot position relative to the animal. `Instantiate` has to come first, because it
 * gives the player the clips that `Ankle` plays. The nap test needs no host and samples the
 * animation curves directly.
 */
using System.Numerics;
using DinoCare.Content.Bundles;
using DinoCare.Content.Models;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Tests.Models;

/// <summary>The motion reads right: planted feet in the walk, a flight phase in the run, a nap that breathes.</summary>
public sealed class ClipMotionTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    public static TheoryData<int> Species => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Species))]
    public void A_planted_walking_foot_slides_back_at_the_walking_speed(int species)
    {
        var design = SpeciesCatalog.Design(species);
        var leg = design.Legs[0];
        using var host = new HeadlessHost();
        var dino = Instantiate(host, species);
        var walk = design.Prefix + SpeciesClips.WalkForward;

        // The first leg lands at the start of the cycle and is down for well over a third of it.
        float t1 = design.WalkPeriod * (leg.WalkPhase + 0.08f);
        // The two samples lie 0.32 of a period apart, and both fall inside the stretch where the
        // foot is down.
        float t2 = design.WalkPeriod * (leg.WalkPhase + 0.4f);
        var a = Ankle(host, dino, design, leg, walk, t1);
        var b = Ankle(host, dino, design, leg, walk, t2);

        float expected = -design.WalkSpeed * (t2 - t1);
        // `expected` is negative, as the foot moves towards -Z under the body, so the factor 1.12
        // gives the lower bound. An expected slide of -0.5 accepts -0.56 to -0.44.
        Assert.InRange(b.Z - a.Z, expected * 1.12f, expected * 0.88f);
        Assert.InRange(MathF.Abs(b.Y - a.Y), 0f, 0.01f);
        Assert.InRange(a.Y, leg.AnkleHeight - 0.015f, leg.AnkleHeight + 0.015f);
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void The_run_has_a_moment_with_no_foot_on_the_ground_and_the_walk_has_none(int species)
    {
        var design = SpeciesCatalog.Design(species);
        using var host = new HeadlessHost();
        var dino = Instantiate(host, species);

        // Tries 40 evenly spaced poses, leaving out the end of the period because it repeats the
        // start. One pose with each ankle more than 0.01 above its standing height is enough; a
        // flight shorter than a fortieth of the cycle could slip between samples.
        bool Airborne(string clip, float period)
        {
            for (int i = 0; i < 40; i++)
            {
                float t = period * i / 40f;
                if (design.Legs.All(leg => Ankle(host, dino, design, leg, clip, t).Y > leg.AnkleHeight + 0.01f))
                {
                    return true;
                }
            }

            return false;
        }

        Assert.True(Airborne(design.Prefix + SpeciesClips.RunForward, design.RunPeriod));
        Assert.False(Airborne(design.Prefix + SpeciesClips.WalkForward, design.WalkPeriod));
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void The_nap_breathes_and_loops_without_a_jump(int species)
    {
        var design = SpeciesCatalog.Design(species);
        // `Single` also fails the test when the nap clip is missing or present twice.
        var nap = ClipSource.Clips(Bundle(species), design.Prefix).Single(c => c.Name == design.Prefix + SpeciesClips.Nap);
        var chest = nap.FindCurve(design.Chest.Path)!.Scale!;
        // 33 samples cover 32 equal intervals, so both the first and the last moment of the clip
        // are included.
        var heights = Enumerable.Range(0, 33).Select(i => chest.Sample(nap.Length * i / 32f).Y).ToList();

        Assert.True(heights.Max() - heights.Min() > 0.03f, "the chest should rise and fall");
        // Exact equality of the end poses is what lets the loop restart without a visible jump in
        // the chest.
        Assert.Equal(chest.Sample(0f), chest.Sample(nap.Length));
        var body = nap.FindCurve(design.Body.Path)!.Translation!;
        Assert.True(body.Sample(0f).Y < design.Body.RestPosition.Y - 0.1f, "a napping dinosaur lies down");
    }

    private AssetBundle Bundle(int species) => AssetBundle.FromBytes(species.ToString(System.Globalization.CultureInfo.InvariantCulture), built.Read(species.ToString(System.Globalization.CultureInfo.InvariantCulture)), null);

    private SceneObject Instantiate(HeadlessHost host, int species)
    {
        ComponentTypes.Register();
        var bundle = Bundle(species);
        var dino = SceneObject.Instantiate(bundle.Load<SceneObject>("model_hud")!, null, host.Runtime);
        var player = dino.GetComponent<ClipPlayer>()!;
        // Cleared before the first step, so no clip starts by itself and the pose comes only from
        // what `Ankle` plays.
        player.PlayOnStart = "";
        ClipSource.AddTo(player, ClipSource.Clips(bundle, SpeciesClips.Prefixes[species]));
        host.Step();
        return dino;
    }

    /// <summary>The ankle (the bottom of the shin) in the dinosaur's frame with <paramref name="clip"/> held at <paramref name="time"/>.</summary>
    private static Vector3 Ankle(HeadlessHost host, SceneObject dino, DinoDesign design, LegDesign leg, string clip, float time)
    {
        var player = dino.GetComponent<ClipPlayer>()!;
        player.Play(clip);
        var state = player[clip];
        // With speed zero the step below applies the pose at exactly `time` rather than moving
        // past it.
        state.Speed = 0f;
        state.Time = time;
        host.Step();
        var shin = dino.Transform.Find(leg.Shin.Path)!;
        // The shin's far end lies `ShinLength` down its local Y axis. Going to world space and
        // back into the dinosaur's space cancels the animal's own placement.
        return dino.Transform.InverseTransformPoint(shin.TransformPoint(new Vector3(0f, -leg.ShinLength, 0f)));
    }
}
