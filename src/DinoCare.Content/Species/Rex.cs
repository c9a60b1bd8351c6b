/*
 * Builds the T-rex as a tree of joints under Body and returns it in a DinoDesign with the figures
 * for gait, attack and size. The build goes from torso to neck, head and jaw, then tail, arms and
 * legs, since a node needs its parent first. The jaw's teeth are placed to match those of the
 * head, so the two sets of numbers belong together. Eyes come from Raptor.Eyes, and left and right
 * parts are mirrored through a side factor of 1 or -1.
 */
using System.Numerics;
using DinoCare.Content.Models;

namespace DinoCare.Content.Species;

/// <summary>The T-rex: a bulky body on thick legs, a huge head full of teeth and two comically tiny arms.</summary>
internal static class Rex
{
    public static DinoDesign Design()
    {
        var body = new DinoNode("Body", null, new Vector3(0f, 0.7f, 0f));
        var chest = new DinoNode("Chest", body, Vector3.Zero);
        // Centre minus half-height gives the underside: 0.03 - 0.25 and 0.04 - 0.26 both come to
        // -0.22, the lowest point, which BellyDrop 0.24 clears by 0.02.
        chest.Parts.Loft([
            new(0f, 0.02f, -0.32f, 0.15f, 0.17f),
            new(0f, 0.03f, -0.14f, 0.23f, 0.25f),
            new(0f, 0.04f, 0.08f, 0.24f, 0.26f),
            new(0f, 0.08f, 0.26f, 0.2f, 0.22f),
            new(0f, 0.13f, 0.4f, 0.14f, 0.15f),
        ], 9);

        var neck = new DinoNode("Neck", body, new Vector3(0f, 0.14f, 0.38f));
        // The first ring starts 0.04 behind the joint, at body z 0.34, well inside the torso's end
        // at 0.4, so no gap opens when the neck moves.
        neck.Parts.Loft([new(0f, -0.02f, -0.04f, 0.14f, 0.15f), new(0f, 0.1f, 0.1f, 0.13f, 0.14f)], 8);

        var head = new DinoNode("Head", neck, new Vector3(0f, 0.14f, 0.14f));
        head.Parts.Loft([
            new(0f, 0.02f, -0.12f, 0.14f, 0.15f),
            new(0f, 0.03f, 0.06f, 0.16f, 0.15f),
            new(0f, 0.0f, 0.25f, 0.13f, 0.1f),
            new(0f, -0.02f, 0.4f, 0.1f, 0.065f),
            new(0f, -0.03f, 0.44f, 0.07f, 0.04f),
        ], 8);
        // Raptor.Eyes wants the +x eye and mirrors it itself, so this call stays outside the side
        // loop; inside, the eyes would be added twice.
        Raptor.Eyes(head.Parts, new Vector3(0.13f, 0.08f, 0.07f), 0.032f);
        foreach (float side in new[] { -1f, 1f })
        {
            // Brow ridges over the eyes, then a row of big teeth along the upper jaw.
            head.Parts.Cone(new Vector3(side * 0.11f, 0.13f, 0.06f), new Vector3(side * 0.13f, 0.19f, 0.02f), 0.035f, 4);
            for (int i = 0; i < 5; i++)
            {
                // Five teeth a side, from z 0.12 to 0.38 in steps of 0.065.
                float z = 0.12f + (i * 0.065f);
                // The row narrows with the snout, from 0.115 at the back to 0.079 at the front; a
                // constant x would push the front teeth towards the outside of the tapering head.
                float x = side * (0.115f - (i * 0.009f));
                head.Parts.Cone(new Vector3(x, -0.05f, z), new Vector3(x, -0.1f, z + 0.01f), 0.016f, 3, DetailColors.Ivory);
            }

            // A small nostril near the snout's end at z 0.44, reusing the eye colour.
            head.Parts.Blob(new Vector3(side * 0.05f, 0.0f, 0.43f), new Vector3(0.012f, 0.01f, 0.008f), 4, 3, DetailColors.Eye);
        }

        // The hinge is 0.04 behind the head's origin, so a jaw z is 0.04 larger than the same
        // place in head space.
        var jaw = new DinoNode("Jaw", head, new Vector3(0f, -0.07f, -0.04f));
        jaw.Parts.Loft([
            new(0f, -0.01f, -0.04f, 0.13f, 0.06f),
            new(0f, -0.02f, 0.18f, 0.12f, 0.045f),
            new(0f, -0.01f, 0.42f, 0.075f, 0.03f),
        ], 7);
        jaw.Parts.Blob(new Vector3(0f, 0.03f, 0.2f), new Vector3(0.08f, 0.012f, 0.18f), 6, 3, DetailColors.Mouth);
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 4; i++)
            {
                // Minus the hinge offset this gives head z 0.12, 0.185, 0.25 and 0.315, level with
                // the first four upper teeth. Shifting the hinge or either row breaks the match.
                float z = 0.16f + (i * 0.065f);
                // The lower row runs from 0.1 to 0.07, between 0.015 and 0.018 further in than the
                // upper teeth, so it closes inside them.
                float x = side * (0.1f - (i * 0.01f));
                jaw.Parts.Cone(new Vector3(x, 0.02f, z), new Vector3(x, 0.06f, z - 0.005f), 0.013f, 3, DetailColors.Ivory);
            }
        }

        var tail1 = new DinoNode("Tail1", body, new Vector3(0f, 0.03f, -0.32f));
        tail1.Parts.Loft([new(0f, 0f, 0.04f, 0.15f, 0.16f), new(0f, -0.01f, -0.36f, 0.1f, 0.11f)], 8);
        // Placed 0.01 before the previous segment's end and opening with the same radii, 0.1 and
        // 0.11, so the overlap hides the joint.
        var tail2 = new DinoNode("Tail2", tail1, new Vector3(0f, -0.01f, -0.35f));
        tail2.Parts.Loft([new(0f, 0f, 0.01f, 0.1f, 0.11f), new(0f, -0.02f, -0.34f, 0.055f, 0.06f)], 7);
        var tail3 = new DinoNode("Tail3", tail2, new Vector3(0f, -0.02f, -0.33f));
        tail3.Parts.Loft([new(0f, 0f, 0.01f, 0.055f, 0.06f), new(0f, -0.01f, -0.3f, 0.004f, 0.004f)], 6);

        var arms = new List<DinoNode>();
        foreach (var (name, side) in new[] { ("ArmL", 1f), ("ArmR", -1f) })
        {
            // Tiny on purpose: the arms are the joke of the silhouette.
            var arm = new DinoNode(name, body, new Vector3(side * 0.19f, -0.04f, 0.32f));
            arm.Parts.Loft([new(0f, 0.01f, 0f, 0.035f, 0.04f), new(side * 0.01f, -0.07f, 0.04f, 0.024f, 0.026f), new(side * 0.01f, -0.09f, 0.08f, 0.018f, 0.018f)], 5);
            // Two claws, with bases 0.013 apart and tips 0.022 apart, so they spread; the next one
            // is the outer.
            arm.Parts.Cone(new Vector3(side * 0.005f, -0.09f, 0.085f), new Vector3(side * 0.0f, -0.115f, 0.1f), 0.008f, 3, DetailColors.Ivory);
            arm.Parts.Cone(new Vector3(side * 0.018f, -0.09f, 0.085f), new Vector3(side * 0.022f, -0.115f, 0.1f), 0.008f, 3, DetailColors.Ivory);
            arms.Add(arm);
        }

        var legs = new List<LegDesign>();
        foreach (var (suffix, side, phase) in new[] { ("L", 1f, 0f), ("R", -1f, 0.5f) })
        {
            // A straight leg puts the ankle at 0.7 - 0.02 - 0.36 - 0.3 = 0.02. The ankle height
            // given below is 0.065, so the knee has to bend a little.
            var thigh = new DinoNode("Thigh" + suffix, body, new Vector3(side * 0.17f, -0.02f, 0f));
            thigh.Parts.Loft([
                new(0f, 0.08f, -0.01f, 0.11f, 0.13f),
                new(side * 0.015f, -0.12f, 0.01f, 0.12f, 0.14f),
                new(0f, -0.36f, 0f, 0.06f, 0.06f),
            ], 8);
            var shin = new DinoNode("Shin" + suffix, thigh, new Vector3(0f, -0.36f, 0f));
            shin.Parts.Loft([new(0f, 0.02f, 0f, 0.065f, 0.065f), new(0f, -0.3f, 0f, 0.045f, 0.045f)], 6);
            var foot = new DinoNode("Foot" + suffix, shin, new Vector3(0f, -0.3f, 0f));
            foot.Parts.Loft([new(0f, 0f, -0.05f, 0.06f, 0.045f), new(0f, -0.04f, 0.08f, 0.075f, 0.03f), new(0f, -0.05f, 0.17f, 0.06f, 0.018f)], 6);
            for (int c = -1; c <= 1; c++)
            {
                // The middle toe points straight ahead and the outer two splay from 0.035 to
                // 0.045.
                foot.Parts.Cone(new Vector3(c * 0.035f, -0.05f, 0.16f), new Vector3(c * 0.045f, -0.065f, 0.22f), 0.014f, 3, DetailColors.Ivory);
            }

            // 0.36 and 0.3 are the distances hip to knee and knee to ankle, and must equal the
            // shin and foot offsets above. Phases 0 and 0.5 make the legs alternate in both gaits.
            legs.Add(new LegDesign(thigh, shin, foot, 0.36f, 0.3f, 0.065f, KneeForward: true, phase, phase));
        }

        // The mouth point shares the jaw hinge's height of -0.07 and lies within the head's
        // length, so it should move with any change to the head's shape.
        return new DinoDesign("Rex", body)
        {
            Chest = chest,
            Neck = neck,
            Head = head,
            Jaw = jaw,
            Tail = [tail1, tail2, tail3],
            Arms = arms,
            Legs = legs,
            WalkSpeed = 0.6f,
            WalkPeriod = 1.2f,
            RunPeriod = 0.66f,
            StepLift = 0.09f,
            Agility = 0.8f,
            HeadWeight = 1.4f,
            Attack = AttackStyle.Bite,
            BellyDrop = 0.24f,
            Radius = 0.55f,
            Mouth = new Vector3(0f, -0.07f, 0.3f),
        };
    }
}
