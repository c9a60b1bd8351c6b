/*
 * Builds the stegosaurus as a tree of joints under Body and returns it in a DinoDesign with its
 * gait and combat figures. Design lays out the torso first and then sets the back plates on it,
 * asking SpineHeight how high the back is at each plate's z. SpineHeight holds its own copy of the
 * torso's profile, so the two must be changed together. The eyes come from Raptor.Eyes and the
 * four legs from Trike.PillarLeg, driven by a table of positions, lengths and phases.
 */
using System.Numerics;
using DinoCare.Content.Models;

namespace DinoCare.Content.Species;

/// <summary>The stegosaurus: a high arched back carrying two staggered rows of plates, a small low head and a spiked tail.</summary>
internal static class Steg
{
    public static DinoDesign Design()
    {
        var body = new DinoNode("Body", null, new Vector3(0f, 0.6f, 0f));
        var chest = new DinoNode("Chest", body, Vector3.Zero);
        // Changing a ring here also means changing SpineHeight's tables, or the plates will float
        // or sink. The lowest underside is -0.02 - 0.23 = -0.25, just within BellyDrop 0.27.
        chest.Parts.Loft([
            new(0f, 0.0f, -0.46f, 0.13f, 0.14f),
            new(0f, 0.06f, -0.26f, 0.25f, 0.27f),
            new(0f, 0.06f, 0.0f, 0.27f, 0.29f),
            new(0f, -0.02f, 0.24f, 0.22f, 0.23f),
            new(0f, -0.1f, 0.44f, 0.13f, 0.14f),
        ], 9);

        // Plates: two staggered rows along the spine, tallest over the hips.
        for (int i = 0; i < 9; i++)
        {
            // Nine plates give u from 0 to 1 in steps of 1/8.
            float u = i / 8f;
            // Runs from 0.42 behind the neck to -0.44 at the tail, staying inside the torso's
            // range of 0.44 to -0.46.
            float z = 0.42f - (u * 0.86f);
            float spineY = SpineHeight(z);
            // Starts at 0.09, peaks near 0.26 at i = 3 and 4 (z about 0.10 and -0.01) and is back
            // at 0.09 for the last two. Without the Min the sine would turn negative at the end
            // and shrink the last plate to about 0.013.
            float size = 0.09f + (0.17f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f)));
            // Even plates go to +x and odd ones to -x, which gives the stagger: five on one side,
            // four on the other.
            float side = i % 2 == 0 ? 1f : -1f;
            var up = Vector3.Normalize(new Vector3(side * 0.16f, 1f, -0.1f));
            // The base is sunk 0.03 below the back so no gap shows under it. The plates belong to
            // Chest and move with the torso; body heights fit here because Chest has no offset.
            chest.Parts.Plate(new Vector3(side * 0.035f, spineY - 0.03f, z), up, Vector3.UnitZ, size, size * 1.05f, 0.035f);
        }

        // The joint is the centre of the torso's front ring, and the neck slopes down from it: 0.6
        // - 0.1 - 0.11 puts the head joint at 0.39, well below the back.
        var neck = new DinoNode("Neck", body, new Vector3(0f, -0.1f, 0.44f));
        neck.Parts.Loft([new(0f, 0f, -0.04f, 0.11f, 0.12f), new(0f, -0.07f, 0.12f, 0.08f, 0.085f), new(0f, -0.1f, 0.2f, 0.07f, 0.075f)], 7);
        neck.Parts.Plate(new Vector3(0f, 0.08f, 0.0f), new Vector3(0f, 1f, -0.2f), Vector3.UnitZ, 0.07f, 0.07f, 0.02f);

        var head = new DinoNode("Head", neck, new Vector3(0f, -0.11f, 0.2f));
        head.Parts.Loft([
            new(0f, 0.01f, -0.05f, 0.07f, 0.07f),
            new(0f, 0f, 0.07f, 0.065f, 0.06f),
            new(0f, -0.02f, 0.17f, 0.04f, 0.04f),
            new(0f, -0.03f, 0.21f, 0.025f, 0.025f),
        ], 7);
        Raptor.Eyes(head.Parts, new Vector3(0.055f, 0.03f, 0.04f), 0.018f);
        head.Parts.Cone(new Vector3(0f, -0.04f, 0.17f), new Vector3(0f, -0.05f, 0.235f), 0.025f, 4, DetailColors.Horn);

        var jaw = new DinoNode("Jaw", head, new Vector3(0f, -0.04f, 0.0f));
        jaw.Parts.Loft([new(0f, -0.005f, -0.02f, 0.05f, 0.022f), new(0f, -0.01f, 0.16f, 0.025f, 0.012f)], 6);

        var tail1 = new DinoNode("Tail1", body, new Vector3(0f, 0.0f, -0.44f));
        tail1.Parts.Loft([new(0f, 0f, 0.04f, 0.13f, 0.14f), new(0f, -0.04f, -0.3f, 0.085f, 0.09f)], 7);
        // These two plates are parts of the tail segment, not the chest, so they swing with the
        // tail.
        tail1.Parts.Plate(new Vector3(0f, 0.1f, -0.08f), new Vector3(0f, 1f, -0.3f), Vector3.UnitZ, 0.1f, 0.1f, 0.022f);
        tail1.Parts.Plate(new Vector3(0f, 0.05f, -0.23f), new Vector3(0f, 1f, -0.35f), Vector3.UnitZ, 0.07f, 0.07f, 0.02f);
        var tail2 = new DinoNode("Tail2", tail1, new Vector3(0f, -0.04f, -0.29f));
        tail2.Parts.Loft([new(0f, 0f, 0.01f, 0.085f, 0.09f), new(0f, -0.03f, -0.28f, 0.045f, 0.05f)], 6);
        var tail3 = new DinoNode("Tail3", tail2, new Vector3(0f, -0.03f, -0.27f));
        tail3.Parts.Loft([new(0f, 0f, 0.01f, 0.045f, 0.05f), new(0f, -0.01f, -0.26f, 0.004f, 0.004f)], 6);
        // The thagomizer: two pairs of long spikes pointing out and back.
        foreach (float side in new[] { -1f, 1f })
        {
            // Attached to the last segment, so the spikes take on the movement of the whole tail
            // chain. Base and tip both mirror through side.
            tail3.Parts.Cone(new Vector3(side * 0.025f, 0.02f, -0.06f), new Vector3(side * 0.2f, 0.14f, -0.12f), 0.022f, 4, DetailColors.Ivory);
            tail3.Parts.Cone(new Vector3(side * 0.02f, 0.015f, -0.15f), new Vector3(side * 0.18f, 0.12f, -0.24f), 0.02f, 4, DetailColors.Ivory);
        }

        var legs = new List<LegDesign>();
        (string Name, float X, float Y, float Z, float Thigh, float Shin, bool Front, float Walk, float Run)[] specs =
        [
            ("HindL", 0.17f, -0.02f, -0.2f, 0.31f, 0.27f, false, 0f, 0f),
            ("HindR", -0.17f, -0.02f, -0.2f, 0.31f, 0.27f, false, 0.5f, 0.1f),
            ("FrontL", 0.16f, -0.12f, 0.3f, 0.26f, 0.22f, true, 0.25f, 0.5f),
            ("FrontR", -0.16f, -0.12f, 0.3f, 0.26f, 0.22f, true, 0.75f, 0.6f),
        ];
        // In the walk the phases 0, 0.25, 0.5 and 0.75 spread the feet evenly over the cycle. In
        // the run the hind pair (0 and 0.1) and the front pair (0.5 and 0.6) each move almost
        // together.
        foreach (var s in specs)
        {
            // The lower front hips have shorter legs: 0.12 + 0.26 + 0.22 and 0.02 + 0.31 + 0.27
            // both equal the body height of 0.6, so front and hind ankles are level.
            legs.Add(Trike.PillarLeg(body, s.Name, new Vector3(s.X, s.Y, s.Z), s.Thigh, s.Shin, s.Front, s.Walk, s.Run, s.Front ? 0.085f : 0.1f));
        }

        // Arms is left at its default, as the front limbs are entries in Legs.
        return new DinoDesign("Steg", body)
        {
            Chest = chest,
            Neck = neck,
            Head = head,
            Jaw = jaw,
            Tail = [tail1, tail2, tail3],
            Legs = legs,
            WalkSpeed = 0.45f,
            WalkPeriod = 1.3f,
            RunPeriod = 0.62f,
            StepLift = 0.07f,
            Agility = 0.75f,
            HeadWeight = 0.8f,
            Attack = AttackStyle.TailSwing,
            BellyDrop = 0.27f,
            Radius = 0.55f,
            Mouth = new Vector3(0f, -0.04f, 0.16f),
        };
    }

    /// <summary>Height of the top of the back above the body node at <paramref name="z"/>, following the torso's rings.</summary>
    private static float SpineHeight(float z)
    {
        // Ring positions in ascending z; the search below depends on that order.
        float[] zs = [-0.46f, -0.26f, 0f, 0.24f, 0.44f];
        // Each value is a ring's centre height plus its half-height, as in 0.06 + 0.27 = 0.33 for
        // the second.
        float[] tops = [0.14f, 0.33f, 0.35f, 0.21f, 0.04f];
        for (int i = 0; i + 1 < zs.Length; i++)
        {
            if (z <= zs[i + 1])
            {
                // Picks the place within the first segment that ends at or beyond z. For z =
                // -0.01, t is 0.25 / 0.26 = 0.96 and the height 0.349. The clamp matters for z
                // below -0.46, which gets the first height, 0.14.
                float t = Math.Clamp((z - zs[i]) / (zs[i + 1] - zs[i]), 0f, 1f);
                return tops[i] + ((tops[i + 1] - tops[i]) * t);
            }
        }

        // Reached for z beyond the last ring, where the height stays at 0.04.
        return tops[^1];
    }
}
