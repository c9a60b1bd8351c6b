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
        Assert.Equal(new Vector3(0f, 0.5f, 0f), dino.Transform.Find("Tail")!.LocalPosition); // half a second in
    }

    [Fact]
    public void Clips_round_trip_bit_for_bit_and_damaged_bytes_are_refused()
    {
        var clip = Clip("Steg_Nap", WrapMode.Loop, KeyInterpolation.Step);
        var bytes = ClipCodec.Encode(clip);
        Assert.Equal(bytes, ClipCodec.Encode(ClipCodec.Decode(bytes)));
        var back = ClipCodec.Decode(bytes);
        Assert.Equal((clip.Name, clip.Length, clip.WrapMode), (back.Name, back.Length, back.WrapMode));
        Assert.Equal(clip.Curves[0].Translation!.Sample(0.6f), back.Curves[0].Translation!.Sample(0.6f));

        Assert.Throws<InvalidDataException>(() => ClipCodec.Decode(bytes.AsSpan(0, bytes.Length - 3)));
        Assert.Throws<InvalidDataException>(() => ClipCodec.Decode([.. bytes, 0]));
        Assert.Throws<InvalidDataException>(() => ClipCodec.Decode("not a clip"u8));
    }

    private static AnimationClip Clip(string name, WrapMode wrap, KeyInterpolation interpolation) => new(
        name,
        [new NodeCurve("Tail", new Vector3Track([0f, 1f, 2f], [Vector3.Zero, Vector3.UnitY, Vector3.Zero], interpolation), null, null)],
        wrapMode: wrap);
}
