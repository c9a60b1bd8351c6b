using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Audio;

/// <summary>
/// Plays one clip at a time: play, pause, stop, loop, mute and volume. Time runs in real seconds from the
/// moment <see cref="Play"/> is called, while not paused, and the source reports not playing once a clip
/// that does not loop has reached its end.
/// </summary>
[Content.TemplateComponent("AudioSource")]
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Plays the clip as soon as the component is enabled the first time.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Backend-owned data (a voice of the clip).</summary>
    public object? BackendData { get; set; }

    private AudioSystem System => AudioSystem.For(Runtime);

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        PlaybackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        System.Add(this);
        System.Backend.Play(this);
        PushVolume();
    }

    public void Pause()
    {
        if (IsPlaying && !IsPaused)
        {
            IsPaused = true;
            IsPlaying = false;
            System.Backend.Pause(this);
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            System.Backend.Resume(this);
        }
    }

    public void Stop()
    {
        bool wasOn = IsPlaying || IsPaused;
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
        if (wasOn && SceneObject.Runtime != null)
        {
            System.Remove(this);
            System.Backend.Stop(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            PlayOnEnable = false;
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Moves time on; false once the source is done.</summary>
    internal bool Advance(float dt)
    {
        if (IsPaused)
        {
            return true;
        }

        if (!IsPlaying || Clip == null)
        {
            return false;
        }

        PlaybackTime += dt;
        float length = Clip.Length;
        if (PlaybackTime < length - 1e-6f)
        {
            return true;
        }

        if (Loop && length > 0f)
        {
            PlaybackTime %= length;
            System.Backend.Play(this);
            return true;
        }

        IsPlaying = false;
        PlaybackTime = 0f;
        System.Backend.Stop(this);
        return false;
    }

    private void PushVolume()
    {
        if (IsPlaying && SceneObject.Runtime != null)
        {
            System.Backend.SetVolume(this, _mute ? 0f : _volume);
        }
    }
}
