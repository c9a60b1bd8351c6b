/*
 * Checks the binary skeleton format: a round trip through Write and Read, loading from a resource
 * folder, and the refusal of damaged input. Each test starts from the bytes of the same sample arm
 * and then cuts, alters or overwrites them. The rule throughout is that Read reports bad bytes
 * with InvalidDataException and no other exception.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Engine.Tests.UI.Skeletal;

public sealed class SkeletonFormatTests
{
    [Fact]
    public void A_skeleton_reads_back_as_written_and_loads_as_a_store_asset()
    {
        var bytes = SkeletonFormat.Write(SkeletonSamples.Arm());
        var back = SkeletonFormat.Read(bytes);
        // Writing the result again and comparing bytes covers the whole skeleton, without a
        // comparison for each type.
        Assert.Equal(bytes, SkeletonFormat.Write(back));
        Assert.Equal(["root", "arm", "hand"], back.Bones.Select(b => b.Name));
        Assert.Equal(SkeletonSamples.Arm().Slots, back.Slots);
        Assert.Equal([1f, 0f], back.FindAnimation("fade")!.Timelines[0].Values);

        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Skeleton"));
        File.WriteAllBytes(Path.Combine(folder.Path, "Skeleton", "arm.skel"), bytes);
        // The resource path leaves out the ".skel" extension that the file on disk has.
        var loaded = new BuiltInResources(folder.Path).Load<SkeletonData>("Skeleton/arm");
        Assert.Equal(bytes, SkeletonFormat.Write(loaded!));
    }

    [Fact]
    public void Every_cut_of_the_bytes_is_refused_as_bad_data()
    {
        var bytes = SkeletonFormat.Write(SkeletonSamples.Arm());
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<InvalidDataException>(() => SkeletonFormat.Read(bytes.AsSpan(0, length)));
        }

        // One byte too many is refused as well, so the data must end exactly where the skeleton
        // does.
        Assert.Throws<InvalidDataException>(() => SkeletonFormat.Read([.. bytes, 0]));
    }

    [Fact]
    public void Damaged_bytes_give_bad_data_or_a_skeleton_never_another_exception()
    {
        var bytes = SkeletonFormat.Write(SkeletonSamples.Arm());
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(17);
        for (int i = 0; i < 5000; i++)
        {
            var damaged = (byte[])bytes.Clone();
            // The upper bound is exclusive, so one to three bytes are overwritten, in a fresh copy
            // each time. A byte may get its old value back, which is why a successful read is
            // accepted.
            for (int n = random.Next(1, 4); n > 0; n--)
            {
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            }

            try
            {
                SkeletonFormat.Read(damaged);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Theory]
    [InlineData("bad count of bones: 2147483647", 12, int.MaxValue)]
    [InlineData("bad count of bones: 257", 12, SkeletonFormat.MaxBones + 1)]
    [InlineData("bad count of bones: -1", 12, -1)]
    [InlineData("bad skeleton: Bone 'root' (0) has parent 2", 21, 2)] // the root's parent
    public void Counts_beyond_their_limits_and_broken_references_are_refused_before_anything_is_made(string message, int offset, int value)
    {
        var bytes = SkeletonFormat.Write(SkeletonSamples.Arm());
        // Overwrites four bytes in place: the bone count at 12 or the root's parent at 21. A
        // change to the format before these fields, or to the first bone's name, would move the
        // offsets.
        BitConverter.TryWriteBytes(bytes.AsSpan(offset), value);
        var e = Assert.Throws<InvalidDataException>(() => SkeletonFormat.Read(bytes));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}
