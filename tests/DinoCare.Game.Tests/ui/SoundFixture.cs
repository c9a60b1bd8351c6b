using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// A headless game (silent audio backend, fixed 1/60 s frames) with its persistent-data folder and settings store
/// in a temp folder, and on "Manager" the storage, asset (over the builder's sounds), bundle and sound managers.
/// The slots are made by <see cref="Init"/>, after the test has set the stored sound setting.
/// </summary>
internal sealed class SoundFixture : IDisposable
{
    public SoundFixture()
    {
        Host = new HeadlessHost();
        Host.Runtime.Settings = new SettingsStore(Folder.File("settings.json"), new MemoryLogSink());
        Manager = new SceneObject("Manager", Host.Runtime);
        Storage = Manager.AddComponent<StorageManager>();
        Assets = Manager.AddComponent<AssetManager>();
        Assets.mResources = new BuiltInResources(BuiltStore.Root);
        Manager.AddComponent<AssetBundleManager>();
        Sound = Manager.AddComponent<SoundManager>();
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public StorageManager Storage { get; }

    public AssetManager Assets { get; }

    public SoundManager Sound { get; }

    /// <summary>Seconds of one frame.</summary>
    public float Dt => Host.FrameSeconds;

    /// <summary>Stores <paramref name="sound"/> under "sound" (none: no key), then makes the slots.</summary>
    public SoundManager Init(string? sound = "true")
    {
        if (sound != null)
        {
            Storage.Save(Game.App.SOUND_KEY, sound);
        }

        Sound.InitSoundSlots();
        return Sound;
    }

    /// <summary>The built-in sound <paramref name="name"/>, as the sound manager loads it.</summary>
    public AudioClip Clip(string name) => Sound.GetAudioClip(name) ?? throw new InvalidOperationException("no built-in sound " + name);

    /// <summary>The names of the clips of the effect slots that play, in slot order ("-" for a slot that does not).</summary>
    public string[] Playing() => Sound.mFxSources.Select(s => s.IsPlaying ? Path.GetFileName(s.Clip!.Name) : "-").ToArray();

    /// <summary>Steps whole frames covering at least <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Writes the species bundle of <paramref name="fossilIndex"/> with the given sounds (WAV bytes by name).</summary>
    public void WriteSpeciesBundle(int fossilIndex, IEnumerable<KeyValuePair<string, byte[]>> sounds)
    {
        var writer = new AssetBundleWriter();
        foreach (var (name, bytes) in sounds)
        {
            writer.AddEncoded(name, AssetKinds.Of<AudioClip>(), "wav", bytes);
        }

        writer.WriteTo(Folder.File(fossilIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Folder.Dispose();
    }
}
