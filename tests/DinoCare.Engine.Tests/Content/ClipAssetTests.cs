/*
 * Checks that animation clips survive storage, both in a bundle beside a template that plays them
 * and as bare codec bytes, and that damaged bytes are refused cheaply. The tests build their clips
 * with Clip, whose single curve moves a node named Tail. DamagedClips edits encoded bytes at
 * positions it works out from the codec's layout, so a change of that layout must be followed
 * there.
 */
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Content;

public sealed class ClipAssetTests
{
    [Fact]
    public void A_template_in_a_bundle_carries_its_clip_players_clips_and_settings()
    {
        var walk = Clip("Rex_Walk_Forward", WrapMode.Loop, KeyInterpolation.Linear);
        var roar = Clip("Rex_Roar", WrapMode.Once, KeyInterpolation.Step);
        var template = SceneObject.CreateTemplate("model_hud");
        // The curve addresses its node by name, so without a child called Tail there would be
        // nothing to move.
        SceneObject.CreateChild("Tail", template.Transform);
        var player = template.AddComponent<ClipPlayer>();
        player.AddClip(walk);
        player.AddClip(roar);
        player.PlayOnStart = "Rex_Walk_Forward";

        var bytes = new AssetBundleWriter().Add("Rex_Walk_Forward", walk).Add("Rex_Roar", roar).Add("model_hud", template).ToArray();
        var bundle = AssetBundle.FromBytes("2", bytes, null)!;
        var loaded = bundle.Load<SceneObject>("model_hud")!;

        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var dino = SceneObject.Instantiate(loaded, null, host.Runtime);
        var p = dino.GetComponent<ClipPlayer>()!;
        Assert.Equal(["Rex_Walk_Forward", "Rex_Roar"], p.Clips.Select(c => c.Name));
        Assert.Equal("Rex_Walk_Forward", p.PlayOnStart);
        host.Step();
        Assert.True(p.IsPlayingClip("Rex_Walk_Forward"));
        host.Step();
        host.Step();
        // Three steps of 0.25 s have run, and the first starts the clip at time 0, so it stands at
        // 0.5 s. Halfway between the keys y = 0 and y = 1 that gives 0.5.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), dino.Transform.Find("Tail")!.LocalPosition); // half a second in
    }

    [Fact]
    public void Clips_round_trip_bit_for_bit_and_damaged_bytes_are_refused()
    {
        var clip = Clip("Steg_Nap", WrapMode.Loop, KeyInterpolation.Step);
        var bytes = ClipCodec.Encode(clip);
        // Encoding the decoded clip must give the same bytes, which also covers content that the
        // checks below do not name.
        Assert.Equal(bytes, ClipCodec.Encode(ClipCodec.Decode(bytes)));
        var back = ClipCodec.Decode(bytes);
        Assert.Equal((clip.Name, clip.Length, clip.WrapMode), (back.Name, back.Length, back.WrapMode));
        Assert.Equal(clip.Curves[0].Translation!.Sample(0.6f), back.Curves[0].Translation!.Sample(0.6f));

        Assert.Throws<InvalidDataException>(() => ClipCodec.Decode(bytes.AsSpan(0, bytes.Length - 3)));
        Assert.Throws<InvalidDataException>(() => ClipCodec.Decode([.. bytes, 0]));
        Assert.Throws<InvalidDataException>(() => ClipCodec.Decode("not a clip"u8));
    }

    public static TheoryData<string, byte[]> DamagedClips()
    {
        var bytes = ClipCodec.Encode(Clip("Nap", WrapMode.Loop, KeyInterpolation.Linear));
        byte[] header = bytes[..8];
        // After the header: the name "Nap" (a length byte and three bytes), the length, the wrap mode, the curve count.
        var afterName = bytes[12..];
        // The pattern is the count as a little-endian integer, then the floats 0 and 1. It is
        // searched for because the curve's name and other data come before it.
        var keyCount = bytes.AsSpan().IndexOf((byte[])[3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 128, 63]); // three keys, time 0, time 1
        // IndexOf gives -1 when nothing matches, and the edits below would then hit wrong bytes,
        // such as index 1 in the header.
        Assert.True(keyCount > 0);
        var manyKeys = (byte[])bytes.Clone();
        manyKeys[keyCount + 2] = 0x0F; // 983,043 keys in a file of a hundred bytes
        var wrap = (byte[])bytes.Clone();
        // Eight header bytes, four for the name and four for the length put the wrap mode at index
        // 16.
        wrap[16] = 9;
        var interpolation = (byte[])bytes.Clone();
        // The interpolation is the byte just before the key count.
        interpolation[keyCount - 1] = 7;
        // In the two name rows, a fifth byte of 0xFF still announces another one, so the number
        // does not end. With 0x0F it ends with all 32 bits set, which is -1.
        return new()
        {
            { "a name length that is not a 7-bit number", [.. header, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, .. afterName] },
            { "a negative name length", [.. header, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. afterName] },
            { "more keys than bytes", manyKeys },
            { "an unknown wrap mode", wrap },
            { "an unknown key interpolation", interpolation },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedClips))]
    public void Damaged_clips_are_refused_as_bad_data_and_nothing_else_before_anything_large_is_allocated(string why, byte[] bytes)
    {
        // Counts this thread only, so parallel tests do not disturb the figure. For 983,043 keys
        // the times alone would take nearly 4 MB, far above the 64 KB limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var refusal = Record.Exception(() => ClipCodec.Decode(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(refusal is InvalidDataException, $"{why}: {refusal?.GetType().Name ?? "no exception"}");
        Assert.True(allocated < 64 * 1024, $"{why}: {allocated} bytes allocated");
    }

    /// <summary>
    /// The keys at 0, 1 and 2 seconds lift Tail to y = 1 and bring it back.
    /// </summary>
    private static AnimationClip Clip(string name, WrapMode wrap, KeyInterpolation interpolation) => new(
        name,
        [new NodeCurve("Tail", new Vector3Track([0f, 1f, 2f], [Vector3.Zero, Vector3.UnitY, Vector3.Zero], interpolation), null, null)],
        wrapMode: wrap);
}
