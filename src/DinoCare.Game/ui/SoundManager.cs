using System.Globalization;
using DinoCare.Engine.Audio;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// Music and sound effects through fixed playback slots: one for music on the child "bgm" and
/// <see cref="Config.SOUND_CLIP_MAX"/> for effects on the child "fx". Clips are found by name among the
/// built-in sounds ("Sound/" + name) or in a species bundle ("0" to "3").
/// </summary>
/// <remarks>
/// An effect takes the first slot, in order, that is not playing (a paused slot is free); with every slot
/// busy it is dropped: no priority, no stealing, no queue. A new music clip replaces the old one at once.
/// Mute flags live on the slots: a muted slot still plays (and stays busy) but is silent, and effects started
/// later are silent too. A missing clip makes play, pause and stop do nothing.
/// </remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The child that carries the music slot.</summary>
    public const string BGM_OBJECT = "bgm";

    /// <summary>The child that carries the effect slots.</summary>
    public const string FX_OBJECT = "fx";

    /// <summary>What the sound buttons store under "sound" when they turn the sound off ("true" turns it on).</summary>
    public const string SOUND_OFF = "false";

    /// <summary>The effect slots, in order; empty until <see cref="InitSoundSlots"/>.</summary>
    public AudioSource[] mFxSources = [];

    /// <summary>The music slot; none until <see cref="InitSoundSlots"/>.</summary>
    public AudioSource? mBgmSource;

    private bool mReportedNoSlots;

    /// <summary>The species sounds found so far, by fossil index and name (a sound not found is looked for again next time).</summary>
    private readonly Dictionary<string, AudioClip>[] mSpeciesClips =
        [.. Enumerable.Range(0, Config.FOSSIL_MAX).Select(_ => new Dictionary<string, AudioClip>(Config.SPECIES_CLIP_ROOM, StringComparer.Ordinal))];

    // The species sound being looked for, and what is done with it once found (made once, so that playing allocates nothing).
    private int mLookupFossil;
    private string mLookupName = "";
    private bool mLookupLoop;
    private Action<AudioClip?>? mOnSpeciesClip;

    /// <summary>
    /// Creates "bgm" with the music slot and "fx" with the effect slots under this object, muted unless the
    /// stored setting "sound" is "true" (so nothing is ever heard before start-up has read it). Once only.
    /// </summary>
    public void InitSoundSlots()
    {
        if (mBgmSource != null)
        {
            return;
        }

        var bgm = SceneObject.CreateChild(BGM_OBJECT, Transform);
        mBgmSource = bgm.AddComponent<AudioSource>();
        var fx = SceneObject.CreateChild(FX_OBJECT, Transform);
        var sources = new AudioSource[Config.SOUND_CLIP_MAX];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = fx.AddComponent<AudioSource>();
        }

        mFxSources = sources;
        ApplySoundSetting();
    }

    /// <summary>
    /// Mutes both groups unless the setting "sound" is exactly "true" (an absent key mutes); returns whether the
    /// sound is on.
    /// </summary>
    public bool ApplySoundSetting()
    {
        bool on = StorageManager.Instance?.LoadString(App.SOUND_KEY) == App.SOUND_ON;
        Mute(SoundGroup.BG, !on);
        Mute(SoundGroup.FX, !on);
        return on;
    }

    /// <summary>What a sound button does: mutes or unmutes both groups and stores "true" or "false" under "sound".</summary>
    public void SetSound(bool on)
    {
        Mute(SoundGroup.BG, !on);
        Mute(SoundGroup.FX, !on);
        var storage = StorageManager.Instance;
        if (storage == null)
        {
            Log.Error("SetSound: no StorageManager, the sound setting is not stored");
            return;
        }

        storage.Save(App.SOUND_KEY, on ? App.SOUND_ON : SOUND_OFF);
    }

    /// <summary>The first effect slot, in order, that is not playing; none when all play.</summary>
    public AudioSource? GetFreeSlot()
    {
        foreach (var source in mFxSources)
        {
            if (!source.IsPlaying)
            {
                return source;
            }
        }

        return null;
    }

    /// <summary>
    /// The slot of <paramref name="clip"/>: for music the music slot; for effects the first slot playing it, or
    /// when none plays it the first slot that holds it. None for no clip.
    /// </summary>
    public AudioSource? GetAudioSource(SoundGroup sg, AudioClip? clip)
    {
        if (clip == null)
        {
            return null;
        }

        if (sg == SoundGroup.BG)
        {
            return mBgmSource;
        }

        AudioSource? holding = null;
        foreach (var source in mFxSources)
        {
            if (source.Clip != clip)
            {
                continue;
            }

            if (source.IsPlaying)
            {
                return source;
            }

            holding ??= source;
        }

        return holding;
    }

    /// <summary>The built-in sound <paramref name="audioName"/>; none for no name or a missing sound.</summary>
    public AudioClip? GetAudioClip(string? audioName)
    {
        if (string.IsNullOrEmpty(audioName))
        {
            return null;
        }

        var assets = AssetManager.Instance;
        if (assets == null)
        {
            Log.Error("Sound " + audioName + ": no AssetManager to load it from");
            return null;
        }

        return assets.LoadAsset<AudioClip>(AssetType.SOUND, audioName);
    }

    /// <summary>Loads <paramref name="audioName"/> from the species bundle of <paramref name="fossilIndex"/> and passes it (or none) to <paramref name="cb"/> within the call.</summary>
    public void GetAudioClip(int fossilIndex, string? audioName, Action<AudioClip?> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (string.IsNullOrEmpty(audioName))
        {
            cb(null);
            return;
        }

        var bundles = AssetBundleManager.Instance;
        if (bundles == null)
        {
            Log.Error("Sound " + audioName + ": no AssetBundleManager to load it from");
            cb(null);
            return;
        }

        bundles.Load(fossilIndex.ToString(CultureInfo.InvariantCulture), audioName, cb);
    }

    /// <summary>
    /// Effects: into the first free slot, or dropped when none is free. Music: into the music slot, replacing what
    /// plays there.
    /// </summary>
    public void Play(AudioClip? clip, SoundGroup sg, bool loop)
    {
        if (clip == null || !HasSlots())
        {
            return;
        }

        var source = sg == SoundGroup.BG ? mBgmSource : GetFreeSlot();
        if (source == null)
        {
            return;
        }

        source.Clip = clip;
        source.Loop = loop;
        source.Play();
    }

    /// <summary>Plays the built-in sound <paramref name="audioName"/>; nothing when it is missing.</summary>
    public void Play(string? audioName, SoundGroup sg, bool loop = false)
    {
        var clip = GetAudioClip(audioName);
        if (clip != null)
        {
            Play(clip, sg, loop);
        }
    }

    /// <summary>
    /// Plays <paramref name="audioName"/> of the species bundle of <paramref name="fossilIndex"/> as an effect; nothing
    /// when it is missing. A sound found once is kept, so that playing it again allocates nothing.
    /// </summary>
    public void Play(int fossilIndex, string? audioName, bool loop = false)
    {
        bool kept = fossilIndex >= 0 && fossilIndex < mSpeciesClips.Length && !string.IsNullOrEmpty(audioName);
        if (kept && mSpeciesClips[fossilIndex].TryGetValue(audioName!, out var known))
        {
            Play(known, SoundGroup.FX, loop);
            return;
        }

        mLookupFossil = kept ? fossilIndex : -1;
        mLookupName = audioName ?? "";
        mLookupLoop = loop;
        GetAudioClip(fossilIndex, audioName, mOnSpeciesClip ??= OnSpeciesClip);
    }

    private void OnSpeciesClip(AudioClip? clip)
    {
        if (clip == null)
        {
            return;
        }

        if (mLookupFossil >= 0)
        {
            mSpeciesClips[mLookupFossil][mLookupName] = clip;
        }

        Play(clip, SoundGroup.FX, mLookupLoop);
    }

    /// <summary>Pauses the slot of <paramref name="clip"/>, if any (a paused slot is free for the next effect).</summary>
    public void Pause(AudioClip? clip, SoundGroup sg) => GetAudioSource(sg, clip)?.Pause();

    /// <summary>Pauses the slot of the built-in sound <paramref name="audioName"/>, if any.</summary>
    public void Pause(string? audioName, SoundGroup sg) => Pause(GetAudioClip(audioName), sg);

    /// <summary>Stops the slot of the built-in sound <paramref name="audioName"/>, if any, and clears its clip; another slot playing the same sound plays on.</summary>
    public void Stop(string? audioName, SoundGroup sg) => StopSlot(GetAudioSource(sg, GetAudioClip(audioName)));

    /// <summary>Stops the slot of <paramref name="audioName"/> of the species bundle, if any, and clears its clip.</summary>
    public void Stop(int fossilIndex, string? audioName, SoundGroup sg) =>
        GetAudioClip(fossilIndex, audioName, clip => StopSlot(GetAudioSource(sg, clip)));

    /// <summary>Music: the music slot's mute flag. Effects: the flag of every effect slot.</summary>
    public void Mute(SoundGroup sg, bool mute)
    {
        if (sg == SoundGroup.BG)
        {
            if (mBgmSource != null)
            {
                mBgmSource.Mute = mute;
            }

            return;
        }

        foreach (var source in mFxSources)
        {
            source.Mute = mute;
        }
    }

    // Stopped rather than paused: a paused voice with its clip cleared would hold the backend's sound forever.
    private static void StopSlot(AudioSource? source)
    {
        if (source == null)
        {
            return;
        }

        source.Stop();
        source.Clip = null;
    }

    private bool HasSlots()
    {
        if (mBgmSource != null)
        {
            return true;
        }

        if (!mReportedNoSlots)
        {
            mReportedNoSlots = true;
            Log.Error("SoundManager: no sound slots yet (InitSoundSlots has not run); sounds are dropped");
        }

        return false;
    }
}
