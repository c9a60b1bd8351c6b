using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// Keeps its element on a bone of a <see cref="SkeletonGraphic"/>: each frame, after the skeleton has been
/// posed, the element's anchored position, rotation about the screen normal and scale follow the bone. The
/// element is meant to be a child of the graphic's element, anchored at its pivot (texts and other elements
/// then move with the animation).
/// </summary>
[Content.TemplateComponent("SkeletonBoneFollower")]
public sealed class SkeletonBoneFollower : Component
{
    public SkeletonGraphic? Skeleton { get; set; }

    /// <summary>The bone followed, by name.</summary>
    public string Bone { get; set; } = "";

    [NotCopied]
    private int _boneIndex = -1;

    [NotCopied]
    private SkeletonData? _resolvedFor;

    protected internal override void OnLateUpdate() => Follow();

    /// <summary>Moves the element onto the bone now; nothing when the skeleton or the bone is missing.</summary>
    public void Follow()
    {
        var skeleton = Skeleton;
        var data = skeleton?.Data;
        if (skeleton == null || data == null)
        {
            return;
        }

        if (!ReferenceEquals(_resolvedFor, data))
        {
            _resolvedFor = data;
            _boneIndex = data.FindBone(Bone);
        }

        if (_boneIndex < 0)
        {
            return;
        }

        var m = skeleton.BoneToLocal(_boneIndex);
        var rt = RectTransform.Of(SceneObject);
        rt.AnchoredPosition = new Vector2(m.M31, m.M32);
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        float angle = MathF.Atan2(m.M12, m.M11);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Transform.LocalScale = new Vector3(sx, sy, 1f);
    }
}
