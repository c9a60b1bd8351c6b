using static DinoCare.Content.Sounds.Synth;

namespace DinoCare.Content.Sounds;

/// <summary>
/// The two music loops. Each is a whole number of bars at a tempo whose beat is a whole number of samples;
/// notes and echoes that run past the end come back at the start, so the loop joins without a seam.
/// </summary>
internal static class MusicLoops
{
    /// <summary>The park: 8 bars of 4/4 at 84 beats a minute (about 22.9 s).</summary>
    public static readonly LoopForm Forest = new(84, 8, 4);

    /// <summary>The lab: 12 bars of 4/4 at 105 beats a minute (about 27.4 s).</summary>
    public static readonly LoopForm DnaBackground = new(105, 12, 4);

    /// <summary>
    /// A gentle pentatonic melody over C–Am–F–G pads, a soft bass, plucked off-beats, a few birds and a faint
    /// rustle of leaves.
    /// </summary>
    public static float[] MakeForest()
    {
        var f = Forest;
        var mix = new float[f.Samples];
        double beat = f.BeatSeconds;

        // Chords as MIDI notes, one per bar (C, Am, F, G twice); the pad plays root, fifth and third an octave up.
        int[][] chords = [[48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 59], [48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 59]];
        var pads = new float[f.Samples];
        for (int bar = 0; bar < f.Bars; bar++)
        {
            double at = bar * f.BarSeconds;
            foreach (int n in chords[bar])
            {
                foreach (double detune in new[] { 0.998, 1.002 })
                {
                    Tone(pads, at, f.BarSeconds + 1.6, _ => Midi(n) * detune, t => 0.09 * Adsr(0.9, 1.0, 0.8, 1.4, f.BarSeconds - 0.2)(t), [(1, 1), (2, 0.3), (3, 0.12)], loop: true);
                }
            }

            // Bass on beats one and three.
            int root = chords[bar][0] - 12;
            for (int b = 0; b < 4; b += 2)
            {
                Tone(pads, at + (b * beat), 2.2, _ => Midi(root), t => 0.32 * Perc(0.02, 0.7)(t), [(1, 1), (2, 0.2)], loop: true);
            }
        }

        Lowpass(pads, 1600, loop: true);
        Mix(mix, pads, 0, 1, loop: true);

        // Melody in eighths: (note, length in eighths); 8 eighths a bar.
        (int Note, int Eighths)[] melody =
        [
            (64, 2), (67, 2), (69, 2), (67, 2),
            (64, 3), (62, 1), (60, 4),
            (69, 2), (72, 2), (74, 2), (72, 2),
            (74, 3), (72, 1), (69, 2), (67, 2),
            (76, 2), (74, 2), (72, 2), (69, 2),
            (72, 3), (69, 1), (67, 2), (64, 2),
            (69, 2), (67, 2), (64, 2), (62, 2),
            (62, 2), (64, 2), (67, 4),
        ];
        var lead = new float[f.Samples];
        double eighth = beat / 2, time = 0;
        foreach (var (note, eighths) in melody)
        {
            double len = eighths * eighth;
            Tone(lead, time, len + 0.6, t => Midi(note) * (1 + (0.004 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.3))), t => 0.3 * Adsr(0.03, 0.25, 0.65, 0.35, len - 0.05)(t), [(1, 1), (2, 0.12), (3, 0.04)], 1, t => 0.5 * Math.Exp(-t / 0.15), loop: true);
            time += len;
        }

        Echo(lead, eighth * 3, 0.3, 0.5, loop: true);
        Mix(mix, lead, 0, 1, loop: true);

        // Plucks on the off-beats of beats two and four, from the chord an octave up.
        var plucks = new float[f.Samples];
        for (int bar = 0; bar < f.Bars; bar++)
        {
            for (int b = 1; b < 4; b += 2)
            {
                int n = chords[bar][(b / 2) + 1] + 12;
                Tone(plucks, (bar * f.BarSeconds) + ((b + 0.5) * beat), 0.8, _ => Midi(n), t => 0.1 * Perc(0.004, 0.16)(t), [(1, 1), (2, 0.3), (3, 0.1)], loop: true);
            }
        }

        Mix(mix, plucks, 0, 1, loop: true);

        // Birds: short rising or falling whistles at a few fixed moments.
        (double Beat, double From, double To, int Count)[] birds = [(6.5, 2600, 3400, 2), (13.25, 3200, 2500, 3), (21.75, 2800, 3600, 2), (28.5, 3000, 2400, 1)];
        foreach (var (at, from, to, count) in birds)
        {
            for (int i = 0; i < count; i++)
            {
                Tone(mix, (at * beat) + (i * 0.13), 0.1, t => from + ((to - from) * (t / 0.1)), t => 0.045 * Hump(0.1)(t), [(1, 1)], 0, null, loop: true);
            }
        }

        // Leaves: faint band-passed noise that swells three times per loop.
        var leaves = new float[f.Samples];
        LoopNoise(leaves, t => 0.02 * (0.6 + (0.4 * Math.Sin(2 * Math.PI * 3 * t / f.Seconds))), 900, 3500, 301);
        Lowpass(leaves, 4000, loop: true);
        Mix(mix, leaves, 0, 1, loop: true);

        return FinishLoop(mix);
    }

    /// <summary>
    /// A soft synth arpeggio in sixteenths over a minor progression with a warm pad, a sub bass on the beat and
    /// a faint tick on the off-beats.
    /// </summary>
    public static float[] MakeDnaBackground()
    {
        var f = DnaBackground;
        var mix = new float[f.Samples];
        double beat = f.BeatSeconds, sixteenth = beat / 4;

        // Am Am F F C C G G Am F Dm E: chord tones from the root.
        int[][] chords =
        [
            [57, 60, 64], [57, 60, 64], [53, 57, 60], [53, 57, 60], [48, 52, 55], [48, 52, 55],
            [55, 59, 62], [55, 59, 62], [57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59],
        ];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 4, 3, 2, 1];
        var arp = new float[f.Samples];
        var pad = new float[f.Samples];
        for (int bar = 0; bar < f.Bars; bar++)
        {
            var c = chords[bar];
            int[] tones = [c[0], c[1], c[2], c[0] + 12, c[1] + 12];
            double at = bar * f.BarSeconds;
            for (int s = 0; s < 16; s++)
            {
                int n = tones[pattern[s]] + 12;
                double accent = s % 4 == 0 ? 1 : 0.7;
                Tone(arp, at + (s * sixteenth), 0.9, _ => Midi(n), t => 0.14 * accent * Perc(0.004, 0.16)(t), [(1, 1), (2, 0.15)], 2, t => 1.1 * Math.Exp(-t / 0.07), loop: true);
            }

            foreach (int n in c)
            {
                foreach (double detune in new[] { 0.997, 1.003 })
                {
                    Tone(pad, at, f.BarSeconds + 1.2, _ => Midi(n - 12) * detune, t => 0.06 * Adsr(0.6, 1.0, 0.85, 1.0, f.BarSeconds - 0.1)(t), [(1, 1), (2, 0.5), (3, 0.33), (4, 0.25), (5, 0.2), (6, 0.16)], loop: true);
                }
            }

            for (int b = 0; b < 4; b++)
            {
                Tone(pad, at + (b * beat), 0.7, _ => Midi(c[0] - 24), t => 0.28 * Perc(0.01, 0.22)(t), [(1, 1), (2, 0.1)], loop: true);
            }
        }

        Lowpass(arp, 3200, loop: true);
        Echo(arp, sixteenth * 3, 0.35, 0.45, loop: true);
        Lowpass(pad, 1100, loop: true);
        Mix(mix, arp, 0, 1, loop: true);
        Mix(mix, pad, 0, 1, loop: true);

        // A faint tick on every off-beat eighth.
        var ticks = new float[f.Samples];
        for (int e = 0; e < f.Bars * 8; e++)
        {
            if (e % 2 == 1)
            {
                Noise(ticks, e * beat / 2, 0.05, t => 0.05 * Perc(0.001, 0.01)(t), 5000, 10000, (uint)(400 + e), loop: true);
            }
        }

        Mix(mix, ticks, 0, 1, loop: true);

        // A high bell every two bars.
        for (int bar = 0; bar < f.Bars; bar += 2)
        {
            int n = chords[bar][2] + 24;
            EffectSounds.Bell(mix, (bar * f.BarSeconds) + (2.5 * beat), n, 0.05, 0.4, loop: true);
        }

        return FinishLoop(mix);
    }

    /// <summary>A loop's form: tempo, bars and beats per bar; the beat must be a whole number of samples.</summary>
    public sealed record LoopForm(int Bpm, int Bars, int BeatsPerBar)
    {
        public int SamplesPerBeat => Rate * 60 / Bpm;

        public int Samples => SamplesPerBeat * BeatsPerBar * Bars;

        public double BeatSeconds => (double)SamplesPerBeat / Rate;

        public double BarSeconds => BeatSeconds * BeatsPerBar;

        public double Seconds => (double)Samples / Rate;
    }
}
