/*
 * Checks a skeleton's bones, slots and animations once, in the constructor, then serves them
 * read-only with lookups by name. The first broken rule throws, so code holding an instance need
 * not repeat these checks. Slots, timelines and child bones refer to their targets by list index,
 * which is why the order of the lists matters. FindBone turns a name into such an index, and
 * SkeletonBoneFollower keeps the result for as long as it sees the same instance.
 */
namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// A UI skeleton as stored: bones (parents first), slots in draw order, and named animations. Checked when
/// made: unique names, parents before children, every timeline's target in range. Shared by every graphic
/// that shows it and never changed.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>
    /// Filled while the bones are checked, so each value is the bone's index in Bones. Ordinal
    /// comparison makes names case-sensitive: "Arm" and "arm" are two bones.
    /// </summary>
    private readonly Dictionary<string, int> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonAnimation> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name, IReadOnlyList<SkeletonBone> bones, IReadOnlyList<SkeletonSlot> slots, IReadOnlyList<SkeletonAnimation> animations)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(animations);
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            // Bone 3 may have parent -1, 0, 1 or 2, and bone 0 only -1. This rules out cycles and
            // lets one forward pass place each parent before its children.
            if (bone.Parent < -1 || bone.Parent >= i)
            {
                throw new ArgumentException($"Bone '{bone.Name}' ({i}) has parent {bone.Parent}; a parent comes before its children.", nameof(bones));
            }

            // Children are placed relative to their parent, so a NaN or infinity here would spread
            // to the bones below. Zero and negative scales pass.
            if (!float.IsFinite(bone.X) || !float.IsFinite(bone.Y) || !float.IsFinite(bone.Rotation) || !float.IsFinite(bone.ScaleX) || !float.IsFinite(bone.ScaleY))
            {
                throw new ArgumentException($"Bone '{bone.Name}' has a number that is not finite.", nameof(bones));
            }

            if (!_bonesByName.TryAdd(bone.Name, i))
            {
                throw new ArgumentException($"Two bones are named '{bone.Name}'.", nameof(bones));
            }
        }

        // Needed only to find duplicates; no lookup by slot name is kept.
        var slotNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in slots)
        {
            // Unlike a bone's parent, -1 is refused here: a slot needs a real bone.
            if (slot.Bone < 0 || slot.Bone >= bones.Count)
            {
                throw new ArgumentException($"Slot '{slot.Name}' is on bone {slot.Bone}, which the skeleton does not have.", nameof(slots));
            }

            if (!float.IsFinite(slot.Width) || !float.IsFinite(slot.Height) || !float.IsFinite(slot.X) || !float.IsFinite(slot.Y) || !float.IsFinite(slot.Rotation))
            {
                throw new ArgumentException($"Slot '{slot.Name}' has a number that is not finite.", nameof(slots));
            }

            if (!slotNames.Add(slot.Name))
            {
                throw new ArgumentException($"Two slots are named '{slot.Name}'.", nameof(slots));
            }
        }

        foreach (var animation in animations)
        {
            foreach (var timeline in animation.Timelines)
            {
                // The same number can be valid for one kind and not the other: with 20 bones and 5
                // slots, target 7 passes for a bone timeline and throws for a slot timeline.
                int count = timeline.TargetsSlot ? slots.Count : bones.Count;
                if (timeline.Target >= count)
                {
                    throw new ArgumentException($"Animation '{animation.Name}' keys {(timeline.TargetsSlot ? "slot" : "bone")} {timeline.Target}, which the skeleton does not have.", nameof(animations));
                }
            }

            if (!_animations.TryAdd(animation.Name, animation))
            {
                throw new ArgumentException($"Two animations are named '{animation.Name}'.", nameof(animations));
            }
        }

        // The lists are kept as passed, not copied, so the caller must leave them unchanged
        // afterwards; the name maps and checked indices depend on their order.
        Name = name;
        Bones = bones;
        Slots = slots;
        Animations = animations;
    }

    public string Name { get; }

    public IReadOnlyList<SkeletonBone> Bones { get; }

    public IReadOnlyList<SkeletonSlot> Slots { get; }

    public IReadOnlyList<SkeletonAnimation> Animations { get; }

    /// <summary>The animation named <paramref name="name"/>, or null.</summary>
    public SkeletonAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// <summary>The index of the bone named <paramref name="name"/>, or -1.</summary>
    public int FindBone(string name) => _bonesByName.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => $"SkeletonData({Name}: {Bones.Count} bones, {Slots.Count} slots, {Animations.Count} animations)";
}
