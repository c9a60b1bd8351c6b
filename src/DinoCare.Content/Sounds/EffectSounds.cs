using static DinoCare.Content.Sounds.Synth;

namespace DinoCare.Content.Sounds;

/// <summary>The interface, machine and mini-game effects: short, soft and rounded rather than harsh.</summary>
internal static class EffectSounds
{
    /// <summary>Every effect by name, in name order.</summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> All =
    [
        ("arm_down", ArmDown),
        ("arm_rotate", ArmRotate),
        ("arm_select", ArmSelect),
        ("button-click", ButtonClick),
        ("click", Click),
        ("dna_fail", DnaFail),
        ("dna_success", DnaSuccess),
        ("double_click", DoubleClick),
        ("drop_ball", DropBall),
        ("drop_meat", DropMeat),
        ("error", Error),
        ("fossil_select", FossilSelect),
        ("gate_opening", GateOpening),
        ("processing", Processing),
        ("qte_fail", QteFail),
        ("qte_start", QteStart),
        ("qte_success", QteSuccess),
        ("qte_tap", QteTap),
        ("sequencing", Sequencing),
    ];

    // A soft bell: sine with a decaying 3.5:1 modulator, as for a small chime.
    public static void Bell(float[] b, double at, double note, double gain, double decay = 0.35, bool loop = false) =>
        Tone(b, at, decay * 6, _ => Midi(note), t => gain * Perc(0.003, decay)(t), [(1, 1), (2, 0.15)], 3.5, t => 1.2 * Math.Exp(-t / 0.08), loop);

    // A round pluck: a few partials decaying fast.
    private static void Pluck(float[] b, double at, double note, double gain, double decay = 0.12) =>
        Tone(b, at, decay * 6, _ => Midi(note), t => gain * Perc(0.004, decay)(t), [(1, 1), (2, 0.35), (3, 0.12)]);

    // A low thump: a sine falling in pitch plus a puff of low noise.
    private static void Thump(float[] b, double at, double hz, double gain, uint seed, double decay = 0.09)
    {
        Tone(b, at, decay * 6, t => hz * (1 + (1.2 * Math.Exp(-t / 0.015))), t => gain * Perc(0.002, decay)(t));
        Noise(b, at, decay * 3, t => gain * 0.35 * Perc(0.001, decay * 0.4)(t), 60, 900, seed);
    }

    private static float[] Click()
    {
        var b = Buffer(0.12);
        Tone(b, 0, 0.12, t => 1500 - (500 * Math.Min(1, t / 0.03)), t => Perc(0.001, 0.018)(t), [(1, 1), (2, 0.2)]);
        Noise(b, 0, 0.02, t => 0.25 * Perc(0.0005, 0.004)(t), 2000, 8000, 11);
        return FinishOneShot(b);
    }

    private static float[] DoubleClick()
    {
        var b = Buffer(0.3);
        Tone(b, 0, 0.12, t => 900 + (500 * Math.Min(1, t / 0.04)), t => Perc(0.002, 0.035)(t), [(1, 1), (2, 0.25)]);
        Tone(b, 0.1, 0.16, t => 1300 + (600 * Math.Min(1, t / 0.04)), t => Perc(0.002, 0.045)(t), [(1, 1), (2, 0.25)]);
        return FinishOneShot(b);
    }

    private static float[] ButtonClick()
    {
        var b = Buffer(0.1);
        Tone(b, 0, 0.1, _ => 820, t => Perc(0.001, 0.012)(t), [(1, 1), (2.7, 0.4), (5.4, 0.15)]);
        Noise(b, 0, 0.015, t => 0.3 * Perc(0.0005, 0.003)(t), 1500, 6000, 12);
        return FinishOneShot(b);
    }

    // A heavy wooden gate: a low rumble, two creaks with a wavering pitch, and the thud when it stops.
    private static float[] GateOpening()
    {
        var b = Buffer(3.2);
        Noise(b, 0, 3.0, t => 0.5 * Hump(3.0)(t), 30, 220, 21);
        Tone(b, 0.15, 1.3, t => 230 + (60 * Math.Sin(2 * Math.PI * 1.3 * t)) + (12 * Math.Sin(2 * Math.PI * 9 * t)), t => 0.18 * Hump(1.3)(t), [(1, 1), (2, 0.5), (3, 0.33), (4, 0.2), (5, 0.12)]);
        Tone(b, 1.2, 1.4, t => 310 - (70 * (t / 1.4)) + (10 * Math.Sin(2 * Math.PI * 11 * t)), t => 0.14 * Hump(1.4)(t), [(1, 1), (2, 0.5), (3, 0.3), (4, 0.15)]);
        Thump(b, 2.7, 55, 0.9, 22, 0.14);
        Noise(b, 2.7, 0.4, t => 0.25 * Perc(0.002, 0.06)(t), 200, 2500, 23);
        Lowpass(b, 5000);
        return FinishOneShot(b);
    }

    // A fossil slides on: a short airy swoosh and a bright two-note chime.
    private static float[] FossilSelect()
    {
        var b = Buffer(0.8);
        Noise(b, 0, 0.3, t => 0.35 * Hump(0.3)(t), 600, 4000, 31);
        Bell(b, 0.12, 84, 0.5, 0.18);
        Bell(b, 0.2, 91, 0.35, 0.22);
        return FinishOneShot(b);
    }

    // The turntable turns for one second: a servo whirr that rises and settles.
    private static float[] ArmRotate()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 1.05, t => 150 + (90 * Hump(1.05)(t)), t => 0.3 * Adsr(0.08, 0.2, 1, 0.15, 0.9)(t), [(1, 1), (2, 0.5), (3, 0.33), (4, 0.25), (6, 0.12)]);
        Noise(b, 0, 1.05, t => 0.12 * Hump(1.05)(t), 800, 3500, 41);
        Tone(b, 0.98, 0.1, _ => 1200, t => 0.25 * Perc(0.001, 0.015)(t));
        Lowpass(b, 2600);
        return FinishOneShot(b);
    }

    // An arm picks its gene: a servo blip up, then a latch click.
    private static float[] ArmSelect()
    {
        var b = Buffer(0.5);
        Tone(b, 0, 0.3, t => 260 + (300 * (t / 0.3)), t => 0.35 * Hump(0.3)(t), [(1, 1), (2, 0.4), (3, 0.2)]);
        Tone(b, 0.3, 0.12, _ => 1600, t => 0.35 * Perc(0.001, 0.012)(t), [(1, 1), (2.4, 0.3)]);
        Lowpass(b, 4000);
        return FinishOneShot(b);
    }

    // The turntable lowers for one second: a falling hydraulic hiss, then it locks with a clunk.
    private static float[] ArmDown()
    {
        var b = Buffer(1.3);
        Noise(b, 0, 1.0, t => 0.3 * Adsr(0.1, 0.3, 0.8, 0.1, 0.85)(t), 300, 2200, 51);
        Tone(b, 0, 1.0, t => 210 - (80 * t), t => 0.22 * Adsr(0.1, 0.3, 0.8, 0.1, 0.85)(t), [(1, 1), (2, 0.45), (3, 0.25)]);
        Thump(b, 1.0, 70, 0.8, 52, 0.08);
        Tone(b, 1.0, 0.12, _ => 900, t => 0.2 * Perc(0.001, 0.02)(t), [(1, 1), (2.7, 0.5)]);
        return FinishOneShot(b);
    }

    // A ball lands and bounces, each bounce lower and sooner than the one before.
    private static float[] DropBall()
    {
        var b = Buffer(1.4);
        double at = 0, gap = 0.42, gain = 1;
        for (int i = 0; i < 6; i++)
        {
            Thump(b, at, 95, gain * 0.8, (uint)(61 + i), 0.05);
            Tone(b, at, 0.12, t => 300 * (1 + (0.4 * Math.Exp(-t / 0.03))), t => gain * 0.25 * Perc(0.002, 0.03)(t));
            at += gap;
            gap *= 0.62;
            gain *= 0.6;
        }

        return FinishOneShot(b);
    }

    // A chunk of meat lands: a soft low thud and a wet slap.
    private static float[] DropMeat()
    {
        var b = Buffer(0.6);
        Thump(b, 0, 75, 1, 71, 0.1);
        Noise(b, 0.005, 0.25, t => 0.5 * Perc(0.002, 0.035)(t), 400, 3000, 72);
        Noise(b, 0.06, 0.2, t => 0.18 * Perc(0.005, 0.04)(t), 900, 4000, 73);
        Lowpass(b, 3500);
        return FinishOneShot(b);
    }

    private static float[] QteStart()
    {
        var b = Buffer(0.9);
        Pluck(b, 0, 72, 0.6, 0.15);
        Pluck(b, 0.1, 76, 0.6, 0.15);
        Pluck(b, 0.2, 79, 0.7, 0.3);
        Bell(b, 0.2, 91, 0.2, 0.2);
        return FinishOneShot(b);
    }

    private static float[] QteTap()
    {
        var b = Buffer(0.15);
        Tone(b, 0, 0.15, t => 700 + (500 * Math.Min(1, t / 0.025)), t => Perc(0.002, 0.03)(t), [(1, 1), (2, 0.3)]);
        return FinishOneShot(b);
    }

    // A short fanfare: a rising arpeggio into a sustained major chord with a sparkle.
    private static float[] QteSuccess()
    {
        var b = Buffer(1.6);
        double[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++)
        {
            Pluck(b, i * 0.09, notes[i], 0.5, 0.12);
        }

        foreach (double n in new double[] { 72, 76, 79, 84 })
        {
            Tone(b, 0.27, 1.3, _ => Midi(n), t => 0.22 * Adsr(0.01, 0.25, 0.5, 0.5, 0.7)(t), [(1, 1), (2, 0.3), (3, 0.1)]);
        }

        Bell(b, 0.3, 96, 0.25, 0.15);
        Bell(b, 0.42, 100, 0.2, 0.15);
        return FinishOneShot(b);
    }

    // Two drooping notes with a slow wobble: a friendly "oh no".
    private static float[] QteFail()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 0.35, t => Midi(67) * (1 - (0.02 * t)), t => 0.5 * Adsr(0.02, 0.1, 0.7, 0.08, 0.28)(t), [(1, 1), (2, 0.4), (3, 0.2)]);
        Tone(b, 0.35, 0.75, t => Midi(63) * (1 - (0.05 * t)) * (1 + (0.012 * Math.Sin(2 * Math.PI * 5 * t))), t => 0.5 * Adsr(0.02, 0.2, 0.7, 0.3, 0.4)(t), [(1, 1), (2, 0.4), (3, 0.2)]);
        Lowpass(b, 2500);
        return FinishOneShot(b);
    }

    // The hold-to-create hum: rises over six seconds with a quickening pulse; stopped when the press ends.
    private static float[] Processing()
    {
        const double length = 6.0;
        var b = Buffer(length);
        Tone(b, 0, length, t => 180 + (200 * t / length), t => 0.3 * (0.75 + (0.25 * Math.Sin(2 * Math.PI * (2 + t) * t))) * Adsr(0.2, 1, 1, 0.2, length - 0.2)(t), [(1, 1), (2, 0.5), (3, 0.25), (4, 0.12)], 0.5, _ => 0.3);
        Tone(b, 0, length, t => 2 * (180 + (200 * t / length)) * 1.005, t => 0.08 * Adsr(0.5, 1, 1, 0.2, length - 0.2)(t));
        Lowpass(b, 3000);
        return FinishOneShot(b, 0.7);
    }

    // Three seconds of computer bleeps while the DNA is read.
    private static float[] Sequencing()
    {
        const double length = 3.0;
        var b = Buffer(length);
        var rnd = new Random(81);
        int[] scale = [72, 74, 76, 79, 81, 84, 86, 88];
        for (double at = 0; at < length - 0.1; at += 0.095)
        {
            int note = scale[rnd.Next(scale.Length)];
            Tone(b, at, 0.09, _ => Midi(note), t => 0.3 * Adsr(0.003, 0.02, 0.6, 0.02, 0.06)(t), [(1, 1), (3, 0.2)]);
        }

        Noise(b, 0, length, t => 0.06 * Hump(length)(t), 2000, 6000, 82);
        return FinishOneShot(b, 0.75);
    }

    // A soft double buzz, clear but not alarming.
    private static float[] Error()
    {
        var b = Buffer(0.7);
        for (int i = 0; i < 2; i++)
        {
            Tone(b, i * 0.25, 0.2, _ => 196, t => 0.4 * Adsr(0.005, 0.05, 0.8, 0.03, 0.17)(t), [(1, 1), (3, 0.33), (5, 0.2), (7, 0.14)]);
        }

        Lowpass(b, 1800);
        return FinishOneShot(b);
    }

    // Creation succeeded: a rising sparkle and a warm chord.
    private static float[] DnaSuccess()
    {
        var b = Buffer(2.2);
        double[] run = [72, 76, 79, 83, 84, 88, 91, 96];
        for (int i = 0; i < run.Length; i++)
        {
            Bell(b, i * 0.06, run[i], 0.22, 0.2);
        }

        foreach (double n in new double[] { 60, 67, 72, 76, 79 })
        {
            Tone(b, 0.45, 1.7, _ => Midi(n), t => 0.16 * Adsr(0.15, 0.4, 0.7, 0.7, 0.9)(t), [(1, 1), (2, 0.25)], 1, _ => 0.3);
        }

        return FinishOneShot(b);
    }

    // Creation failed: three notes stepping down in minor.
    private static float[] DnaFail()
    {
        var b = Buffer(1.2);
        double[] notes = [67, 63, 60];
        for (int i = 0; i < notes.Length; i++)
        {
            double n = notes[i];
            Tone(b, i * 0.22, 0.5, _ => Midi(n), t => 0.4 * Adsr(0.01, 0.12, 0.5, 0.2, i == 2 ? 0.4 : 0.18)(t), [(1, 1), (2, 0.3), (3, 0.15)]);
        }

        Lowpass(b, 2400);
        return FinishOneShot(b);
    }
}
