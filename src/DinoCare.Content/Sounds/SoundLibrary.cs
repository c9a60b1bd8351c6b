using DinoCare.Engine.Audio;

namespace DinoCare.Content.Sounds;

/// <summary>
/// The game's synthesised sounds as 16-bit mono WAV files at 22050 Hz, the same bytes on every run: the
/// built-in effects and music ("click", "forest", ...) for the store's "Sound/" folder, and per species the
/// sounds named like its clips ("Rex_Roar", ...) for the species bundle.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Samples per second of every sound.</summary>
    public const int SampleRate = Synth.Rate;

    /// <summary>The looping music tracks.</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["dna_background", "forest"];

    /// <summary>Every built-in sound: the effects and the music, in name order.</summary>
    public static IReadOnlyList<string> BuiltInNames { get; } =
        EffectSounds.All.Select(e => e.Name).Concat(MusicNames).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every built-in sound as WAV bytes, by name, in name order.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> BuildBuiltIn() =>
        BuiltInSamples().Select(e => new KeyValuePair<string, byte[]>(e.Key, Encode(e.Value))).ToList();

    /// <summary>
    /// The sounds of the species with clip prefix <paramref name="prefix"/> ("Raptor", "Steg", "Rex", "Trike")
    /// as WAV bytes, by name (a clip name of that species), in name order. Clips without a sound stay silent.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> BuildSpecies(string prefix) =>
        SpeciesSounds.For(prefix).Select(e => new KeyValuePair<string, byte[]>(e.Name, Encode(e.Samples))).ToList();

    /// <summary>Writes every built-in sound to <paramref name="soundDir"/> as name + ".wav"; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string soundDir)
    {
        Directory.CreateDirectory(soundDir);
        var files = new List<string>();
        foreach (var (name, bytes) in BuildBuiltIn())
        {
            var file = Path.Combine(soundDir, name + ".wav");
            File.WriteAllBytes(file, bytes);
            files.Add(file);
        }

        return files;
    }

    /// <summary>Writes the sounds of one species to <paramref name="dir"/> as name + ".wav"; returns the files written.</summary>
    public static IReadOnlyList<string> WriteSpecies(string prefix, string dir)
    {
        Directory.CreateDirectory(dir);
        var files = new List<string>();
        foreach (var (name, bytes) in BuildSpecies(prefix))
        {
            var file = Path.Combine(dir, name + ".wav");
            File.WriteAllBytes(file, bytes);
            files.Add(file);
        }

        return files;
    }

    internal static IEnumerable<KeyValuePair<string, float[]>> BuiltInSamples()
    {
        var all = EffectSounds.All.Select(e => new KeyValuePair<string, Func<float[]>>(e.Name, e.Make))
            .Append(new("dna_background", MusicLoops.MakeDnaBackground))
            .Append(new("forest", MusicLoops.MakeForest))
            .OrderBy(e => e.Key, StringComparer.Ordinal);
        foreach (var (name, make) in all)
        {
            yield return new(name, make());
        }
    }

    private static byte[] Encode(float[] samples) => AudioClip.EncodeWav(samples, SampleRate, 1);
}
