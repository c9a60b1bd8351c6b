namespace DinoCare.Engine.Audio;

/// <summary>Encoding of an audio clip's bytes.</summary>
public enum AudioFormat
{
    Wav,
    OggVorbis,
}
