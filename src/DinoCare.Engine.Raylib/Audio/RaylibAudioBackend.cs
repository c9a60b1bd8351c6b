using DinoCare.Engine.Audio;
using Raylib_cs;

namespace DinoCare.Engine.Raylib.Audio;

/// <summary>
/// Sound through the audio device. Each clip is decoded once; each source plays through its own alias of
/// the decoded sound so several sources can play one clip at the same time.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Sound> _loaded = [];
    private readonly List<Sound> _aliases = [];

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the audio device; null when there is none (the game then stays silent).</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        // Without sound hardware the device library's probing can take the process down, and a failed
        // open is not retried: one warning, then silence with the same timing.
        if (_unavailable)
        {
            return null;
        }

        if (!HasSoundHardware)
        {
            _unavailable = true;
            EngineLog.Warning("No sound hardware: sound is off.");
            return null;
        }

        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            _unavailable = true;
            EngineLog.Warning("No audio device: sound is off.");
            return null;
        }

        return new RaylibAudioBackend();
    }

    /// <summary>
    /// Whether there is anything to play sound on: on Linux a sound card (/dev/snd) or a sound server named by
    /// PULSE_SERVER; elsewhere assumed.
    /// </summary>
    public static bool HasSoundHardware =>
        !OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));

    private static bool _unavailable;

    public void Play(AudioSource source)
    {
        var voice = VoiceOf(source);
        if (voice is { } v)
        {
            Raylib_cs.Raylib.StopSound(v);
            Raylib_cs.Raylib.PlaySound(v);
        }
    }

    public void Pause(AudioSource source)
    {
        if (source.BackendData is Voice v)
        {
            Raylib_cs.Raylib.PauseSound(v.Sound);
        }
    }

    public void Resume(AudioSource source)
    {
        if (source.BackendData is Voice v)
        {
            Raylib_cs.Raylib.ResumeSound(v.Sound);
        }
    }

    public void Stop(AudioSource source)
    {
        if (source.BackendData is Voice v)
        {
            Raylib_cs.Raylib.StopSound(v.Sound);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (source.BackendData is Voice v)
        {
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void Dispose()
    {
        foreach (var a in _aliases)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(a);
        }

        foreach (var s in _loaded)
        {
            Raylib_cs.Raylib.UnloadSound(s);
        }

        _aliases.Clear();
        _loaded.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private Sound? VoiceOf(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null)
        {
            return null;
        }

        if (source.BackendData is Voice v && ReferenceEquals(v.Clip, clip))
        {
            return v.Sound;
        }

        if (clip.BackendData is not Sound decoded)
        {
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(clip.Format == AudioFormat.Wav ? ".wav" : ".ogg", clip.Data);
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
            {
                EngineLog.Error($"Audio clip '{clip.Name}' could not be decoded.");
                return null;
            }

            decoded = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            clip.BackendData = decoded;
            _loaded.Add(decoded);
        }

        var alias = Raylib_cs.Raylib.LoadSoundAlias(decoded);
        _aliases.Add(alias);
        source.BackendData = new Voice(clip, alias);
        return alias;
    }

    private sealed record Voice(AudioClip Clip, Sound Sound);
}
