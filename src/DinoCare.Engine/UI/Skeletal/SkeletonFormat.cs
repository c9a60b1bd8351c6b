using System.Text;

namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// UI skeletons in the engine's binary "skel" format: a "DCSK" header and version, the skeleton's name, its
/// bones (name, parent, position, rotation, scale), its slots (name, bone, image name or none, size, offset,
/// rotation, colour) and its animations (name, length, and each timeline's kind, target, key times and
/// values). Little-endian, no padding; the same skeleton always gives the same bytes.
/// </summary>
/// <remarks>
/// Reading is bounded: every count is checked against a limit and against the bytes left before anything
/// is made for it, names are short, and whatever the damage the reader throws only
/// <see cref="InvalidDataException"/>.
/// </remarks>
public static class SkeletonFormat
{
    public const string Format = "skel";

    /// <summary>Most bones, slots, animations a skeleton, timelines an animation, and keys a timeline.</summary>
    public const int MaxBones = 256;

    public const int MaxSlots = 256;

    public const int MaxAnimations = 64;

    public const int MaxTimelines = 1024;

    public const int MaxKeys = 4096;

    /// <summary>Most bytes of a name in UTF-8.</summary>
    public const int MaxNameBytes = 128;

    private const uint Magic = 0x4B534344; // "DCSK"
    private const int Version = 1;

    // Fewest bytes each item takes, for checking a count against what is left.
    private const int MinBoneBytes = 1 + 4 + (5 * 4);
    private const int MinSlotBytes = 1 + 4 + 1 + (5 * 4) + (4 * 4);
    private const int MinAnimationBytes = 1 + 4 + 4;
    private const int MinTimelineBytes = 1 + 4 + 4;

    public static byte[] Write(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            WriteName(w, data.Name);
            w.Write(data.Bones.Count);
            foreach (var b in data.Bones)
            {
                WriteName(w, b.Name);
                w.Write(b.Parent);
                w.Write(b.X);
                w.Write(b.Y);
                w.Write(b.Rotation);
                w.Write(b.ScaleX);
                w.Write(b.ScaleY);
            }

            w.Write(data.Slots.Count);
            foreach (var s in data.Slots)
            {
                WriteName(w, s.Name);
                w.Write(s.Bone);
                w.Write(s.Image != null);
                if (s.Image != null)
                {
                    WriteName(w, s.Image);
                }

                w.Write(s.Width);
                w.Write(s.Height);
                w.Write(s.X);
                w.Write(s.Y);
                w.Write(s.Rotation);
                w.Write(s.Color.R);
                w.Write(s.Color.G);
                w.Write(s.Color.B);
                w.Write(s.Color.A);
            }

            w.Write(data.Animations.Count);
            foreach (var a in data.Animations)
            {
                WriteName(w, a.Name);
                w.Write(a.Duration);
                w.Write(a.Timelines.Count);
                foreach (var t in a.Timelines)
                {
                    w.Write((byte)t.Kind);
                    w.Write(t.Target);
                    w.Write(t.Times.Length);
                    foreach (float time in t.Times)
                    {
                        w.Write(time);
                    }

                    foreach (float v in t.Values)
                    {
                        w.Write(v);
                    }
                }
            }
        }

        return ms.ToArray();
    }

    /// <exception cref="InvalidDataException">
    /// The bytes are not a skeleton of this format: the only exception reading throws, whatever the damage.
    /// </exception>
    public static SkeletonData Read(ReadOnlySpan<byte> bytes)
    {
        using var ms = new MemoryStream(bytes.ToArray(), writable: false);
        using var r = new BinaryReader(ms, Encoding.UTF8);
        try
        {
            if (ms.Length < 8 || r.ReadUInt32() != Magic || r.ReadInt32() != Version)
            {
                throw new InvalidDataException("not a skeleton of a known version");
            }

            string name = ReadName(r);
            int boneCount = Count(r, MaxBones, MinBoneBytes, "bones");
            var bones = new SkeletonBone[boneCount];
            for (int i = 0; i < boneCount; i++)
            {
                bones[i] = new SkeletonBone(ReadName(r), r.ReadInt32(), Finite(r), Finite(r), Finite(r), Finite(r), Finite(r));
            }

            int slotCount = Count(r, MaxSlots, MinSlotBytes, "slots");
            var slots = new SkeletonSlot[slotCount];
            for (int i = 0; i < slotCount; i++)
            {
                string slotName = ReadName(r);
                int bone = r.ReadInt32();
                string? image = r.ReadBoolean() ? ReadName(r) : null;
                float width = Finite(r);
                float height = Finite(r);
                float x = Finite(r);
                float y = Finite(r);
                float rotation = Finite(r);
                var color = new Color(Finite(r), Finite(r), Finite(r), Finite(r));
                slots[i] = new SkeletonSlot(slotName, bone, image, width, height, x, y, rotation, color);
            }

            int animationCount = Count(r, MaxAnimations, MinAnimationBytes, "animations");
            var animations = new SkeletonAnimation[animationCount];
            for (int i = 0; i < animationCount; i++)
            {
                string animationName = ReadName(r);
                float duration = Finite(r);
                int timelineCount = Count(r, MaxTimelines, MinTimelineBytes, "timelines");
                var timelines = new SkeletonTimeline[timelineCount];
                for (int j = 0; j < timelineCount; j++)
                {
                    var kind = (SkeletonTimelineKind)r.ReadByte();
                    if (!Enum.IsDefined(kind))
                    {
                        throw new InvalidDataException($"unknown timeline kind {(int)kind}");
                    }

                    int target = r.ReadInt32();
                    int perKey = SkeletonTimeline.PerKey(kind);
                    int keys = Count(r, MaxKeys, 4 * (1 + perKey), "keys");
                    var times = new float[keys];
                    for (int k = 0; k < keys; k++)
                    {
                        times[k] = Finite(r);
                    }

                    var values = new float[keys * perKey];
                    for (int k = 0; k < values.Length; k++)
                    {
                        values[k] = Finite(r);
                    }

                    timelines[j] = new SkeletonTimeline(kind, target, times, values);
                }

                animations[i] = new SkeletonAnimation(animationName, duration, timelines);
            }

            if (ms.Position != ms.Length)
            {
                throw new InvalidDataException("bytes after the skeleton");
            }

            return new SkeletonData(name, bones, slots, animations);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("skeleton ends early");
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            // A bad name, a parent after its child, a target the skeleton lacks, keys out of order.
            throw new InvalidDataException($"bad skeleton: {e.Message}", e);
        }
    }

    private static void WriteName(BinaryWriter w, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length > MaxNameBytes)
        {
            throw new ArgumentException($"The name '{name}' is longer than {MaxNameBytes} bytes.", nameof(name));
        }

        w.Write((byte)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadName(BinaryReader r)
    {
        int length = r.ReadByte();
        if (length > MaxNameBytes)
        {
            throw new InvalidDataException($"a name of {length} bytes");
        }

        var bytes = r.ReadBytes(length);
        if (bytes.Length != length)
        {
            throw new EndOfStreamException();
        }

        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    private static float Finite(BinaryReader r)
    {
        float v = r.ReadSingle();
        return float.IsFinite(v) ? v : throw new InvalidDataException("a number that is not finite");
    }

    // A count of items of at least itemBytes each, checked against its limit and the bytes left before anything is made.
    private static int Count(BinaryReader r, int max, int itemBytes, string what)
    {
        int n = r.ReadInt32();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        return n < 0 || n > max || (long)n * itemBytes > left ? throw new InvalidDataException($"bad count of {what}: {n}") : n;
    }
}
