/*
 * Synthesises the game's sounds once in the `BuiltSounds` fixture and examines the resulting WAV
 * bytes. `Samples` decodes a file into floats, on which the tests measure peak, offset, end
 * values, loop seams and pitch; other tests read the header directly or compare names. A repeat
 * build is checked against the fixture's bytes, so synthesis has to be deterministic.
 */
using System.Buffers.Binary;
using DinoCare.Content.Sounds;
using DinoCare.Content.Tables;
using DinoCare.Engine.Audio;

namespace DinoCare.Content.Tests.Sounds;

/// <summary>The synthesised sounds read back from their WAV bytes: format, level, offset, length, seams.</summary>
public sealed class SoundLibraryTests : IClassFixture<SoundLibraryTests.BuiltSounds>
{
    private readonly BuiltSounds _sounds;

    public SoundLibraryTests(BuiltSounds sounds) => _sounds = sounds;

    public static TheoryData<string> RequiredBuiltIn =>
    [
        "click", "double_click", "button-click", "gate_opening", "fossil_select", "arm_rotate", "arm_select",
        "arm_down", "drop_ball", "drop_meat", "qte_start", "qte_tap", "qte_success", "qte_fail", "processing",
        "sequencing", "error", "dna_success", "dna_fail", "forest", "dna_background",
    ];

    public static TheoryData<string> Species => ["Raptor", "Steg", "Rex", "Trike"];

    [Theory]
    [MemberData(nameof(RequiredBuiltIn))]
    public void Every_sound_the_screens_and_machines_play_is_built_in(string name) =>
        Assert.Contains(name, _sounds.BuiltIn.Keys);

    [Fact]
    public void Every_file_is_16_bit_mono_pcm_at_22050_hz_that_the_engine_reads_back()
    {
        // The offsets follow the plain 44-byte WAV header: format 1 (PCM) at 20, channels at 22,
        // sample rate at 24, bits per sample at 34 and data size at 40. One second of sound is
        // 44100 data bytes in a file of 44144, with 44136 in the RIFF size field.
        foreach (var (name, bytes) in _sounds.All)
        {
            Assert.True(bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), name);
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
            Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            var clip = AudioClip.Load(name, bytes);
            Assert.NotNull(clip);
            // A mono 16-bit frame takes two bytes, so the engine must find half as many frames as
            // data bytes.
            Assert.Equal((bytes.Length - 44) / 2, clip.Frames);
        }
    }

    [Fact]
    public void No_sound_clips_or_carries_a_dc_offset_or_is_silent()
    {
        foreach (var (name, bytes) in _sounds.All)
        {
            var x = Samples(bytes);
            double peak = x.Max(Math.Abs);
            Assert.True(peak <= 0.9, $"{name} peaks at {peak:F3}");
            Assert.True(peak >= 0.1, $"{name} is almost silent (peak {peak:F3})");
            // The average of a balanced wave is near zero; a larger one means the whole signal is
            // shifted.
            double mean = x.Average();
            Assert.True(Math.Abs(mean) < 0.005, $"{name} has a DC offset of {mean:F4}");
        }
    }

    [Fact]
    public void One_shots_start_and_end_at_silence_so_they_do_not_click()
    {
        // Music is left out because it loops and must not fade at its ends.
        foreach (var (name, bytes) in _sounds.All.Where(e => !SoundLibrary.MusicNames.Contains(e.Key)))
        {
            var x = Samples(bytes);
            // On the 16-bit scale 0.01 is about 327 steps out of 32768.
            Assert.True(Math.Abs(x[0]) < 0.01 && Math.Abs(x[^1]) < 0.01, $"{name} starts at {x[0]:F3} and ends at {x[^1]:F3}");
            double seconds = (double)x.Length / SoundLibrary.SampleRate;
            Assert.InRange(seconds, 0.08, 6.5);
        }
    }

    [Theory]
    [InlineData("forest", 84, 8)]
    [InlineData("dna_background", 105, 12)]
    public void Music_is_whole_bars_of_20_to_30_seconds_and_runs_on_across_its_seam(string name, int bpm, int bars)
    {
        var x = Samples(_sounds.BuiltIn[name]);
        // Works out samples per beat first, then four beats per bar. For "forest" that is 22050 *
        // 60 / 84 = 15750, times 4 * 8 gives 504000 samples, or about 22.9 seconds. The next check
        // proves that the integer division lost nothing, so the bars are whole.
        Assert.Equal(22050 * 60 / bpm * 4 * bars, x.Length);
        Assert.Equal(0, 22050 * 60 % bpm);
        Assert.InRange((double)x.Length / 22050, 20, 30);

        // The step from the last sample to the first is no bigger than ordinary steps within the loop.
        var steps = new double[x.Length - 1];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(x[i + 1] - x[i]);
        }

        // Sorting lets the percentile be read by index: 503999 steps in "forest" put it at index
        // 498959. Using the 99th percentile instead of the maximum keeps a few sharp attacks from
        // excusing a rough seam.
        Array.Sort(steps);
        double seam = Math.Abs(x[0] - x[^1]);
        double p99 = steps[(int)(steps.Length * 0.99)];
        Assert.True(seam <= p99, $"{name}: seam step {seam:F4} above the 99th percentile step {p99:F4}");

        // The music plays through the seam: neither end is faded out.
        Assert.True(Rms(x.AsSpan(0, 11025)) > 0.03 && Rms(x.AsSpan(x.Length - 11025)) > 0.03, $"{name} fades at the seam");
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void Species_sounds_are_named_like_clips_of_the_species(string prefix)
    {
        var names = _sounds.Species[prefix].Keys.ToList();
        var clips = ClipNames.For(prefix);
        // Each sound must belong to a clip, but a clip may go without a sound; the ones required
        // are named below.
        Assert.All(names, n => Assert.Contains(n, clips));
        Assert.Contains(prefix + ClipNames.Roar, names);
        Assert.Contains(prefix + ClipNames.WalkForward, names);
        Assert.Contains(prefix + ClipNames.NapEnd, names);
        Assert.Contains(prefix + ClipNames.Listen, names);
        Assert.Contains(prefix + ClipNames.AttackHeavy, names);
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
    }

    [Fact]
    public void Building_again_gives_the_same_bytes_and_writing_gives_one_file_per_sound()
    {
        foreach (var (name, bytes) in SoundLibrary.BuildBuiltIn())
        {
            Assert.Equal(_sounds.BuiltIn[name], bytes);
        }

        foreach (var (name, bytes) in SoundLibrary.BuildSpecies("Rex"))
        {
            Assert.Equal(_sounds.Species["Rex"][name], bytes);
        }

        using var dir = new TempFolder("dinocare-sounds");
        var files = SoundLibrary.WriteAll(dir.Path);
        // Paths come back in the order of `BuiltInNames`, one per name, and only the built-in
        // sounds are written.
        Assert.Equal(SoundLibrary.BuiltInNames.Select(n => n + ".wav"), files.Select(Path.GetFileName));
        Assert.Equal(_sounds.BuiltIn["click"], File.ReadAllBytes(dir.File("click.wav")));
    }

    [Fact]
    public void The_species_voices_differ_in_pitch_from_the_raptor_down_to_the_t_rex()
    {
        // Compares the same clip, the roar, across species. Just the three pairs below are
        // ordered; Raptor against Steg and Steg against Trike are left open.
        double Pitch(string prefix) => Fundamental(Samples(_sounds.Species[prefix][prefix + ClipNames.Roar]));
        Assert.True(Pitch("Raptor") > Pitch("Trike"));
        Assert.True(Pitch("Steg") > Pitch("Rex"));
        Assert.True(Pitch("Trike") > Pitch("Rex"));
    }

    // The strongest repetition rate (40..1100 Hz) in the middle of a sound, by autocorrelation.
    private static double Fundamental(float[] x)
    {
        // Centres a window of 4096 samples. Reads reach up to 550 samples beyond it, so the sound
        // must have at least 5195 samples, about 0.24 seconds, or the indexing throws.
        int start = (x.Length / 2) - 2048;
        int best = 0;
        double bestValue = double.MinValue;
        // A lag is a period in samples: 20 stands for 1102.5 Hz and 550 for about 40 Hz.
        for (int lag = 20; lag <= 550; lag++)
        {
            double sum = 0;
            for (int i = start; i < start + 4096; i++)
            {
                sum += x[i] * x[i + lag];
            }

            // The strict comparison keeps the shorter lag on a tie, which means the higher pitch.
            if (sum > bestValue)
            {
                bestValue = sum;
                best = lag;
            }
        }

        // Turns the period back into a frequency: a best lag of 147 gives 150 Hz.
        return 22050.0 / best;
    }

    /// <summary>
    /// Root mean square, a measure of loudness over a stretch. The music test passes half a second,
    /// 11025 samples, from each end. An empty span would give NaN, which fails the caller's
    /// comparison.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v * v;
        }

        return Math.Sqrt(sum / x.Length);
    }

    private static float[] Samples(byte[] wav)
    {
        // Skips the 44-byte header and takes two bytes per sample. Dividing by 32768 maps the
        // values to -1 up to just below 1, so 16384 becomes 0.5. It relies on the header layout
        // that the format test checks.
        var x = new float[(wav.Length - 44) / 2];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2))) / 32768f;
        }

        return x;
    }

    /// <summary>Every sound built once.</summary>
    public sealed class BuiltSounds
    {
        public BuiltSounds()
        {
            BuiltIn = SoundLibrary.BuildBuiltIn().ToDictionary(e => e.Key, e => e.Value);
            // Keyed first by species prefix, then by full sound name, which itself begins with the
            // prefix.
            Species = ClipNames.Prefixes.ToDictionary(p => p, p => SoundLibrary.BuildSpecies(p).ToDictionary(e => e.Key, e => e.Value));
            // A list of pairs instead of a dictionary, so a name occurring in two groups would not
            // collide.
            All = BuiltIn.Concat(Species.Values.SelectMany(s => s)).ToList();
        }

        public Dictionary<string, byte[]> BuiltIn { get; }

        public Dictionary<string, Dictionary<string, byte[]>> Species { get; }

        public List<KeyValuePair<string, byte[]>> All { get; }
    }
}
