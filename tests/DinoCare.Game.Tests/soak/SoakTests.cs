using System.Numerics;
using DinoCare.Content.Props;
using DinoCare.Game.Tests.Entities;
using DinoCare.Game.Tests.Screens.Qte;
using Xunit.Abstractions;

namespace DinoCare.Game.Tests.Soak;

/// <summary>
/// Half an hour of game time each for the park, the nursery and the two mini-games, headless at a fixed frame time
/// with a seeded random, as a visitor plays them: the first five minutes warm up, then the heap must stay within
/// 10 % of its size after the warm-up, a warm frame that writes no log line allocates nothing, no error line is
/// written and no dinosaur stands in Walk.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const float FrameSeconds = 1f / 30f;

    private const int Frames = (int)(30 * 60 / FrameSeconds);

    private const int WarmUpFrames = (int)(5 * 60 / FrameSeconds);

    /// <summary>Longest time a dinosaur may stay in Walk without moving, in seconds.</summary>
    private const float StillInWalkSeconds = 10f;

    private const float StillMeters = 1e-3f;

    /// <summary>A mini-game's screen opens (its entrance, its first layout) in this many frames.</summary>
    private const int OpeningFrames = 50;

    /// <summary>A step of a flow or a round (a prop destroyed, the guide handing over) is over this many frames later.</summary>
    private const int SettleFrames = 30;

    private static readonly Func<bool> Never = () => false;

    [Fact]
    public void Half_an_hour_of_the_park_with_a_double_tap_every_150_s_keeps_its_heap_allocates_nothing_a_quiet_frame_and_strands_no_dinosaur()
    {
        using var park = new ParkFixture(FrameSeconds, seed: 20261226);
        park.UseBuiltTables();
        park.LoadTemplates();
        park.Entities.CreateHudDinosaurs();
        var herd = park.Entities.mHudEntities;
        var meter = new SoakMeter();
        var last = herd.Select(d => d.Transform.Position).ToArray();
        var still = new float[herd.Count];
        var stranded = new List<string>();
        int tapEvery = (int)(150f / FrameSeconds);
        float[] cameraXs = [100f, 60f, 140f, 80f, 120f, 50f, 160f];
        Action step = () => park.Host.Step();

        for (int frame = 1; frame <= Frames; frame++)
        {
            if (frame % tapEvery == 0)
            {
                park.CameraAt(cameraXs[frame / tapEvery % cameraXs.Length]);
                park.Entities.OnHudDoubleClick();
            }

            Step(meter, frame, park.Logs, step);
            for (int i = 0; i < herd.Count; i++)
            {
                var p = herd[i].Transform.Position;
                bool moved = Vector3.Distance(p, last[i]) >= StillMeters;
                last[i] = p;
                still[i] = herd[i].mStatus == DinoHudStatus.Walk && !moved ? still[i] + FrameSeconds : 0f;
                if (still[i] > StillInWalkSeconds && stranded.Count < 10)
                {
                    stranded.Add($"{frame * FrameSeconds:F0} s: {herd[i].Name} stands in Walk at {p}");
                    still[i] = 0f;
                }
            }
        }

        meter.Ended();
        Report(meter, "park");
        Assert.Empty(stranded);
        Assert.Empty(park.OtherErrors);
        Assert.Empty(park.Logs.Warnings);
        Assert.Equal((0L, ""), (meter.QuietBytes, string.Join(", ", meter.Allocating)));
        Assert.InRange(meter.GrowthPercent, -100.0, 10.0);
    }

    [Fact]
    public async Task Half_an_hour_of_the_nursery_with_a_toy_a_treat_a_refusal_and_a_double_tap_in_turn_keeps_its_heap_and_allocates_nothing_a_quiet_frame()
    {
        using var nursery = new NurseryFixture(FrameSeconds, seed: 20261226);
        nursery.UseBuiltContent();
        nursery.Entities.CreateNurseryDinosaur(2, 1, isSpecial: false);
        Assert.True(await nursery.Host.StepUntilAsync(() => nursery.Entities.mNurseryEntity != null, TimeSpan.FromSeconds(30)));
        var dino = nursery.Entities.mNurseryEntity!;
        var meter = new SoakMeter();
        var calls = new List<NurseryPropModel?>();
        var last = dino.Transform.Position;
        float still = 0f;
        var stranded = new List<string>();
        int playEvery = (int)(45f / FrameSeconds);
        int given = 0;
        Action step = () => nursery.Host.Step();

        // Steady: idling or wandering a second after a flow has called back (a flow loads, makes and destroys its
        // props) or a come has ended.
        int calm = 0;
        Func<bool> steady = () => calm > SettleFrames;

        for (int frame = 1; frame <= Frames; frame++)
        {
            bool givenNow = frame % playEvery == 0;
            if (givenNow)
            {
                switch (given++ % 4)
                {
                    case 0:
                        nursery.Entities.PlayToy(new NurseryPropModel { id = PropIds.Toys[given / 4 % PropIds.Toys.Count] }, calls.Add);
                        break;
                    case 1:
                        nursery.Entities.EatTreat(new NurseryPropModel { id = NurseryFixture.Meat }, false, calls.Add);
                        break;
                    case 2:
                        nursery.Entities.EatTreat(new NurseryPropModel { id = NurseryFixture.Fern }, true, calls.Add);
                        break;
                    default:
                        nursery.Entities.OnNurseryDoubleClick();
                        break;
                }
            }

            int propsGiven = given - (given / 4);
            bool idle = calls.Count == propsGiven && dino.mStatus is DinoNurseryStatus.Normal or DinoNurseryStatus.Walk;
            calm = idle && !givenNow ? calm + 1 : 0;
            Step(meter, frame, nursery.Logs, step, givenNow ? Never : steady);
            var p = dino.Transform.Position;
            still = dino.mStatus == DinoNurseryStatus.Walk && Vector3.Distance(p, last) < StillMeters ? still + FrameSeconds : 0f;
            last = p;
            if (still > StillInWalkSeconds && stranded.Count < 10)
            {
                stranded.Add($"{frame * FrameSeconds:F0} s: stands in Walk at {p}");
                still = 0f;
            }
        }

        meter.Ended();
        Report(meter, "nursery");
        int props = given - (given / 4);
        Assert.Equal((props, 0), (calls.Count, calls.Count(c => c == null)));
        Assert.Empty(stranded);
        Assert.Empty(nursery.Logs.Errors);
        Assert.Empty(nursery.Logs.Warnings);
        Assert.Equal((0L, ""), (meter.QuietBytes, string.Join(", ", meter.Allocating)));
        Assert.True(meter.QuietFrames > Frames / 2, meter.QuietFrames + " steady frames");
        Assert.InRange(meter.GrowthPercent, -100.0, 10.0);
    }

    [Fact]
    public void Half_an_hour_of_the_toy_wheel_and_the_food_grab_played_in_turn_keeps_its_heap_and_allocates_nothing_a_quiet_frame()
    {
        using var f = new QteFixture(LanguageStatus.English);
        var meter = new SoakMeter();
        int frames = (int)(30 * 60 / QteFixture.STEP);
        int warmUp = (int)(5 * 60 / QteFixture.STEP);
        int rounds = 0;
        int outcomes = 0;
        UIQteFirst? wheel = null;
        UIQteSecond? grab = null;
        int roundFrames = 0;
        bool swinging = false;
        Action step = () => f.Step();

        // Steady: past the screen's opening, the wheel's pointer swinging between taps a second after this round's
        // guide has handed over, or the grab's bar wobbling or its meter in play (its taps make nothing) until it is decided.
        int swung = 0;
        Func<bool> steady = () => (swung > SettleFrames && !wheel!.mStop) || (grab != null && grab.mReady && !grab.mComplete);

        for (int frame = 1; frame <= frames; frame++)
        {
            if (wheel == null && grab == null)
            {
                // A round lasts at least 20 s and until its outcome: the wheel tapped every 2 s, the grab three frames in four.
                if (rounds++ % 2 == 0)
                {
                    wheel = f.Show<UIQteFirst>(Config.UI_QTE_FIRST);
                    wheel.Init(_ => outcomes++);
                }
                else
                {
                    grab = f.Show<UIQteSecond>(Config.UI_QTE_SECOND);
                    grab.Init(_ => outcomes++);
                }

                roundFrames = 0;
                swinging = false;
            }

            roundFrames++;
            bool tapped = wheel != null && roundFrames % 100 == 0;
            if (tapped)
            {
                wheel!.OnButtonClick();
            }

            swinging |= wheel != null && wheel.mTargetStatus < 4;
            swung = swinging && wheel!.mTargetStatus == 4 ? swung + 1 : 0;

            if (grab != null && frame % 4 != 0)
            {
                grab.OnButtonClick();
            }

            if (frame == warmUp)
            {
                meter.WarmUpEnded();
            }

            if (frame > warmUp)
            {
                meter.Frame(frame, f.Logs, step, tapped || roundFrames <= OpeningFrames ? Never : steady);
            }
            else
            {
                f.Step();
            }

            if (roundFrames >= 1000 && outcomes == rounds)
            {
                wheel = null;
                grab = null;
            }
        }

        meter.Ended();
        Report(meter, "mini-games");
        Assert.InRange(outcomes, rounds - 1, rounds);
        Assert.True(rounds >= 80, rounds + " rounds");
        Assert.Empty(f.Logs.Errors);
        Assert.Empty(f.Logs.Warnings);
        Assert.Equal((0L, ""), (meter.QuietBytes, string.Join(", ", meter.Allocating)));
        Assert.InRange(meter.GrowthPercent, -100.0, 10.0);
    }

    private static void Step(SoakMeter meter, int frame, App.LogCapture logs, Action step, Func<bool>? steady = null)
    {
        if (frame == WarmUpFrames)
        {
            meter.WarmUpEnded();
        }

        if (frame <= WarmUpFrames)
        {
            step();
            return;
        }

        meter.Frame(frame, logs, step, steady);
    }

    private void Report(SoakMeter meter, string what)
    {
        output.WriteLine(meter.Describe(what));
        foreach (var line in meter.Allocating)
        {
            output.WriteLine("  allocating frame " + line);
        }
    }
}
