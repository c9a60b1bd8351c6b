/*
 * Synthesises the sounds of one species from a small set of voice numbers. For looks up the Voice
 * once, Make picks a sound method by clip suffix, and the named results are sorted. A sound method
 * draws tones and noise into a fresh buffer at fixed times, often through Call, and many then
 * filter the whole buffer. FinishOneShot comes last, applied by Make and HeavyAttack, so the sound
 * methods themselves return raw buffers. Noise seeds are fixed numbers and no state is kept
 * between sounds, so a rebuild gives the same samples.
 */
using DinoCare.Content.Tables;
using static DinoCare.Content.Sounds.Synth;

namespace DinoCare.Content.Sounds;

/// <summary>
/// The dinosaurs' own sounds, named like the clips they go with. One voice model per species: the raptor
/// high and chirpy, the stegosaurus soft and hooting, the T-rex deep with a heavy growl, the triceratops a
/// mid bellow; the body size sets how heavy the footsteps are.
/// </summary>
internal static class SpeciesSounds
{
    /// <summary>The clip suffixes that have a sound (the others are silent), in name order once prefixed.</summary>
    public static readonly IReadOnlyList<string> Suffixes =
    [
        ClipNames.Attack, ClipNames.Eat, ClipNames.EatAggressive, ClipNames.Hit, ClipNames.IdleSniff,
        ClipNames.InteractGrumpy, ClipNames.InteractHappy, ClipNames.InteractLove, ClipNames.InteractShy,
        ClipNames.Listen, ClipNames.Lose, ClipNames.Nap, ClipNames.NapEnd, ClipNames.NapStart, ClipNames.PlayBall,
        ClipNames.PlayChase, ClipNames.Refuse, ClipNames.Roar, ClipNames.RunForward, ClipNames.WalkForward,
        ClipNames.Win,
    ];

    /// <summary>Sound name (prefix + suffix) and samples of every sound of a species, heavy attack included, in name order.</summary>
    public static IReadOnlyList<(string Name, float[] Samples)> For(string prefix)
    {
        // Throws for an unknown prefix before any sound is made.
        var v = Voice.Of(prefix);
        var list = Suffixes.Select(s => (prefix + s, Make(v, s))).ToList();
        // The heavy attack is not in Suffixes, so it is appended here and only the sort below puts
        // it in its place.
        list.Add((prefix + ClipNames.AttackHeavy, HeavyAttack(v)));
        return list.OrderBy(e => e.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Every entry of Suffixes needs an arm here: one without it throws, and For then returns
    /// nothing for the species. Walking and running share Steps; the run takes 0.55 of the walking
    /// gap, so 0.33 s instead of 0.6 s for "Rex".
    /// </summary>
    private static float[] Make(Voice v, string suffix) => FinishOneShot(suffix switch
    {
        ClipNames.WalkForward => Steps(v, 4, v.StepGap, 0.8),
        ClipNames.RunForward => Steps(v, 7, v.StepGap * 0.55, 1),
        ClipNames.Nap => Snore(v),
        ClipNames.NapEnd => Yawn(v),
        ClipNames.Listen => Listen(v),
        ClipNames.Roar => Roar(v, 1.8, 1),
        ClipNames.NapStart => Sigh(v),
        ClipNames.InteractHappy => Chirps(v, 3, 1.35),
        ClipNames.InteractLove => Purr(v),
        ClipNames.InteractShy => Chirps(v, 1, 1.15),
        ClipNames.InteractGrumpy => Grumble(v),
        ClipNames.Eat => Munch(v, 4, 0.34, false),
        ClipNames.EatAggressive => Munch(v, 6, 0.22, true),
        ClipNames.Refuse => Refuse(v),
        ClipNames.PlayBall => PlayBall(v),
        ClipNames.PlayChase => PlayChase(v),
        ClipNames.Attack => Attack(v),
        ClipNames.Hit => Hit(v),
        ClipNames.Win => Win(v),
        ClipNames.Lose => Lose(v),
        ClipNames.IdleSniff => Sniffs(v, 3),
        _ => throw new ArgumentException($"no sound for '{suffix}'", nameof(suffix)),
    });

    /// <summary>A vocal call: pitch from <paramref name="from"/> via <paramref name="peak"/> to <paramref name="to"/> (× base pitch), with growl and breath.</summary>
    private static void Call(float[] b, Voice v, double at, double length, double from, double peak, double to, double gain, double growl, uint seed)
    {
        double f0 = v.Pitch;
        Func<double, double> pitch = t =>
        {
            // Progress through the call, clamped so that the pitch rests at its end value should t
            // pass the length.
            double x = Math.Clamp(t / length, 0, 1);
            // The peak comes at 35% of the call, and both slopes meet there without a jump. The
            // "Rex" roar (base 85 Hz, 1.8 s) climbs from 68 Hz to 106 Hz at 0.63 s, then sinks to
            // 59.5 Hz.
            double p = x < 0.35 ? from + ((peak - from) * (x / 0.35)) : peak + ((to - peak) * ((x - 0.35) / 0.65));
            // A slow vibrato of 1.5% either way, 5.5 times a second.
            return f0 * p * (1 + (0.015 * Math.Sin(2 * Math.PI * 5.5 * t)));
        };
        // The times scale with the call, so short and long calls keep one shape; 0.7 and 0.3 of
        // the length add up to the whole. The first time stops growing at 0.08 s, reached at a
        // length of 0.4 s; a 0.16 s chirp gets 0.032 s.
        Func<double, double> env = t => gain * Adsr(Math.Min(0.08, length * 0.2), length * 0.4, 0.75, length * 0.3, length * 0.7)(t);
        // The growl depth flutters 23 times a second between 0.4 and 1.0 of growl × v.Growl, so
        // the same call is rougher for a species with a higher Growl.
        Tone(b, at, length, pitch, env, v.Partials, 0.5, t => growl * v.Growl * (0.7 + (0.3 * Math.Sin(2 * Math.PI * 23 * t))));
        // The breath follows the call's own envelope. Gain enters twice, here and inside env, so
        // halving it quarters the breath and quiet calls sound less breathy.
        Noise(b, at, length, t => 0.35 * gain * v.Breath * env(t), v.Pitch * 2, v.Formant * 1.6, seed);
    }

    private static float[] Roar(Voice v, double length, double gain)
    {
        var b = Buffer(length + 0.3);
        Call(b, v, 0, length, 0.8, 1.25, 0.7, gain, 1.4, 101);
        Lowpass(b, v.Formant);
        return b;
    }

    /// <summary>
    /// A short call, then a longer and higher one from 0.4 s, after the first has ended at 0.35 s.
    /// </summary>
    private static float[] Win(Voice v)
    {
        var b = Buffer(1.9);
        Call(b, v, 0, 0.35, 0.9, 1.2, 1.1, 0.6, 0.6, 102);
        Call(b, v, 0.4, 1.3, 1.0, 1.45, 1.15, 1, 1.0, 103);
        Lowpass(b, v.Formant * 1.2);
        return b;
    }

    /// <summary>
    /// The peak (1.2) lies below the start (1.3), so the pitch only falls, slowly at first and then
    /// faster.
    /// </summary>
    private static float[] Lose(Voice v)
    {
        var b = Buffer(1.6);
        Call(b, v, 0, 1.4, 1.3, 1.2, 0.75, 0.6, 0.2, 104);
        Lowpass(b, v.Formant * 0.8);
        return b;
    }

    private static float[] Chirps(Voice v, int count, double lift)
    {
        var b = Buffer((count * 0.2) + 0.3);
        for (int i = 0; i < count; i++)
        {
            // Each chirp peaks 0.1 higher than the last but ends at the same lift: with 1.35 the
            // peaks are 1.35, 1.45 and 1.55. A chirp lasts 0.16 s of its 0.2 s slot, which leaves
            // a short gap.
            Call(b, v, i * 0.2, 0.16, 1.1, lift + (0.1 * i), lift, 0.7, 0.15, (uint)(110 + i));
        }

        Lowpass(b, v.Formant * 1.5);
        return b;
    }

    /// <summary>
    /// The pitch hardly moves up to 0.19 s and then climbs to 1.35, so the call ends on its highest
    /// note, like a question.
    /// </summary>
    private static float[] Listen(Voice v)
    {
        var b = Buffer(0.8);
        Call(b, v, 0, 0.55, 0.95, 1.0, 1.35, 0.55, 0.1, 120);
        Lowpass(b, v.Formant * 1.3);
        return b;
    }

    private static float[] Purr(Voice v)
    {
        var b = Buffer(1.5);
        // The purr is a low tone whose loudness beats 24 times a second between 0.1 and 1.0 of the
        // hump. It bypasses Call, whose flutter changes the growl and not the loudness.
        Tone(b, 0, 1.4, _ => v.Pitch * 0.6, t => 0.5 * Hump(1.4)(t) * (0.55 + (0.45 * Math.Sin(2 * Math.PI * 24 * t))), v.Partials);
        Noise(b, 0, 1.4, t => 0.15 * Hump(1.4)(t), 80, v.Formant, 121);
        Lowpass(b, v.Formant * 0.7);
        return b;
    }

    private static float[] Grumble(Voice v)
    {
        var b = Buffer(1.0);
        Snort(b, v, 0, 0.8, 122);
        Call(b, v, 0.25, 0.55, 0.85, 0.9, 0.7, 0.6, 1.2, 123);
        Lowpass(b, v.Formant);
        return b;
    }

    /// <summary>
    /// Draws into the caller's buffer, so it can be one layer of a longer sound; the caller filters
    /// it and chooses the seed.
    /// </summary>
    private static void Snort(float[] b, Voice v, double at, double gain, uint seed) =>
        Noise(b, at, 0.22, t => gain * Perc(0.01, 0.05)(t), 150, v.Formant * 1.4, seed);

    private static float[] Sniffs(Voice v, int count)
    {
        var b = Buffer((count * 0.22) + 0.2);
        for (int i = 0; i < count; i++)
        {
            // Band and timing are plain numbers, so the sniffs are alike for all species.
            Noise(b, i * 0.22, 0.14, t => 0.6 * Hump(0.12)(t), 1200, 6000, (uint)(130 + i));
        }

        return b;
    }

    private static float[] Refuse(Voice v)
    {
        var b = Buffer(1.3);
        Noise(b, 0, 0.12, t => 0.5 * Hump(0.1)(t), 1200, 6000, 140);
        Noise(b, 0.2, 0.12, t => 0.5 * Hump(0.1)(t), 1200, 6000, 141);
        Snort(b, v, 0.45, 1, 142);
        Call(b, v, 0.6, 0.5, 1.0, 0.95, 0.7, 0.5, 0.4, 143);
        // The filter covers the two sniffs as well: for "Steg" it sits at 1800 Hz, low in their
        // 1200 to 6000 Hz band, so they come out duller than in Sniffs.
        Lowpass(b, v.Formant * 1.2);
        return b;
    }

    // Chewing: crunchy bites with a low jaw thump; the greedy version growls between quicker bites.
    private static float[] Munch(Voice v, int bites, double gap, bool greedy)
    {
        var b = Buffer((bites * gap) + 0.5);
        if (greedy)
        {
            // One growl runs under all the bites and 0.2 s beyond: 6 × 0.22 + 0.2 = 1.52 s.
            Call(b, v, 0, (bites * gap) + 0.2, 0.7, 0.75, 0.65, 0.35, 1.5, 150);
        }

        for (int i = 0; i < bites; i++)
        {
            double at = i * gap;
            Noise(b, at, 0.12, t => 0.6 * Perc(0.003, 0.03)(t), 700, 4500, (uint)(151 + i));
            // The jaw thump starts at twice its resting pitch and drops within a few hundredths of
            // a second: 144 Hz to 72 Hz for "Rex".
            Tone(b, at, 0.12, t => v.Step * 1.5 * (1 + Math.Exp(-t / 0.01)), t => 0.5 * Perc(0.002, 0.03)(t));
        }

        return b;
    }

    // Footsteps, heavier and lower for the big species.
    private static float[] Steps(Voice v, int count, double gap, double gain)
    {
        var b = Buffer((count * gap) + 0.4);
        for (int i = 0; i < count; i++)
        {
            double at = i * gap;
            // Every second step is a little softer, so the feet don't sound identical.
            double g = gain * (i % 2 == 0 ? 1 : 0.85);
            // Each step starts at 1.8 times the Step pitch and falls to it, for "Rex" from 86 Hz
            // to 48 Hz.
            Tone(b, at, 0.4, t => v.Step * (1 + (0.8 * Math.Exp(-t / 0.02))), t => g * Perc(0.003, v.StepDecay)(t));
            Noise(b, at, 0.15, t => g * 0.4 * Perc(0.002, 0.025)(t), 200, 2500, (uint)(160 + i));
        }

        Lowpass(b, 3000);
        return b;
    }

    /// <summary>
    /// Two breaths of 1.3 s with a 0.2 s pause: the first has a rattling tone, its loudness beating
    /// 30 times a second, and the second is noise alone.
    /// </summary>
    private static float[] Snore(Voice v)
    {
        var b = Buffer(3.0);
        Noise(b, 0, 1.3, t => 0.35 * Hump(1.3)(t), 100, v.Formant * 0.8, 170);
        Tone(b, 0, 1.3, t => v.Pitch * 0.45 * (1 + (0.05 * t)), t => 0.25 * Hump(1.3)(t) * (0.6 + (0.4 * Math.Sin(2 * Math.PI * 30 * t))), v.Partials);
        Noise(b, 1.5, 1.3, t => 0.25 * Hump(1.3)(t), 300, 2500, 171);
        Lowpass(b, v.Formant);
        return b;
    }

    // Settling down to sleep: a long low breath out.
    private static float[] Sigh(Voice v)
    {
        var b = Buffer(1.4);
        Noise(b, 0, 1.2, t => 0.4 * Hump(1.2)(t), 100, v.Formant * 0.7, 175);
        Call(b, v, 0.1, 0.9, 0.9, 0.85, 0.6, 0.25, 0.1, 176);
        Lowpass(b, v.Formant * 0.7);
        return b;
    }

    private static float[] Yawn(Voice v)
    {
        var b = Buffer(1.6);
        Call(b, v, 0, 1.3, 0.8, 1.2, 0.6, 0.6, 0.2, 180);
        Lowpass(b, v.Formant * 0.8);
        return b;
    }

    // Squeezing the toy: two squeaks and a happy chirp.
    private static float[] PlayBall(Voice v)
    {
        var b = Buffer(1.2);
        for (int i = 0; i < 2; i++)
        {
            // Half a sine arches each squeak from 1300 Hz up to 1800 Hz and back. The toy's pitch
            // doesn't depend on the voice; only the chirp after it does.
            Tone(b, i * 0.28, 0.18, t => 1300 + (500 * Math.Sin(Math.PI * t / 0.18)), t => 0.35 * Hump(0.18)(t), [(1, 1), (2, 0.2)]);
        }

        Call(b, v, 0.6, 0.3, 1.1, 1.4, 1.3, 0.6, 0.1, 190);
        return b;
    }

    // A dash after the toy: an upward whoosh, a pause, the pounce on it.
    private static float[] PlayChase(Voice v)
    {
        var b = Buffer(1.3);
        Noise(b, 0, 0.35, t => 0.5 * Hump(0.35)(t), 500, 3000, 191);
        // The pounce lands after half a second of silence, and the call starts 0.05 s later over
        // its tail.
        Tone(b, 0.85, 0.25, t => v.Step * 1.8 * (1 + Math.Exp(-t / 0.01)), t => 0.6 * Perc(0.002, 0.04)(t));
        Call(b, v, 0.9, 0.25, 1.1, 1.3, 1.25, 0.4, 0.1, 192);
        return b;
    }

    private static float[] Attack(Voice v)
    {
        var b = Buffer(1.0);
        Call(b, v, 0, 0.45, 0.9, 1.15, 0.9, 0.9, 1.6, 200);
        // The swish starts before the call ends at 0.45 s, so the two overlap.
        Noise(b, 0.3, 0.3, t => 0.5 * Hump(0.3)(t), 400, 2500, 201);
        Lowpass(b, v.Formant * 1.1);
        return b;
    }

    private static float[] Hit(Voice v)
    {
        var b = Buffer(0.9);
        // The blow falls from 140 Hz to 70 Hz for every species; the cry follows 0.08 s later and
        // starts high, at 1.5 times the base pitch.
        Tone(b, 0, 0.4, t => 70 * (1 + Math.Exp(-t / 0.02)), t => Perc(0.002, 0.08)(t));
        Noise(b, 0, 0.2, t => 0.5 * Perc(0.001, 0.03)(t), 100, 2000, 210);
        Call(b, v, 0.08, 0.45, 1.5, 1.6, 1.0, 0.7, 0.3, 211);
        return b;
    }

    /// <summary>
    /// The last arm serves "Trike" and relies on Voice.Of having refused unknown prefixes. A
    /// species added only there would get the stomps without an error.
    /// </summary>
    private static float[] HeavyAttack(Voice v) => FinishOneShot(v.Prefix switch
    {
        // Raptor: a screech as it leaps and a fast whoosh of the claw.
        "Raptor" => Layer(1.0, b =>
        {
            Call(b, v, 0, 0.5, 1.2, 1.7, 1.1, 1, 1.2, 220);
            Noise(b, 0.35, 0.25, t => 0.7 * Hump(0.25)(t), 1500, 7000, 221);
        }),

        // Stegosaurus: a heavy swing of the tail and the thud of the spikes.
        "Steg" => Layer(1.1, b =>
        {
            Noise(b, 0, 0.5, t => 0.6 * Hump(0.5)(t), 200, 1500, 222);
            Tone(b, 0.5, 0.4, t => 60 * (1 + Math.Exp(-t / 0.02)), t => Perc(0.002, 0.1)(t));
            Call(b, v, 0.1, 0.5, 0.9, 1.1, 0.9, 0.5, 0.8, 223);
        }),

        // T-rex: a deep growl and the snap of the jaws.
        "Rex" => Layer(1.2, b =>
        {
            Call(b, v, 0, 0.7, 0.9, 1.1, 0.8, 0.9, 2.0, 224);
            // The snap's noise and thump both start at 0.7 s, just as the growl ends.
            Noise(b, 0.7, 0.08, t => Perc(0.0005, 0.012)(t), 800, 6000, 225);
            Tone(b, 0.7, 0.2, t => 90 * (1 + Math.Exp(-t / 0.01)), t => Perc(0.001, 0.04)(t));
        }),

        // Triceratops: three quickening stomps into a bellowing charge.
        _ => Layer(1.3, b =>
        {
            for (int i = 0; i < 3; i++)
            {
                Tone(b, i * 0.18, 0.3, t => v.Step * (1 + Math.Exp(-t / 0.02)), t => 0.8 * Perc(0.003, v.StepDecay)(t));
            }

            Call(b, v, 0.45, 0.7, 0.9, 1.2, 0.9, 1, 1.3, 226);
        }),
    });

    /// <summary>
    /// Lets a switch arm, which must be one expression, draw several layers into one buffer.
    /// </summary>
    private static float[] Layer(double seconds, Action<float[]> draw)
    {
        var b = Buffer(seconds);
        draw(b);
        return b;
    }

    /// <summary>
    /// Pitch, Formant and Step are in Hz, StepDecay and StepGap in seconds. Formant sets filter
    /// cutoffs and the upper edge of many noise bands; Growl and Breath scale what a call asks for.
    /// Partials lists multiples of the pitch with their weights.
    /// </summary>
    private sealed record Voice(
        string Prefix,
        double Pitch,
        double Formant,
        double Growl,
        double Breath,
        (double Multiple, double Weight)[] Partials,
        double Step,
        double StepDecay,
        double StepGap)
    {
        /// <summary>
        /// Matching is exact, case included. HeavyAttack switches on the same prefixes, so the two
        /// must change together.
        /// </summary>
        public static Voice Of(string prefix) => prefix switch
        {
            "Raptor" => new(prefix, 520, 4200, 0.6, 0.5, [(1, 1), (2, 0.45), (3, 0.25), (4, 0.1)], 140, 0.04, 0.3),
            "Steg" => new(prefix, 170, 1500, 0.3, 0.3, [(1, 1), (2, 0.3), (3, 0.08)], 75, 0.08, 0.5),
            "Rex" => new(prefix, 85, 2000, 1.2, 1.0, [(1, 1), (2, 0.6), (3, 0.45), (4, 0.3), (5, 0.2)], 48, 0.14, 0.6),
            "Trike" => new(prefix, 130, 1800, 0.8, 0.55, [(1, 1), (2, 0.5), (3, 0.3), (4, 0.15)], 60, 0.1, 0.5),
            _ => throw new ArgumentException($"unknown species '{prefix}'", nameof(prefix)),
        };
    }
}
