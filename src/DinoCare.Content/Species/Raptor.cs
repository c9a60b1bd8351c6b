/*
 * Builds the raptor as a tree of joints under Body and returns it with its gait and combat figures
 * in a DinoDesign. A node takes its parent and an offset from that parent, and its shapes are laid
 * out around its own origin, so building runs from the body outwards. By the numbers, +x is the
 * animal's left, +y is up and +z is forward. Design keeps nothing between calls and makes new
 * nodes each time. Eyes is shared: Rex, Steg and Trike call it for their own heads.
 */
using System.Numerics;
using DinoCare.Content.Models;

namespace DinoCare.Content.Species;

/// <summary>The raptor: small, slender and quick, long stiff tail, grasping arms and the big sickle claw on each foot.</summary>
internal static class Raptor
{
    public static DinoDesign Design()
    {
        var body = new DinoNode("Body", null, new Vector3(0f, 0.56f, 0f));
        // Chest sits at zero offset, so its coordinates equal the body's. Neck, tail, arms and
        // legs hang on Body instead, so moving Chest alone does not carry them along.
        var chest = new DinoNode("Chest", body, Vector3.Zero);
        // A ring is a centre (x, y, z) followed by half-width and half-height, here running from
        // hips to neck. The lowest underside is 0.02 - 0.14 = -0.12, which BellyDrop below has to
        // cover.
        chest.Parts.Loft([
            new(0f, 0.01f, -0.24f, 0.08f, 0.09f),
            new(0f, 0.02f, -0.1f, 0.125f, 0.14f),
            new(0f, 0.03f, 0.06f, 0.13f, 0.145f),
            new(0f, 0.05f, 0.2f, 0.11f, 0.12f),
            new(0f, 0.08f, 0.31f, 0.07f, 0.08f),
        ]);

        var neck = new DinoNode("Neck", body, new Vector3(0f, 0.08f, 0.28f));
        // The first ring lies at body z 0.28 - 0.02 = 0.26, inside a torso that runs to 0.31, so
        // the overlap keeps the joint closed when the neck turns.
        neck.Parts.Loft([
            new(0f, -0.02f, -0.02f, 0.07f, 0.075f),
            new(0f, 0.08f, 0.05f, 0.055f, 0.06f),
            new(0f, 0.17f, 0.11f, 0.05f, 0.055f),
        ], 7);

        var head = new DinoNode("Head", neck, new Vector3(0f, 0.19f, 0.13f));
        head.Parts.Loft([
            new(0f, 0.01f, -0.06f, 0.055f, 0.06f),
            new(0f, 0.015f, 0.04f, 0.065f, 0.06f),
            new(0f, 0f, 0.14f, 0.045f, 0.04f),
            new(0f, -0.01f, 0.23f, 0.028f, 0.025f),
        ], 7);
        Eyes(head.Parts, new Vector3(0.052f, 0.03f, 0.05f), 0.02f);
        // A short crest of quills on the crown and the nape.
        head.Parts.Cone(new Vector3(0f, 0.05f, 0.02f), new Vector3(0f, 0.12f, -0.06f), 0.02f, 4, flatten: 0.4f);
        head.Parts.Cone(new Vector3(0f, 0.05f, -0.04f), new Vector3(0f, 0.1f, -0.13f), 0.018f, 4, flatten: 0.4f);
        for (int i = 0; i < 4; i++)
        {
            // Four teeth a side at z 0.08, 0.125, 0.17 and 0.215, stopping just short of the
            // snout's last ring at 0.23.
            float z = 0.08f + (i * 0.045f);
            foreach (float side in new[] { -1f, 1f })
            {
                head.Parts.Cone(new Vector3(side * 0.036f, -0.03f, z), new Vector3(side * 0.034f, -0.055f, z + 0.008f), 0.008f, 3, DetailColors.Ivory);
            }
        }

        // The node's origin is the hinge: nearly the whole jaw lies in front of it, so a turn
        // about x opens the mouth at the front.
        var jaw = new DinoNode("Jaw", head, new Vector3(0f, -0.035f, 0.0f));
        jaw.Parts.Loft([
            new(0f, 0f, -0.02f, 0.045f, 0.022f),
            new(0f, -0.005f, 0.1f, 0.035f, 0.016f),
            new(0f, 0f, 0.2f, 0.022f, 0.01f),
        ], 6);
        // The jaw's top here is about -0.005 + 0.016 = 0.011, and this flat blob reaches 0.018, so
        // it shows above the jaw instead of being buried.
        jaw.Parts.Blob(new Vector3(0f, 0.012f, 0.1f), new Vector3(0.028f, 0.006f, 0.08f), 6, 3, DetailColors.Mouth);

        var tail1 = new DinoNode("Tail1", body, new Vector3(0f, 0.02f, -0.22f));
        tail1.Parts.Loft([new(0f, 0f, 0.02f, 0.08f, 0.085f), new(0f, 0.01f, -0.29f, 0.055f, 0.06f)], 7);
        // The joint sits 0.01 short of the previous segment's end at -0.29 and starts with that
        // end's radii, so the tail stays continuous as it bends. The next segment follows the same
        // pattern.
        var tail2 = new DinoNode("Tail2", tail1, new Vector3(0f, 0.01f, -0.28f));
        tail2.Parts.Loft([new(0f, 0f, 0.01f, 0.055f, 0.06f), new(0f, 0f, -0.29f, 0.032f, 0.035f)], 6);
        var tail3 = new DinoNode("Tail3", tail2, new Vector3(0f, 0f, -0.28f));
        tail3.Parts.Loft([new(0f, 0f, 0.01f, 0.032f, 0.035f), new(0f, 0.005f, -0.22f, 0.012f, 0.014f), new(0f, 0.01f, -0.3f, 0.002f, 0.002f)], 6);

        var arms = new List<DinoNode>();
        foreach (var (name, side) in new[] { ("ArmL", 1f), ("ArmR", -1f) })
        {
            var arm = new DinoNode(name, body, new Vector3(side * 0.09f, -0.0f, 0.24f));
            arm.Parts.Loft([
                new(0f, 0.01f, 0f, 0.03f, 0.035f),
                new(side * 0.01f, -0.08f, 0.03f, 0.024f, 0.026f),
                new(side * 0.012f, -0.13f, 0.08f, 0.018f, 0.018f),
            ], 5);
            for (int c = -1; c <= 1; c++)
            {
                // Claw bases are 0.01 apart and tips 0.014, so the three fan out slightly; c = 0
                // points straight along the hand.
                arm.Parts.Cone(new Vector3((side * 0.012f) + (c * 0.01f), -0.135f, 0.085f), new Vector3((side * 0.012f) + (c * 0.014f), -0.17f, 0.1f), 0.007f, 3, DetailColors.Ivory);
            }

            arms.Add(arm);
        }

        var legs = new List<LegDesign>();
        foreach (var (suffix, side, phase) in new[] { ("L", 1f, 0f), ("R", -1f, 0.5f) })
        {
            // With the leg straight the ankle is at 0.56 - 0.02 - 0.28 - 0.26 = 0, lower than the
            // 0.045 ankle height passed below, which leaves the knee some slack to bend.
            var thigh = new DinoNode("Thigh" + suffix, body, new Vector3(side * 0.1f, -0.02f, 0f));
            thigh.Parts.Loft([
                new(0f, 0.05f, 0f, 0.06f, 0.07f),
                new(side * 0.01f, -0.09f, 0.01f, 0.065f, 0.075f),
                new(0f, -0.28f, 0f, 0.03f, 0.03f),
            ], 7);
            var shin = new DinoNode("Shin" + suffix, thigh, new Vector3(0f, -0.28f, 0f));
            shin.Parts.Loft([new(0f, 0.01f, 0f, 0.032f, 0.032f), new(0f, -0.26f, 0f, 0.022f, 0.022f)], 5);
            var foot = new DinoNode("Foot" + suffix, shin, new Vector3(0f, -0.26f, 0f));
            foot.Parts.Loft([new(0f, 0f, -0.03f, 0.03f, 0.025f), new(0f, -0.03f, 0.05f, 0.036f, 0.02f), new(0f, -0.04f, 0.12f, 0.03f, 0.012f)], 5);
            foot.Parts.Cone(new Vector3(-0.012f, -0.04f, 0.11f), new Vector3(-0.02f, -0.05f, 0.15f), 0.008f, 3, DetailColors.Ivory);
            foot.Parts.Cone(new Vector3(0.012f, -0.04f, 0.11f), new Vector3(0.02f, -0.05f, 0.15f), 0.008f, 3, DetailColors.Ivory);
            // The sickle claw: held high on the inner toe, curved forward like a hook.
            float inner = -side * 0.022f;
            // The opposite sign to side puts the claw towards the midline: the left foot gets x =
            // -0.022. This first piece rises 0.055 while going forward.
            foot.Parts.Cone(new Vector3(inner, -0.01f, 0.04f), new Vector3(inner * 1.3f, 0.045f, 0.09f), 0.016f, 4, DetailColors.Ivory);
            // Starts exactly where the first piece ends and drops again to 0.02, which makes the
            // hook. Moving one end means moving the other.
            foot.Parts.Cone(new Vector3(inner * 1.3f, 0.045f, 0.09f), new Vector3(inner * 1.4f, 0.02f, 0.13f), 0.011f, 4, DetailColors.Ivory);
            // The lengths 0.28 and 0.26 repeat the shin and foot offsets above and must change
            // with them. The same phase serves walk and run, leaving the two legs half a cycle
            // apart in both.
            legs.Add(new LegDesign(thigh, shin, foot, 0.28f, 0.26f, 0.045f, KneeForward: true, phase, phase));
        }

        // Tail is listed from root to tip. BellyDrop 0.13 is the torso's lowest point, 0.12, plus
        // a small margin, so a fatter torso needs a larger value.
        return new DinoDesign("Raptor", body)
        {
            Chest = chest,
            Neck = neck,
            Head = head,
            Jaw = jaw,
            Tail = [tail1, tail2, tail3],
            Arms = arms,
            Legs = legs,
            WalkSpeed = 0.75f,
            WalkPeriod = 0.9f,
            RunPeriod = 0.5f,
            StepLift = 0.07f,
            Agility = 1.35f,
            HeadWeight = 0.9f,
            Attack = AttackStyle.Claw,
            BellyDrop = 0.13f,
            Radius = 0.35f,
            Mouth = new Vector3(0f, -0.04f, 0.17f),
        };
    }

    /// <summary>Two eyes with catch-lights, mirrored on the x axis.</summary>
    internal static void Eyes(PartBuilder parts, Vector3 left, float radius)
    {
        // The caller passes the eye on the +x side. With a negative X the pair would still mirror,
        // but the glints would land on the inner faces.
        foreach (float side in new[] { -1f, 1f })
        {
            var at = left with { X = left.X * side };
            parts.Blob(at, new Vector3(radius * 0.7f, radius, radius), 6, 4, DetailColors.Eye);
            // Only the x offset follows side, so both glints face outwards yet sit equally high
            // and forward. Their centre is just under the eye's surface and the 0.3 radius makes
            // them poke through.
            parts.Blob(at + new Vector3(side * radius * 0.55f, radius * 0.35f, radius * 0.3f), new Vector3(radius * 0.3f), 4, 3, DetailColors.Glint);
        }
    }
}
