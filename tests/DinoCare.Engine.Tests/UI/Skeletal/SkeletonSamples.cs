using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Engine.Tests.UI.Skeletal;

/// <summary>
/// A small arm: "root" at (100, 0), "arm" on it at (50, 0) turned by "swing" from 0 to 90° in a second, and
/// "hand" at the arm's end (40, 0) grown by "grow"; a 20 × 10 slot on each of arm and hand, and "fade" that
/// takes the hand's slot from alpha 1 to 0.
/// </summary>
internal static class SkeletonSamples
{
    public static SkeletonData Arm() => new(
        "arm",
        [new SkeletonBone("root", -1, 100f, 0f), new SkeletonBone("arm", 0, 50f, 0f), new SkeletonBone("hand", 1, 40f, 0f)],
        [
            new SkeletonSlot("arm", 1, "red", 20f, 10f, 0f, 0f, 0f, Color.White),
            new SkeletonSlot("hand", 2, "blue", 20f, 10f, 0f, 0f, 0f, new Color(1f, 1f, 1f, 0.5f)),
        ],
        [
            new SkeletonAnimation("swing", 1f, [new SkeletonTimeline(SkeletonTimelineKind.Rotate, 1, [0f, 1f], [0f, 90f])]),
            new SkeletonAnimation("grow", 2f, [new SkeletonTimeline(SkeletonTimelineKind.Scale, 2, [0f, 2f], [1f, 1f, 3f, 2f])]),
            new SkeletonAnimation("fade", 1f, [new SkeletonTimeline(SkeletonTimelineKind.Alpha, 1, [0f, 1f], [1f, 0f])]),
        ]);

    public static SkeletonImages Images() => new([Solid("red"), Solid("blue")]);

    private static Sprite Solid(string name)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        texture.Apply();
        return new Sprite(texture, name);
    }
}
