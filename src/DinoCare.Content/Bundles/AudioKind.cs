using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;

namespace DinoCare.Content.Bundles;

/// <summary>
/// The asset kind "audio" (a WAV or Ogg clip loaded as <see cref="AudioClip"/>), which the engine does not
/// register itself. Registered here the same way the game registers it, so the builder can write the species'
/// sounds and the tests can load them back; a kind some other module registered first is kept.
/// </summary>
public static class AudioKind
{
    /// <summary>The kind's name, the one the game reads the species' sounds with.</summary>
    public const string Name = "audio";

    /// <summary>The format the builder writes its sounds in.</summary>
    public const string Wav = "wav";

    private static readonly Lock Gate = new();

    /// <summary>The registered kind, registering it on first use.</summary>
    public static AssetKind Ensure()
    {
        lock (Gate)
        {
            if (AssetKinds.TryGet(Name, out var existing))
            {
                return existing;
            }

            var byType = AssetKinds.ForType(typeof(AudioClip));
            if (byType != null)
            {
                return byType;
            }

            var kind = new AssetKind(
                Name,
                typeof(AudioClip),
                f => f is "wav" or "ogg",
                (d, _) => AudioClip.Load(d.Name, d.Bytes.ToArray()) ?? throw new InvalidDataException("not a WAV or Ogg clip"),
                (a, _) => new EncodedAsset(((AudioClip)a).Format == AudioFormat.Wav ? "wav" : "ogg", ((AudioClip)a).Data));
            AssetKinds.Register(kind);
            return kind;
        }
    }
}
