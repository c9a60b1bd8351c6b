/*
 * Describes each clip as a function that fills a PoseFrame for a given time. Recipes pairs every
 * function with a length and wrap mode; ClipBaker then calls it once per key, resetting the shared
 * frame before each call, and turns the frames into curves. Most functions add to the frame, so
 * common moves such as Breathe, LieDown, ReachDown and Hop can be layered, and nothing is
 * remembered between samples. Legs are not posed here: the functions move the body and the feet,
 * and the baker solves the joints between. Angles are degrees: x nose down, y to the left, z roll.
 */
using System.Numerics;
using DinoCare.Content.Models;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using static DinoCare.Content.Animation.Motion;

namespace DinoCare.Content.Animation;

/// <summary>
/// Every clip of a species as a recipe, written once for all four and flavoured by the design's numbers:
/// agility quickens the small motions, head weight damps the head, the attack style picks the strike, and
/// the two-legged species swing their arms and balance on their tails. Once-clips start and end at the
/// standing pose (except the ones that lie down or get up), so any clip can follow any other.
/// </summary>
internal sealed class ClipLibrary(DinoDesign d)
{
    /// <summary>
    /// Within one gait, Gait.Feet and Gait.MidStance must get the same stance value: one places the
    /// feet from it and the other times the body from it, so differing values would put the bob out
    /// of step with the feet.
    /// </summary>
    private const float WalkStance = 0.62f;
    private const float RunStance = 0.34f;

    /// <summary>
    /// Height of the body node at rest. Vertical moves are written as fractions of it so that tall
    /// and low species move in proportion: a dip of 0.05 is 0.05 units with hips at 1 and 0.03 with
    /// hips at 0.6.
    /// </summary>
    private float Hips => d.Body.RestPosition.Y;

    /// <summary>The recipes in <see cref="SpeciesClips.Suffixes"/> order.</summary>
    public IReadOnlyList<ClipRecipe> Recipes()
    {
        // Each suffix appears twice, as the key that the final ordering looks up and as the
        // argument that names the clip, and the two must agree.
        var all = new Dictionary<string, ClipRecipe>
        {
            [SpeciesClips.WalkForward] = Loop(SpeciesClips.WalkForward, d.WalkPeriod, Walk, 24f),
            [SpeciesClips.RunForward] = Loop(SpeciesClips.RunForward, d.RunPeriod, Run, 30f),
            [SpeciesClips.IdleDefault] = Loop(SpeciesClips.IdleDefault, 3f, IdleDefault),
            [SpeciesClips.Nap] = Loop(SpeciesClips.Nap, 3.2f, NapLoop),
            [SpeciesClips.NapEnd] = Once(SpeciesClips.NapEnd, 1.6f, NapEnd),
            [SpeciesClips.Listen] = Loop(SpeciesClips.Listen, 4f, Listen),
            [SpeciesClips.NapStart] = Once(SpeciesClips.NapStart, 1.6f, NapStart),
            [SpeciesClips.IdleLook] = Once(SpeciesClips.IdleLook, 3.2f, IdleLook),
            [SpeciesClips.IdleSniff] = Once(SpeciesClips.IdleSniff, 2.8f, IdleSniff),
            [SpeciesClips.IdleTail] = Once(SpeciesClips.IdleTail, 2.4f, IdleTail),
            [SpeciesClips.InteractHappy] = Once(SpeciesClips.InteractHappy, 2.4f, Happy),
            [SpeciesClips.InteractLove] = Once(SpeciesClips.InteractLove, 3f, Love),
            [SpeciesClips.InteractShy] = Once(SpeciesClips.InteractShy, 2.8f, Shy),
            [SpeciesClips.InteractGrumpy] = Once(SpeciesClips.InteractGrumpy, 2.6f, Grumpy),
            [SpeciesClips.Eat] = Once(SpeciesClips.Eat, 3f, Eat),
            [SpeciesClips.EatAggressive] = Once(SpeciesClips.EatAggressive, 3.2f, EatAggressive),
            [SpeciesClips.Refuse] = Once(SpeciesClips.Refuse, 2.4f, Refuse),
            [SpeciesClips.PlayBall] = Once(SpeciesClips.PlayBall, 3f, PlayBall),
            [SpeciesClips.PlayChase] = Once(SpeciesClips.PlayChase, 2.6f, PlayChase),
            [SpeciesClips.Attack] = Once(SpeciesClips.Attack, 1.8f, (t, f) => Strike(t, f, 1f)),
            [SpeciesClips.AttackHeavy] = Once(SpeciesClips.AttackHeavy, 2.8f, AttackHeavy),
            [SpeciesClips.Hit] = Once(SpeciesClips.Hit, 1.1f, Hit),
            [SpeciesClips.Win] = Once(SpeciesClips.Win, 2.8f, Win),
            [SpeciesClips.Lose] = Once(SpeciesClips.Lose, 3f, Lose),
            [SpeciesClips.Roar] = Once(SpeciesClips.Roar, 2.4f, Roar),
        };
        // The suffix list decides both order and content. A listed suffix with no entry above
        // throws KeyNotFoundException, while an entry whose suffix is not listed is silently left
        // out, so a new clip needs both.
        return [.. SpeciesClips.Suffixes.Select(s => all[s])];
    }

    /// <summary>
    /// The baker keys a loop at t = 0 and again at t = length, so the pose must come out the same
    /// at both or the clip jumps at the seam. Wave periods inside a loop therefore have to divide
    /// its length, as 3 and 1.5 do in a 3 s clip. At the default 15 keys per second, 3 s gives 45
    /// intervals and 46 keys; the gaits pass a higher rate.
    /// </summary>
    private ClipRecipe Loop(string suffix, float length, Action<float, PoseFrame> pose, float keys = ClipBaker.DefaultKeysPerSecond) =>
        new(d.Prefix + suffix, length, WrapMode.Loop, pose, keys);

    /// <summary>
    /// There is no seam to match here, so agility may stretch or shorten a wave's period, as
    /// IdleSniff and IdleTail do. Doing the same in a loop would break the fit between period and
    /// length.
    /// </summary>
    private ClipRecipe Once(string suffix, float length, Action<float, PoseFrame> pose) =>
        new(d.Prefix + suffix, length, WrapMode.Once, pose);

    // ---- Locomotion -------------------------------------------------------------------------------------

    private void Walk(float t, PoseFrame f)
    {
        float p = d.WalkPeriod;
        Gait.Feet(d, f, t, p, d.WalkSpeed, WalkStance, d.StepLift, run: false);
        float mid = Gait.MidStance(d, WalkStance, run: false);
        // Position in the stride as a fraction of the period, counted from mid-stance. The cosines
        // below use it directly and the waves get the same origin through a phase of -mid, so
        // changing one without the other separates sway from steps.
        float cycle = (t / p) - mid;

        // Highest over each planted foot, lowest while weight passes from one foot to the other.
        float bob = MathF.Cos(4f * MathF.PI * cycle);
        // The cosine peaks twice a stride, at cycle 0 and 0.5. The sum runs from -0.014 to -0.002
        // of hip height, so the body stays a little below its rest height and the legs keep some
        // bend.
        f.BodyOffset.Y = (0.012f + (0.006f * bob)) * Hips - (0.02f * Hips);
        if (d.IsBiped)
        {
            // Body, neck and head are assigned here rather than added to, so a layered move such
            // as Breathe would have to come after these lines.
            f.Body = new Vector3(2f + (1.5f * bob), 4f * Wave(t, p, -mid), -3.5f * MathF.Cos(2f * MathF.PI * cycle));
            f.Neck = new Vector3(-1.5f * bob, -3f * Wave(t, p, -mid), 0f);
            f.Head = new Vector3(-1.5f - (1f * bob), -1.5f * Wave(t, p, -mid), 2f * MathF.Cos(2f * MathF.PI * cycle));
            f.Arms(new Vector3(-8f * Wave(t, p, -mid), 0f, 0f));
            // Adds 16 to the shared -8, which leaves the right arm at +8 and swinging opposite to
            // the left.
            f.ArmR += new Vector3(16f * Wave(t, p, -mid), 0f, 0f);
        }
        else
        {
            f.Body = new Vector3(1.2f * bob, 2.5f * Wave(t, p, -mid), -2f * MathF.Cos(2f * MathF.PI * cycle));
            f.Neck = new Vector3(3f * bob, -4f * Wave(t, p, 0.1f - mid), 0f);
            f.Head = new Vector3(-2f * bob, -2f * Wave(t, p, 0.15f - mid), 0f);
        }

        // The tail swings against the hips, a little later at every segment.
        for (int i = 0; i < f.Tail.Length; i++)
        {
            // Each segment swings 2 degrees wider than the one before and lags a further 0.08 of a
            // period: the first reaches 4 degrees, the second 6. The lag makes the motion travel
            // down the tail instead of swinging it as a stiff rod.
            f.Tail[i] = new Vector3(1.5f * MathF.Cos(4f * MathF.PI * (cycle - (0.08f * (i + 1)))), -(4f + (2f * i)) * Wave(t, p, -mid - (0.08f * (i + 1))), 0f);
        }

        // Two breaths per stride. Half the period still divides the loop, so the chest matches at
        // the seam.
        f.Breath = 0.3f + (0.3f * Wave(t, p * 0.5f));
    }

    private void Run(float t, PoseFrame f)
    {
        float p = d.RunPeriod;
        float lift = d.StepLift * (d.IsBiped ? 2f : 1.7f);
        Gait.Feet(d, f, t, p, d.RunSpeed, RunStance, lift, run: true);
        float mid = Gait.MidStance(d, RunStance, run: true);
        float cycle = (t / p) - mid;
        if (d.IsBiped)
        {
            // Body low and leaning into the run; it sinks as each foot takes the weight and flies between steps.
            float bounce = MathF.Cos(4f * MathF.PI * cycle);
            // The sign is the reverse of the walk's: at mid-stance bounce is 1 and the body is
            // lowest, 0.105 of hip height down; between steps it rises to 0.035 down.
            f.BodyOffset = new Vector3(0f, (-0.07f - (0.035f * bounce)) * Hips, 0f);
            f.Body = new Vector3(11f - (2f * bounce), 2.5f * Wave(t, p, -mid), -2f * MathF.Cos(2f * MathF.PI * cycle));
            f.Neck = new Vector3(-4f + (2f * bounce), 0f, 0f);
            f.Head = new Vector3(-6f + (2f * bounce), 0f, 0f);
            f.JawOpen = 10f + (4f * bounce);
            f.Arms(new Vector3(-55f, 0f, -10f));
            f.TailAll(new Vector3(-4f + (1.5f * bounce), 0f, 0f));
            for (int i = 0; i < f.Tail.Length; i++)
            {
                // Added on top of the pitch that TailAll has just given every segment.
                f.Tail[i] += new Vector3(0f, -(2f + i) * Wave(t, p, -mid - (0.1f * i)), 0f);
            }
        }
        else
        {
            // A bound: the hind pair then the front pair, the back rocking between them.
            float rock = Wave(t, p, -mid + 0.25f);
            // One bounce per stride, where the two-legged run has two, because the whole bound
            // counts as a single leap. Height goes from -0.075 to +0.015 of the hips.
            float bounce = MathF.Cos(2f * MathF.PI * (cycle - 0.35f));
            f.BodyOffset = new Vector3(0f, (-0.03f + (0.045f * bounce)) * Hips, 0f);
            f.Body = new Vector3(7f * rock, 0f, 0f);
            // Neck and head turn against the body's rock, 6 and 3 degrees against its 7, so the
            // head stays nearly level while the back pitches.
            f.Neck = new Vector3(-6f * rock, 0f, 0f);
            f.Head = new Vector3(-3f * rock + 4f, 0f, 0f);
            f.TailAll(new Vector3((-5f * rock) - 3f, 0f, 0f));
        }

        f.Breath = 0.6f + (0.4f * Wave(t, p * 0.5f));
    }

    // ---- Idles ------------------------------------------------------------------------------------------

    private void Breathe(float t, PoseFrame f, float period = 3f, float amount = 0.5f)
    {
        // The wave is shifted from -1..1 to 0..1, so the chest swells by up to the given amount
        // and does not shrink below rest. The head takes back half of the neck's movement. In a
        // loop the period must suit the clip's length, which is why Listen passes 4.
        float b = Wave(t, period);
        f.Breath += amount * (0.5f + (0.5f * b));
        f.Neck.X += -1.2f * b;
        f.Head.X += 0.6f * b;
    }

    private void IdleDefault(float t, PoseFrame f)
    {
        Breathe(t, f);
        // Dividing by head weight gives a heavy head a smaller swing: 6 degrees at weight 1, 3 at
        // weight 2.
        f.Head.Y += 6f * Wave(t, 3f, 0.1f) / d.HeadWeight;
        f.Head.Z += 3f * Wave(t, 1.5f);
        f.BodyOffset.Y += -0.006f * Hips * (0.5f + (0.5f * Wave(t, 3f)));
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(0f, 5f * Wave(t, 3f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(4f * Wave(t, 3f, 0.2f), 0f, 0f));
    }

    private void IdleLook(float t, PoseFrame f)
    {
        Breathe(t, f);
        float left = Hold(t, 0.3f, 0.9f, 1.3f, 1.7f);
        float right = Hold(t, 1.4f, 2f, 2.5f, 3f);
        // The right look begins at 1.4, before the left one has ended at 1.7, so the head sweeps
        // across without stopping in the middle. Neck and head share the yaw 0.45 to 0.55: of 38
        // degrees, the neck takes 17.1 and the head 20.9.
        float yaw = (38f * left) - (38f * right);
        f.Neck.Y += 0.45f * yaw;
        f.Head.Y += 0.55f * yaw;
        f.Head.Z += (-8f * left) + (8f * right);
        f.Neck.X += -6f * (left + right);
        f.Body.Y += 0.12f * yaw;
        f.TailAll(new Vector3(0f, -0.1f * yaw, 0f));
    }

    private void IdleSniff(float t, PoseFrame f)
    {
        float down = Hold(t, 0.2f, 0.8f, 2.1f, 2.7f);
        f.Body.X += 6f * down;
        f.BodyOffset.Y -= 0.03f * Hips * down;
        f.Neck.X += 28f * down / d.HeadWeight;
        f.Head.X += 22f * down;
        // The envelope lies inside the time the head is held down (0.8 to 2.1), so the sniffing
        // happens only at the ground. Agility shortens the period: 0.22 s at 1, 0.11 s at 2.
        float sniff = Hump(t, 0.9f, 2f) * Wave(t, 0.22f / d.Agility);
        f.Head.X += 4f * sniff;
        f.Head.Y += 10f * Hump(t, 0.9f, 2f) * Wave(t, 1.1f);
        // The absolute value opens the jaw on both halves of the wave and keeps its angle from
        // going negative.
        f.JawOpen += 2f * MathF.Abs(sniff);
        f.TailAll(new Vector3(-4f * down, 3f * Wave(t, 1.2f), 0f));
        f.Arms(new Vector3(-10f * down, 0f, 0f));
    }

    private void IdleTail(float t, PoseFrame f)
    {
        Breathe(t, f);
        float wag = Hump(t, 0.1f, 2.3f);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(-6f * wag, 18f * wag * Wave(t, 0.5f / d.Agility, -0.12f * i), 0f);
        }

        // A phase of half a period turns the hips against the root of the tail, as a counterweight
        // to the wag.
        f.Body.Y += 3f * wag * Wave(t, 0.5f / d.Agility, 0.5f);
        f.Head.Y += -5f * wag * Wave(t, 0.5f / d.Agility);
        f.Head.X -= 8f * wag;
        f.Head.Z += 10f * wag;
    }

    private void Listen(float t, PoseFrame f)
    {
        Breathe(t, f, 4f);
        // Head cocked, as if hearing the visitor; it switches sides once a loop.
        float side = Wave(t, 4f);
        // Roll and yaw share one wave, so the head tilts and turns to the same side together.
        f.Head.Z += 16f * side;
        f.Head.Y += 10f * side;
        f.Neck.X -= 10f;
        f.Head.X -= 6f;
        f.Head.X += 3f * Wave(t, 1f);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(0f, 7f * Wave(t, 2f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(-12f, 0f, 0f));
    }

    // ---- Napping ----------------------------------------------------------------------------------------

    /// <summary>Lying down, blended in by <paramref name="w"/>: belly on the ground, legs folded, head resting, tail curled round.</summary>
    private void LieDown(PoseFrame f, float w)
    {
        // At full weight the body node ends at BellyDrop + 0.02 above the ground. With hips at 1
        // and a belly drop of 0.4, it sinks 0.58 and rests at 0.42.
        float drop = Hips - d.BellyDrop - 0.02f;
        f.BodyOffset.Y -= drop * w;
        f.Body.X += (d.IsBiped ? 4f : -2f) * w;
        f.Neck.X += (d.IsBiped ? 22f : 18f) * w / d.HeadWeight;
        f.Head.X += (d.IsBiped ? 14f : 14f) * w;
        f.Head.Y += 12f * w;
        f.Head.Z += 10f * w;
        for (int i = 0; i < d.Legs.Count; i++)
        {
            var leg = d.Legs[i];
            float forward = leg.IsFront ? 0.08f : (d.IsBiped ? 0.1f : 0.05f);
            // The feet are only shifted forward, not lowered. The legs fold because the baker
            // solves them between the sinking hips and feet that remain at ground height.
            f.FootOffset[i] += new Vector3(0f, 0f, forward * w);
        }

        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(-4f * w, 22f * w, 0f);
        }

        f.Arms(new Vector3(-20f * w, 0f, 0f));
    }

    private void NapStart(float t, PoseFrame f)
    {
        // Reaches 1 at 1.4 s, before the clip's end at 1.6, so the last keys already hold the full
        // LieDown pose from which NapLoop works.
        float w = Ramp(t, 0.15f, 1.4f);
        // A yawn on the way down.
        float yawn = Hump(t, 0f, 0.8f);
        f.JawOpen += 30f * yawn;
        f.Head.X -= 18f * yawn;
        LieDown(f, w);
        f.Breath += 0.5f * w;
    }

    private void NapLoop(float t, PoseFrame f)
    {
        LieDown(f, 1f);
        // Both waves run at the clip's own length of 3.2 s; a change to that length in Recipes
        // must be made here too.
        float b = 0.5f + (0.5f * Wave(t, 3.2f));
        f.Breath += 0.35f + (0.9f * b);
        f.Neck.X -= 2.5f * b;
        f.Head.X += 1.5f * b;
        f.BodyOffset.Y += 0.006f * Hips * b;
        f.TailAll(new Vector3(0f, 2f * Wave(t, 3.2f, 0.25f), 0f));
    }

    private void NapEnd(float t, PoseFrame f)
    {
        // Runs backwards from 1 to 0, so the clip opens in the lying pose that NapLoop holds and
        // is up by 1.1 s.
        float w = 1f - Ramp(t, 0.2f, 1.1f);
        LieDown(f, w);
        // 0.8 equals NapLoop's breath at the middle of its wave, 0.35 + 0.9 x 0.5, which keeps the
        // chest close to the loop's when the nap ends.
        f.Breath += 0.8f * w;
        // A stretch and a shake once up.
        float stretch = Hump(t, 0.7f, 1.6f);
        f.Neck.X -= 14f * stretch;
        f.Head.X -= 10f * stretch;
        f.Head.Z += 12f * stretch * Wave(t, 0.25f);
        f.TailAll(new Vector3(6f * stretch, 0f, 0f));
    }

    // ---- Interactions -----------------------------------------------------------------------------------

    /// <summary>A jump: the body and every foot leave the ground together.</summary>
    private static void Hop(PoseFrame f, float height)
    {
        // The baker solves each leg between the hip and the foot target, so equal lifts keep the
        // leg's shape. Raising the body alone would straighten the legs towards their reach limit
        // while the feet stayed down.
        f.BodyOffset.Y += height;
        for (int i = 0; i < f.FootOffset.Length; i++)
        {
            f.FootOffset[i].Y += height;
        }
    }

    private void Happy(float t, PoseFrame f)
    {
        Breathe(t, f);
        float hop = (Hump(t, 0.3f, 0.75f) + Hump(t, 1.05f, 1.5f)) * (d.IsBiped ? 0.12f : 0.06f) * Hips;
        // Three dips around two hops: one before each take-off and one after the last landing at
        // 1.5 s. Only the body is lowered, so the knees bend over planted feet.
        float crouch = (Hump(t, 0.1f, 0.35f) + Hump(t, 0.85f, 1.1f) + Hump(t, 1.55f, 1.85f)) * 0.05f * Hips;
        Hop(f, hop);
        f.BodyOffset.Y -= crouch;
        float joy = Hold(t, 0.1f, 0.4f, 1.9f, 2.4f);
        f.Neck.X -= 12f * joy;
        f.Head.X -= 14f * joy;
        f.JawOpen += 22f * joy;
        f.Head.Z += 12f * joy * Wave(t, 0.8f);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(6f * joy, 20f * joy * Wave(t, 0.36f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(-40f * joy, 0f, 12f * joy));
    }

    private void Love(float t, PoseFrame f)
    {
        Breathe(t, f);
        // The bow is fully released at 2.9 s, just before the clip ends at 3, so the last key is
        // free of it.
        float bow = Hold(t, 0.2f, 0.8f, 2.3f, 2.9f);
        f.Body.X += 8f * bow;
        f.BodyOffset.Y -= 0.05f * Hips * bow;
        f.BodyOffset.Z += 0.03f * bow;
        f.Neck.X += 14f * bow / d.HeadWeight;
        f.Head.X += 4f * bow;
        // Nuzzling: the head rubs side to side against the visitor's hand.
        float rub = Hump(t, 0.7f, 2.4f);
        f.Head.Y += 16f * rub * Wave(t, 0.9f);
        f.Head.Z += 14f * rub * Wave(t, 0.9f);
        f.Neck.Y += 6f * rub * Wave(t, 0.9f, -0.1f);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(0f, 12f * bow * Wave(t, 0.7f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(-25f * bow, 0f, 0f));
    }

    private void Shy(float t, PoseFrame f)
    {
        Breathe(t, f, 1.2f, 0.4f);
        // At full strength body, neck and head add up to 52 degrees of turn (12 + 18 + 22).
        float away = Hold(t, 0.2f, 0.8f, 2.1f, 2.7f);
        f.BodyOffset.Z -= 0.07f * away;
        f.BodyOffset.Y -= 0.06f * Hips * away;
        f.Body.X -= 3f * away;
        f.Body.Y += 12f * away;
        f.Neck.Y += 18f * away;
        f.Neck.X += 12f * away;
        f.Head.Y += 22f * away;
        f.Head.X += 12f * away;
        // Peeks back once.
        float peek = Hump(t, 1.2f, 1.8f);
        // Takes 30 of those 52 degrees back, so the glance comes round to 22 while the body and
        // neck stay turned away.
        f.Head.Y -= 30f * peek;
        f.TailAll(new Vector3(-10f * away, -12f * away, 0f));
        f.Arms(new Vector3(-30f * away, 0f, 0f));
    }

    private void Grumpy(float t, PoseFrame f)
    {
        Breathe(t, f, 1.3f, 0.5f);
        float huff = Hold(t, 0.1f, 0.4f, 2.1f, 2.6f);
        f.Neck.X -= 8f * huff;
        f.Head.X -= 12f * huff;
        // Two snorts with a head toss, then a stamp of one foot.
        float snort = Hump(t, 0.45f, 0.75f) + Hump(t, 0.95f, 1.25f);
        f.Head.X -= 10f * snort;
        f.JawOpen += 8f * snort;
        f.Head.Y += 14f * Hump(t, 0.4f, 1.4f) * Wave(t, 0.5f);
        // The last leg in the design's list; FootOffset uses the same index because the baker
        // sizes the frame by the leg count. The design must have at least one leg.
        int stampLeg = d.Legs.Count - 1;
        float stamp = Hump(t, 1.4f, 1.75f);
        f.FootOffset[stampLeg].Y += 0.12f * Hips * stamp;
        f.FootOffset[stampLeg].Z += 0.03f * stamp;
        // The roll changes sign with the side of the stamping leg, so the lean is mirrored if the
        // design's last leg is on the other side.
        f.Body.Z += (d.Legs[stampLeg].IsLeft ? -4f : 4f) * stamp;
        f.Body.Y -= 10f * huff;
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(8f * huff, 14f * huff * Wave(t, 0.3f, -0.12f * i), 0f);
        }
    }

    // ---- Eating -----------------------------------------------------------------------------------------

    /// <summary>The neck and head reaching to the ground in front, by <paramref name="w"/>.</summary>
    private void ReachDown(PoseFrame f, float w)
    {
        // The reach is shared along the chain, 14 + 30 + 26 degrees on two legs and 6 + 26 + 26 on
        // four. It only adds to the frame, so callers can scale it, as PlayBall does with 0.8, and
        // put bites or flicks on top.
        f.Body.X += (d.IsBiped ? 14f : 6f) * w;
        f.BodyOffset.Y -= (d.IsBiped ? 0.06f : 0.04f) * Hips * w;
        f.Neck.X += (d.IsBiped ? 30f : 26f) * w;
        f.Head.X += 26f * w;
        f.TailAll(new Vector3(-8f * w, 0f, 0f));
        f.Arms(new Vector3(-20f * w, 0f, 0f));
    }

    private void Eat(float t, PoseFrame f)
    {
        Breathe(t, f);
        float down = Hold(t, 0.2f, 0.6f, 1.5f, 1.9f);
        ReachDown(f, down);
        // Three bites on the ground, then chewing with the head up.
        float bites = Hump(t, 0.6f, 0.85f) + Hump(t, 0.9f, 1.15f) + Hump(t, 1.2f, 1.45f);
        f.JawOpen += 24f * bites;
        f.Head.X += 6f * bites;
        float chew = Hump(t, 1.8f, 2.9f);
        // The wave is shifted to 0..1, so chewing opens the jaw by 0 to 10 degrees and does not
        // drive it past closed.
        f.JawOpen += 10f * chew * (0.5f + (0.5f * Wave(t, 0.3f)));
        f.Head.Z += 6f * chew * Wave(t, 0.6f);
        f.Neck.X -= 6f * chew;
        f.TailAll(new Vector3(0f, 6f * Wave(t, 1.5f), 0f));
    }

    private void EatAggressive(float t, PoseFrame f)
    {
        float lunge = Hold(t, 0.15f, 0.45f, 1.8f, 2.2f);
        ReachDown(f, lunge);
        f.BodyOffset.Z += 0.06f * lunge;
        f.JawOpen += 34f * Hump(t, 0.1f, 0.5f);
        // Grab, then shake the treat hard and tear at it.
        float shake = Hump(t, 0.6f, 1.7f);
        f.Head.Y += 26f * shake * Wave(t, 0.2f / d.Agility);
        // A quarter-period offset from the yaw makes the head roll as it passes the middle, so the
        // shake goes round instead of straight from side to side.
        f.Head.Z += 14f * shake * Wave(t, 0.2f / d.Agility, 0.25f);
        f.Neck.Y += 10f * shake * Wave(t, 0.2f / d.Agility, -0.1f);
        f.Body.Z += 3f * shake * Wave(t, 0.4f);
        float tear = Hump(t, 1.6f, 2.1f);
        f.Neck.X -= 18f * tear;
        f.BodyOffset.Z -= 0.04f * tear;
        // A big gulp with the head thrown up.
        float gulp = Hump(t, 2.2f, 3.1f);
        // The gulp starts at 2.2 s, exactly when the lunge has let go, so the head is not pulled
        // down and thrown up together.
        f.Neck.X -= 16f * gulp;
        f.Head.X -= 24f * gulp;
        f.JawOpen += 12f * Hump(t, 2.2f, 2.6f);
        f.Breath += 0.8f * gulp;
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(6f * lunge, 10f * shake * Wave(t, 0.4f, -0.1f * i), 0f);
        }
    }

    private void Refuse(float t, PoseFrame f)
    {
        Breathe(t, f);
        float turn = Hold(t, 0.2f, 0.6f, 1.7f, 2.2f);
        // Negative yaw turns to the right: 28, 30 and 10 degrees, 68 in all. The "no" below swings
        // 22 degrees either side of that turned position instead of returning to face the front.
        f.Neck.Y -= 28f * turn;
        f.Head.Y -= 30f * turn;
        f.Head.X -= 12f * turn;
        f.Body.Y -= 10f * turn;
        f.BodyOffset.Z -= 0.03f * turn;
        // "No": a quick shake of the head.
        float no = Hump(t, 0.7f, 1.6f);
        f.Head.Y += 22f * no * Wave(t, 0.3f / d.Agility);
        f.JawOpen += 4f * no;
        f.TailAll(new Vector3(0f, 10f * turn * Wave(t, 0.6f), 0f));
        f.Arms(new Vector3(-15f * turn, 0f, 0f));
    }

    // ---- Play -------------------------------------------------------------------------------------------

    private void PlayBall(float t, PoseFrame f)
    {
        Breathe(t, f);
        // Nose the ball, scoop it up with a flick of the head, follow it with the eyes, and hop for joy.
        float down = Hold(t, 0.1f, 0.5f, 0.9f, 1.1f);
        ReachDown(f, down * 0.8f);
        // Begins at 0.9 s, the moment the reach starts to let go, so the rising neck and the
        // upward flick join in one movement.
        float flick = Hump(t, 0.9f, 1.4f);
        f.Neck.X -= 30f * flick;
        f.Head.X -= 34f * flick;
        f.JawOpen += 20f * flick;
        float watch = Hold(t, 1.3f, 1.6f, 2.2f, 2.6f);
        f.Neck.X -= 14f * watch;
        f.Head.X -= 24f * watch;
        Hop(f, Hump(t, 2.2f, 2.6f) * (d.IsBiped ? 0.1f : 0.05f) * Hips);
        float wag = Hump(t, 1.2f, 3f);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(5f * wag, 18f * wag * Wave(t, 0.4f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(-35f * watch, 0f, 0f));
    }

    private void PlayChase(float t, PoseFrame f)
    {
        // Crouch with the tail up and wagging, pounce forward, land, shake off.
        float crouch = Hold(t, 0.1f, 0.5f, 0.8f, 1.0f);
        f.BodyOffset.Y -= 0.1f * Hips * crouch;
        f.Body.X += 8f * crouch;
        f.Neck.X += 6f * crouch;
        f.Head.X -= 8f * crouch;
        f.TailAll(new Vector3(10f * crouch, 14f * crouch * Wave(t, 0.25f), 0f));
        float pounce = Hump(t, 0.85f, 1.4f);
        // The product rises from 0.85 s, stays at 1 between 1.3 and 1.7, and is back to 0 by 2.4.
        // Without the second factor the clip would end ahead of where it began and the next clip
        // would snap back.
        float ahead = Ramp(t, 0.85f, 1.3f) * (1f - Ramp(t, 1.7f, 2.4f));
        Hop(f, pounce * (d.IsBiped ? 0.16f : 0.08f) * Hips);
        f.BodyOffset.Z += 0.12f * ahead;
        for (int i = 0; i < d.Legs.Count; i++)
        {
            // The feet travel 0.1 against the body's 0.12, so the legs nearly keep pace and trail
            // by only 0.02.
            f.FootOffset[i].Z += 0.1f * ahead;
        }

        f.Body.X -= 8f * pounce;
        f.JawOpen += 26f * pounce;
        f.Arms(new Vector3(-50f * pounce, 0f, 0f));
        float shake = Hump(t, 1.7f, 2.4f);
        f.Head.Z += 18f * shake * Wave(t, 0.18f);
        f.Body.Z += 4f * shake * Wave(t, 0.18f, 0.3f);
    }

    // ---- Fighting ---------------------------------------------------------------------------------------

    /// <summary>The species' strike, 1.8 s long at <paramref name="scale"/> 1; larger scales swing harder.</summary>
    private void Strike(float t, PoseFrame f, float scale)
    {
        switch (d.Attack)
        {
            case AttackStyle.Claw:
                {
                    float crouch = Hump(t, 0f, 0.55f);
                    f.BodyOffset.Y -= 0.09f * Hips * crouch;
                    f.Body.X += 10f * crouch;
                    float leap = Hump(t, 0.45f, 1.05f);
                    Hop(f, 0.2f * Hips * leap * scale);
                    f.BodyOffset.Z += 0.12f * leap * scale;
                    f.Body.X -= 16f * leap * scale;
                    // The kicking foot swings forward and up, sickle claw first.
                    int kick = d.Legs.Count - 1;
                    // Added to the lift that Hop has already given this foot: at full leap and
                    // scale 1 it is 0.42 of hip height up, 0.2 from the hop and 0.22 from the
                    // kick.
                    f.FootOffset[kick] += new Vector3(0f, 0.22f * Hips * leap, 0.22f * leap) * scale;
                    f.FootPitch[kick] -= 40f * leap;
                    f.Arms(new Vector3(-70f * leap, 0f, 15f * leap));
                    f.JawOpen += 30f * leap;
                    f.Head.X -= 10f * leap;
                    f.TailAll(new Vector3(8f * leap, 0f, 0f));
                    break;
                }

            case AttackStyle.Bite:
                {
                    float rear = Hump(t, 0f, 0.75f);
                    f.Body.X -= 9f * rear;
                    f.BodyOffset.Z -= 0.04f * rear;
                    f.Neck.X -= 14f * rear;
                    f.Head.X -= 16f * rear;
                    // Opens over half a second but closes in 0.08 s, in the middle of the lunge,
                    // which gives the snap. The shake starts at 0.85, once the jaw has all but
                    // closed.
                    f.JawOpen += 38f * Ramp(t, 0.1f, 0.6f) * (1f - Ramp(t, 0.78f, 0.86f));
                    float lunge = Hump(t, 0.55f, 1.3f);
                    f.Body.X += 14f * lunge * scale;
                    f.BodyOffset.Z += 0.12f * lunge * scale;
                    f.Neck.X += 16f * lunge * scale;
                    f.Head.X += 12f * lunge;
                    float shake = Hump(t, 0.85f, 1.4f);
                    f.Head.Y += 18f * shake * Wave(t, 0.16f) * scale;
                    f.Head.Z += 10f * shake * Wave(t, 0.16f, 0.25f);
                    f.TailAll(new Vector3(-6f * lunge, 8f * shake * Wave(t, 0.32f), 0f));
                    f.Arms(new Vector3(-30f * lunge, 0f, 0f));
                    break;
                }

            case AttackStyle.TailSwing:
                {
                    float wind = Hump(t, 0f, 0.8f);
                    float swing = Hump(t, 0.55f, 1.4f);
                    // Wind-up and swing have opposite signs, so the body first coils one way and
                    // then whips through. Only the swing is scaled: 24 degrees at scale 1, 31.2 at
                    // 1.3.
                    float yaw = (16f * wind) - (24f * swing * scale);
                    f.Body.Y += yaw;
                    f.Body.Z += 0.2f * yaw;
                    for (int i = 0; i < f.Tail.Length; i++)
                    {
                        f.Tail[i] += new Vector3(8f * swing, (26f * wind) - (40f * swing * scale), 0f);
                    }

                    // Neck and head each turn back 0.6 of the body's yaw. For a body yaw of -24
                    // they give +28.8 together, which keeps the face roughly on the opponent.
                    f.Neck.Y -= 0.6f * yaw;
                    f.Head.Y -= 0.6f * yaw;
                    f.Neck.X += 6f * (wind + swing);
                    f.BodyOffset.Y -= 0.04f * Hips * (wind + swing);
                    break;
                }

            case AttackStyle.Charge:
                {
                    float lower = Hold(t, 0f, 0.4f, 1.0f, 1.3f);
                    f.Neck.X += 18f * lower;
                    f.Head.X += 16f * lower;
                    f.BodyOffset.Y -= 0.05f * Hips * lower;
                    // Paw the ground with a front foot, then thrust forward with the horns.
                    int paw = d.Legs.Count - 1;
                    float pawing = Hump(t, 0.1f, 0.6f);
                    f.FootOffset[paw] += new Vector3(0f, 0.08f * Hips * pawing, -0.08f * pawing * Wave(t, 0.25f));
                    float thrust = Hump(t, 0.55f, 1.15f);
                    f.BodyOffset.Z += 0.16f * thrust * scale;
                    f.Body.X += 6f * thrust;
                    float toss = Hump(t, 0.95f, 1.5f);
                    // Overlaps the end of the lowering, so the head passes from 16 degrees down to
                    // a throw of up to 34 degrees upwards without resting between.
                    f.Head.X -= 34f * toss * scale;
                    f.Neck.X -= 10f * toss;
                    f.JawOpen += 10f * toss;
                    f.TailAll(new Vector3(6f * (thrust + lower), 0f, 0f));
                    break;
                }
        }

        // Outside the switch, so every style holds the same chest swell.
        f.Breath += 0.5f;
    }

    private void AttackHeavy(float t, PoseFrame f)
    {
        // A roar to wind up, then the strike with more weight behind it.
        float roar = Hump(t, 0f, 1.0f);
        f.Neck.X -= 14f * roar;
        f.Head.X -= 22f * roar;
        f.JawOpen += 36f * Hump(t, 0.1f, 0.9f);
        f.Head.Y += 4f * Hump(t, 0.2f, 0.9f) * Wave(t, 0.08f);
        f.Breath += 1f * roar;
        // The strike gets its own clock starting at 0. Its 1.8 s then end at 2.7, inside this
        // clip's 2.8; a longer roar needs a longer clip. The roar's envelope runs on to 1.0 s, so
        // the two blend for a tenth of a second.
        if (t > 0.9f)
        {
            Strike(t - 0.9f, f, 1.3f);
        }
        else
        {
            // Matches the constant 0.5 that Strike adds, so the chest does not jump when the
            // strike takes over.
            f.Breath += 0.5f;
        }
    }

    private void Hit(float t, PoseFrame f)
    {
        // A full blow followed by a half-strength rebound that starts before the first has died
        // away. Both are over by 0.9 s, leaving the rest of the 1.1 s for standing still.
        float jolt = Hump(t, 0f, 0.45f) + (0.5f * Hump(t, 0.35f, 0.9f));
        f.BodyOffset.Z -= 0.06f * jolt;
        f.BodyOffset.Y -= 0.03f * Hips * jolt;
        f.Body.X -= 8f * jolt;
        f.Body.Z += 6f * jolt;
        f.Neck.X -= 10f * jolt;
        f.Neck.Y += 14f * jolt;
        f.Head.Y += 20f * jolt;
        f.Head.Z += 12f * jolt;
        f.JawOpen += 24f * Hump(t, 0f, 0.6f);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(10f * jolt, 8f * jolt * Wave(t, 0.3f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(-30f * jolt, 0f, 10f * jolt));
        // Stagger: one foot steps back and plants again.
        int step = 0;
        // The foot rises only from 0.1 to 0.4 s while it moves 0.06 back. It comes forward again
        // between 0.6 and 1.0, so the clip ends with the foot at its rest place.
        f.FootOffset[step] += new Vector3(0f, 0.08f * Hips * Hump(t, 0.1f, 0.4f), -0.06f * Ramp(t, 0.1f, 0.35f) * (1f - Ramp(t, 0.6f, 1f)));
    }

    private void Win(float t, PoseFrame f)
    {
        Breathe(t, f);
        float proud = Hold(t, 0.1f, 0.5f, 2.2f, 2.7f);
        f.Body.X -= (d.IsBiped ? 12f : 6f) * proud;
        f.Neck.X -= 18f * proud;
        f.Head.X -= 20f * proud;
        f.JawOpen += 34f * Hump(t, 0.5f, 1.6f);
        f.Head.Y += 6f * Hump(t, 0.6f, 1.6f) * Wave(t, 0.1f);
        f.Breath += 1f * Hump(t, 0.3f, 1.6f);
        // Two quick hops, 1.7 to 2.0 and 2.05 to 2.35 s, that begin after the roar and land before
        // the proud pose starts to relax at 2.2 to 2.7.
        Hop(f, (Hump(t, 1.7f, 2f) + Hump(t, 2.05f, 2.35f)) * (d.IsBiped ? 0.08f : 0.04f) * Hips);
        for (int i = 0; i < f.Tail.Length; i++)
        {
            f.Tail[i] += new Vector3(10f * proud, 14f * proud * Wave(t, 0.45f, -0.1f * i), 0f);
        }

        f.Arms(new Vector3(-50f * proud, 0f, 20f * proud));
    }

    private void Lose(float t, PoseFrame f)
    {
        // A stagger, a sigh, then it slumps down and stays there with its head low.
        float stagger = Hump(t, 0f, 0.7f);
        f.Body.Z += 8f * stagger * Wave(t, 0.5f);
        f.Head.Y += 14f * stagger;
        // Has no falling half, unlike the envelopes in most other clips: it reaches 1 at 2.2 s and
        // the pose is held to the end at 3. Whatever follows starts from a slumped body, not from
        // standing.
        float slump = Ramp(t, 0.6f, 2.2f);
        // Three quarters of the lying pose, so the body stops short of the ground.
        LieDown(f, 0.75f * slump);
        f.Neck.X += 10f * slump;
        f.Head.X += 12f * slump;
        f.Head.Y += 14f * slump;
        // Ends at -0.2, which the baker turns into a chest slightly smaller than rest: 1 - 0.05 x
        // 0.2 = 0.99 across.
        f.Breath += Hump(t, 0.5f, 1.5f) - (0.2f * slump);
        f.TailAll(new Vector3(-8f * slump, 0f, 0f));
    }

    private void Roar(float t, PoseFrame f)
    {
        // Draw breath with the head back, then roar with the neck thrust forward and the jaw wide.
        float inhale = Hump(t, 0f, 0.9f);
        f.Breath += 1.2f * inhale;
        f.Neck.X -= 16f * inhale;
        f.Head.X -= 18f * inhale;
        f.Body.X -= 6f * inhale;
        // Starts at 0.7 s, while the inhale is still fading until 0.9, so the body rocks from 6
        // degrees back to 10 forward in one sweep. It has let go by 2.3, before the clip ends at
        // 2.4.
        float roar = Hold(t, 0.7f, 0.95f, 1.8f, 2.3f);
        f.Body.X += 10f * roar;
        f.BodyOffset.Z += 0.04f * roar;
        f.Neck.X += 6f * roar;
        f.Head.X -= 14f * roar;
        f.JawOpen += 44f * roar;
        // Yaw and roll tremble at different periods, 0.07 and 0.11 s, so the shudder does not
        // settle into one regular swing.
        f.Head.Y += 3f * roar * Wave(t, 0.07f);
        f.Head.Z += 4f * roar * Wave(t, 0.11f);
        f.TailAll(new Vector3(6f * roar, 0f, 0f));
        f.Arms(new Vector3(-40f * roar, 0f, 15f * roar));
    }
}
