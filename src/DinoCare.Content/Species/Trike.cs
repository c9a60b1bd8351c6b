/*
 * Builds the triceratops as a tree of joints under Body and returns it in a DinoDesign with its
 * gait and combat figures. Frill, horns and upper beak are parts of the head and turn with it,
 * while the lower beak belongs to the jaw. PillarLeg makes one leg from a hip position, two
 * lengths and a thickness; Design calls it from a table of four legs, and Steg uses it in the same
 * way. PadHeight ties the leg's shape to the ankle height it reports.
 */
using System.Numerics;
using DinoCare.Content.Models;

namespace DinoCare.Content.Species;

/// <summary>The triceratops: a barrel body on four pillar legs and a big head with a wide frill, two long brow horns and a nose horn.</summary>
internal static class Trike
{
    /// <summary>Height of the ankle above the ground for the four-legged species (the pad below it).</summary>
    public const float PadHeight = 0.04f;

    public static DinoDesign Design()
    {
        var body = new DinoNode("Body", null, new Vector3(0f, 0.56f, 0f));
        var chest = new DinoNode("Chest", body, Vector3.Zero);
        // The lowest underside is 0.03 - 0.27 = -0.24, and BellyDrop 0.26 adds a small margin;
        // keep them in step.
        chest.Parts.Loft([
            new(0f, 0.0f, -0.44f, 0.13f, 0.13f),
            new(0f, 0.03f, -0.22f, 0.27f, 0.26f),
            new(0f, 0.03f, 0.04f, 0.29f, 0.27f),
            new(0f, 0.01f, 0.27f, 0.24f, 0.23f),
            new(0f, -0.02f, 0.43f, 0.15f, 0.15f),
        ], 9);

        var neck = new DinoNode("Neck", body, new Vector3(0f, -0.01f, 0.42f));
        neck.Parts.Loft([new(0f, 0f, -0.04f, 0.14f, 0.14f), new(0f, -0.02f, 0.12f, 0.12f, 0.12f)], 8);

        var head = new DinoNode("Head", neck, new Vector3(0f, -0.02f, 0.13f));
        head.Parts.Loft([
            new(0f, 0.01f, -0.08f, 0.12f, 0.12f),
            new(0f, 0f, 0.1f, 0.115f, 0.1f),
            new(0f, -0.03f, 0.25f, 0.075f, 0.07f),
            new(0f, -0.06f, 0.33f, 0.04f, 0.045f),
        ], 8);
        Raptor.Eyes(head.Parts, new Vector3(0.1f, 0.05f, 0.1f), 0.024f);
        // The frill: a wide fan standing up and back behind the skull, with knobs round its rim.
        var frillTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.42f);
        // In head space, and used for both the fan and its knobs so that they move as one.
        var frillCenter = new Vector3(0f, 0.2f, -0.1f);
        // The negative turn about x, about 24 degrees, tips the top of the fan backwards. It is
        // thin only in z, so it stays a flat sheet.
        head.Parts.Blob(frillCenter, new Vector3(0.34f, 0.28f, 0.04f), 12, 6, rotation: frillTilt);
        for (int i = 0; i < 9; i++)
        {
            // Spreads the knobs over the upper arc, from 9 to 171 degrees with i = 4 at the top;
            // the lower edge, down behind the skull, gets none.
            float a = MathF.PI * (0.05f + (0.9f * i / 8f));
            // Slightly inside the fan's radii of 0.34 and 0.28, so the knobs are rooted in it,
            // while their tips at 0.4 and 0.34 stand clear.
            var rim = new Vector3(MathF.Cos(a) * 0.33f, MathF.Sin(a) * 0.27f, 0f);
            var outward = new Vector3(MathF.Cos(a) * 0.4f, MathF.Sin(a) * 0.34f, 0f);
            // The points are made in the fan's flat plane, then tilted and shifted exactly like
            // it. The top knob's base (0, 0.27, 0) becomes about (0, 0.447, -0.21); skipping the
            // tilt would leave it in front of the frill.
            head.Parts.Cone(frillCenter + Vector3.Transform(rim, frillTilt), frillCenter + Vector3.Transform(outward, frillTilt), 0.025f, 4, DetailColors.Ivory);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            // Long brow horns sweeping forward over the eyes.
            head.Parts.Cone(new Vector3(side * 0.065f, 0.1f, 0.06f), new Vector3(side * 0.1f, 0.3f, 0.32f), 0.035f, 5, DetailColors.Ivory);
        }

        head.Parts.Cone(new Vector3(0f, 0.03f, 0.26f), new Vector3(0f, 0.13f, 0.35f), 0.03f, 5, DetailColors.Ivory);
        // The upper beak ends at z 0.4 and y -0.09.
        head.Parts.Cone(new Vector3(0f, -0.06f, 0.31f), new Vector3(0f, -0.09f, 0.4f), 0.035f, 4, DetailColors.Horn);

        var jaw = new DinoNode("Jaw", head, new Vector3(0f, -0.07f, 0.02f));
        jaw.Parts.Loft([new(0f, -0.01f, -0.04f, 0.1f, 0.045f), new(0f, -0.02f, 0.2f, 0.05f, 0.03f), new(0f, -0.01f, 0.3f, 0.02f, 0.015f)], 6);
        // In head space this tip is at y -0.07 and z 0.36, so the upper beak reaches 0.04 further
        // forward and hooks down over it when the jaw is shut.
        jaw.Parts.Cone(new Vector3(0f, -0.01f, 0.26f), new Vector3(0f, 0.0f, 0.34f), 0.02f, 4, DetailColors.Horn);

        var tail1 = new DinoNode("Tail1", body, new Vector3(0f, 0f, -0.42f));
        tail1.Parts.Loft([new(0f, 0f, 0.04f, 0.12f, 0.12f), new(0f, -0.05f, -0.23f, 0.08f, 0.08f)], 7);
        // Set 0.01 before the end of the first segment and starting with its radii, so the tail
        // bends without a break.
        var tail2 = new DinoNode("Tail2", tail1, new Vector3(0f, -0.05f, -0.22f));
        tail2.Parts.Loft([new(0f, 0f, 0.01f, 0.08f, 0.08f), new(0f, -0.04f, -0.2f, 0.045f, 0.045f)], 6);
        var tail3 = new DinoNode("Tail3", tail2, new Vector3(0f, -0.04f, -0.19f));
        tail3.Parts.Loft([new(0f, 0f, 0.01f, 0.045f, 0.045f), new(0f, -0.03f, -0.18f, 0.004f, 0.004f)], 6);

        var legs = new List<LegDesign>();
        (string Name, float X, float Y, float Z, float Thigh, float Shin, bool Front, float Walk, float Run)[] specs =
        [
            ("HindL", 0.18f, -0.04f, -0.22f, 0.28f, 0.24f, false, 0f, 0f),
            ("HindR", -0.18f, -0.04f, -0.22f, 0.28f, 0.24f, false, 0.5f, 0.1f),
            ("FrontL", 0.17f, -0.06f, 0.26f, 0.27f, 0.24f, true, 0.25f, 0.5f),
            ("FrontR", -0.17f, -0.06f, 0.26f, 0.27f, 0.24f, true, 0.75f, 0.6f),
        ];
        // Walk phases are a quarter cycle apart; in the run the hind pair and the front pair each
        // move nearly together, half a cycle from one another.
        foreach (var s in specs)
        {
            // Straight hind legs reach 0.04 + 0.28 + 0.24 = 0.56, the body's height, and front
            // legs 0.57. With the ankle held at PadHeight, both must bend slightly.
            legs.Add(PillarLeg(body, s.Name, new Vector3(s.X, s.Y, s.Z), s.Thigh, s.Shin, s.Front, s.Walk, s.Run, s.Front ? 0.09f : 0.1f));
        }

        return new DinoDesign("Trike", body)
        {
            Chest = chest,
            Neck = neck,
            Head = head,
            Jaw = jaw,
            Tail = [tail1, tail2, tail3],
            Legs = legs,
            WalkSpeed = 0.5f,
            WalkPeriod = 1.2f,
            RunPeriod = 0.58f,
            StepLift = 0.07f,
            Agility = 0.85f,
            HeadWeight = 1.2f,
            Attack = AttackStyle.Charge,
            BellyDrop = 0.26f,
            Radius = 0.55f,
            Mouth = new Vector3(0f, -0.08f, 0.3f),
        };
    }

    /// <summary>A sturdy four-legged-species leg: a thick thigh, a shin ending in a round pad with three toenails.</summary>
    internal static LegDesign PillarLeg(DinoNode body, string name, Vector3 hip, float thighLength, float shinLength, bool front, float walkPhase, float runPhase, float thickness)
    {
        // The leg name comes first, giving HindLThigh and HindLShin, unlike the ThighL order of
        // the two-legged species.
        var thigh = new DinoNode(name + "Thigh", body, hip);
        // Widths scale with thickness and heights with thighLength. At thickness 0.1 the leg
        // narrows from 0.105 near the hip to 0.07 at the knee.
        thigh.Parts.Loft([
            new(0f, 0.06f, 0f, thickness * 1.05f, thickness * 1.2f),
            new(0f, -thighLength * 0.45f, 0f, thickness, thickness * 1.1f),
            new(0f, -thighLength, 0f, thickness * 0.7f, thickness * 0.7f),
        ], 7);
        // The knee offset is the same thighLength that LegDesign receives, so shape and reported
        // length cannot drift apart.
        var shin = new DinoNode(name + "Shin", thigh, new Vector3(0f, -thighLength, 0f));
        // The shin's top is a little wider than the thigh's end and overlaps it by 0.01, covering
        // the knee. The last two rings flare into the pad, whose bottom is exactly PadHeight below
        // the ankle.
        shin.Parts.Loft([
            new(0f, 0.01f, 0f, thickness * 0.72f, thickness * 0.72f),
            new(0f, -shinLength, 0f, thickness * 0.62f, thickness * 0.62f),
            new(0f, -shinLength - (PadHeight * 0.9f), 0.01f, thickness * 0.8f, thickness * 0.75f),
            new(0f, -shinLength - PadHeight, 0.012f, thickness * 0.7f, thickness * 0.65f),
        ], 7);
        for (int c = -1; c <= 1; c++)
        {
            float x = c * thickness * 0.5f;
            // The outer nails sit 0.01 further back than the middle one to follow the pad's round
            // front. At thickness 0.1 they are at x = -0.05, 0 and 0.05.
            shin.Parts.Blob(new Vector3(x, -shinLength - (PadHeight * 0.7f), (thickness * 0.7f) - (MathF.Abs(c) * 0.01f)), new Vector3(0.018f, 0.016f, 0.014f), 5, 3, DetailColors.Ivory);
        }

        // There is no foot node: the pad is part of the shin and tilts with it. Hind knees bend
        // forward and front ones backward.
        return new LegDesign(thigh, shin, null, thighLength, shinLength, PadHeight, KneeForward: !front, walkPhase, runPhase);
    }
}
