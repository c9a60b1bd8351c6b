namespace DinoCare.Engine.Audio;

/// <summary>Plays what the audio sources ask for. The engine keeps the timing; a backend only makes sound.</summary>
public interface IAudioBackend
{
    /// <summary>Starts (or restarts) the source's clip from the beginning.</summary>
    void Play(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume 0..1 after mute has been applied.</summary>
    void SetVolume(AudioSource source, float volume);
}
