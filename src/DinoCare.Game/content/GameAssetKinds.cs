using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The asset kinds the game loads beyond the engine's own: "sprite" (a UI sprite over a whole PNG, JPEG or raw
/// texture) and "audio" (a WAV or Ogg clip). Registered once, before the first load; a kind that some other
/// module registered first for the same type is kept.
/// </summary>
internal static class GameAssetKinds
{
    public const string SPRITE = "sprite";
    public const string AUDIO = "audio";

    /// <summary>Registers on first use, once for the process, whichever thread asks first.</summary>
    private static readonly Lazy<bool> sRegistered = new(Register);

    public static void EnsureRegistered() => _ = sRegistered.Value;

    private static bool Register()
    {
        if (AssetKinds.ForType(typeof(Sprite)) == null && !AssetKinds.TryGet(SPRITE, out _))
        {
            AssetKinds.Register(new AssetKind(
                SPRITE,
                typeof(Sprite),
                TextureDecoders.CanDecode,
                (d, _) =>
                {
                    var texture = TextureDecoders.Decode(d.Format, d.Bytes);
                    texture.Name = d.Name;
                    return new Sprite(texture, d.Name);
                },
                (a, n) => AssetKinds.Texture.Encode(((Sprite)a).Texture, n)));
        }

        if (AssetKinds.ForType(typeof(AudioClip)) == null && !AssetKinds.TryGet(AUDIO, out _))
        {
            AssetKinds.Register(new AssetKind(
                AUDIO,
                typeof(AudioClip),
                f => f is "wav" or "ogg",
                (d, _) => AudioClip.Load(d.Name, d.Bytes.ToArray()) ?? throw new InvalidDataException("not a WAV or Ogg clip"),
                (a, _) => new EncodedAsset(((AudioClip)a).Format == AudioFormat.Wav ? "wav" : "ogg", ((AudioClip)a).Data)));
        }

        return true;
    }
}
