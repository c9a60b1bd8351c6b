namespace DinoCare.Content.Sounds;

/// <summary>
/// Small synthesis kit: phase-accumulating tones with optional frequency modulation, filtered noise,
/// envelopes and one-pole filters, all mixed into float buffers at <see cref="Rate"/>. A buffer marked as a
/// loop takes whatever runs past its end back at its start, so a loop has no seam.
/// </summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Rises linearly over <paramref name="attack"/> s, then decays exponentially with time constant <paramref name="decay"/> s.</summary>
    public static Func<double, double> Perc(double attack, double decay) =>
        t => t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to <paramref name="sustain"/>, hold until <paramref name="length"/>, then a linear release.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double release, double length) =>
        t =>
        {
            double v = t < attack ? t / attack : sustain + ((1 - sustain) * Math.Exp(-(t - attack) / decay));
            if (t > length)
            {
                v *= Math.Max(0, 1 - ((t - length) / release));
            }

            return v;
        };

    /// <summary>A smooth hump: sin² over the whole duration.</summary>
    public static Func<double, double> Hump(double duration) =>
        t => Math.Pow(Math.Sin(Math.PI * Math.Clamp(t / duration, 0, 1)), 2);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> s for <paramref name="duration"/> s: frequency and amplitude
    /// as functions of the time since the start, partials as (multiple, weight) pairs, and optional frequency
    /// modulation by a sine at <paramref name="fmRatio"/> × frequency with index <paramref name="fmIndex"/>.
    /// </summary>
    public static void Tone(
        float[] buf,
        double start,
        double duration,
        Func<double, double> freq,
        Func<double, double> amp,
        (double Multiple, double Weight)[]? partials = null,
        double fmRatio = 0,
        Func<double, double>? fmIndex = null,
        bool loop = false)
    {
        partials ??= [(1, 1)];
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(duration * Rate);
        double phase = 0, modPhase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            double mod = fmIndex == null ? 0 : fmIndex(t) * Math.Sin(modPhase);
            double v = 0;
            foreach (var (multiple, weight) in partials)
            {
                if (f * multiple < Rate * 0.45)
                {
                    v += weight * Math.Sin((phase * multiple) + mod);
                }
            }

            Put(buf, s0 + i, v * amp(t), loop);
            phase += 2 * Math.PI * f / Rate;
            modPhase += 2 * Math.PI * f * fmRatio / Rate;
            if (phase > 2 * Math.PI * 1000)
            {
                phase -= 2 * Math.PI * 1000;
            }

            if (modPhase > 2 * Math.PI * 1000)
            {
                modPhase -= 2 * Math.PI * 1000;
            }
        }
    }

    /// <summary>Adds noise band-limited to <paramref name="low"/>..<paramref name="high"/> Hz, shaped by <paramref name="amp"/>.</summary>
    public static void Noise(float[] buf, double start, double duration, Func<double, double> amp, double low, double high, uint seed, bool loop = false)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(duration * Rate);
        var noise = new Noise(seed);
        double lpA = OnePole(high), hpA = OnePole(low);
        double lp1 = 0, lp2 = 0, hp = 0;
        for (int i = 0; i < n; i++)
        {
            double x = noise.Next();
            lp1 += lpA * (x - lp1);
            lp2 += lpA * (lp1 - lp2);
            hp += hpA * (lp2 - hp);
            double band = lp2 - hp;

            // The cascade loses level as the band narrows; make up roughly for it.
            Put(buf, s0 + i, band * amp((double)i / Rate) * 2.5, loop);
        }
    }

    /// <summary>
    /// Adds noise over a whole loop: a little more than the loop is made and the overhang is cross-faded into
    /// the start, so the last sample runs on into the first.
    /// </summary>
    public static void LoopNoise(float[] buf, Func<double, double> amp, double low, double high, uint seed)
    {
        int n = buf.Length, overlap = Math.Min(n / 4, Rate / 10);
        var tmp = new float[n + overlap];
        Noise(tmp, 0, (double)tmp.Length / Rate, amp, low, high, seed);
        for (int i = 0; i < tmp.Length; i++)
        {
            double w = i < overlap ? (double)i / overlap : i >= n ? 1 - ((double)(i - n) / overlap) : 1;
            buf[i % n] += (float)(tmp[i] * w);
        }
    }

    /// <summary>Adds <paramref name="source"/> at <paramref name="start"/> s times <paramref name="gain"/>.</summary>
    public static void Mix(float[] buf, float[] source, double start, double gain, bool loop = false)
    {
        int s0 = (int)Math.Round(start * Rate);
        for (int i = 0; i < source.Length; i++)
        {
            Put(buf, s0 + i, source[i] * gain, loop);
        }
    }

    /// <summary>One-pole low-pass in place; a loop is filtered twice round so its end state meets its start.</summary>
    public static void Lowpass(float[] buf, double cutoff, bool loop = false)
    {
        double a = OnePole(cutoff), y = 0;
        if (loop)
        {
            foreach (float x in buf)
            {
                y += a * (x - y);
            }
        }

        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = (float)y;
        }
    }

    /// <summary>
    /// A feedback echo in place: every <paramref name="delaySeconds"/> the signal comes back times
    /// <paramref name="feedback"/>, mixed in at <paramref name="wet"/>; a loop's echoes wrap round.
    /// </summary>
    public static void Echo(float[] buf, double delaySeconds, double feedback, double wet, bool loop)
    {
        int d = (int)Math.Round(delaySeconds * Rate);
        var dry = (float[])buf.Clone();
        var line = new float[buf.Length];
        int passes = loop ? 3 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                float back = j >= 0 ? line[j] : loop ? line[j + buf.Length] : 0f;
                line[i] = (float)((dry[i] + back) * feedback);
            }
        }

        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)(dry[i] + (wet * line[i]));
        }
    }

    /// <summary>
    /// Finishes a one-shot sound: removes the DC offset, fades the first 2 ms and the last 15 ms, and scales
    /// it to a peak of <paramref name="peak"/> or an RMS level of <paramref name="rms"/>, whichever is quieter,
    /// so sustained tones do not come out louder than clicks and steps.
    /// </summary>
    public static float[] FinishOneShot(float[] buf, double peak = 0.85, double rms = 0.16)
    {
        DcBlock(buf);
        int fadeIn = Math.Min(buf.Length / 4, Rate * 2 / 1000);
        int fadeOut = Math.Min(buf.Length / 4, Rate * 15 / 1000);
        for (int i = 0; i < fadeIn; i++)
        {
            buf[i] *= (float)i / fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            buf[buf.Length - 1 - i] *= (float)i / fadeOut;
        }

        SubtractMean(buf);
        double sum = 0;
        foreach (float v in buf)
        {
            sum += v * v;
        }

        double level = buf.Length == 0 ? 0 : Math.Sqrt(sum / buf.Length);
        float max = buf.Length == 0 ? 0 : buf.Max(Math.Abs);
        return level > 0 && max * rms / level < peak ? Normalize(buf, max * rms / level) : Normalize(buf, peak);
    }

    /// <summary>Finishes a loop: removes the mean (a constant shift keeps the seam intact) and scales the peak.</summary>
    public static float[] FinishLoop(float[] buf, double peak = 0.7)
    {
        SubtractMean(buf);
        return Normalize(buf, peak);
    }

    private static float[] Normalize(float[] buf, double peak)
    {
        float max = 0;
        foreach (float v in buf)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max > 0)
        {
            float k = (float)(peak / max);
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= k;
            }
        }

        return buf;
    }

    private static void SubtractMean(float[] buf)
    {
        double sum = 0;
        foreach (float v in buf)
        {
            sum += v;
        }

        float mean = buf.Length == 0 ? 0 : (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] -= mean;
        }
    }

    // A first-order high-pass at about 20 Hz.
    private static void DcBlock(float[] buf)
    {
        double r = 1 - (2 * Math.PI * 20 / Rate), x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + (r * y1);
            x1 = buf[i];
            y1 = y;
            buf[i] = (float)y;
        }
    }

    private static double OnePole(double cutoff) => 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, Rate * 0.45) / Rate);

    private static void Put(float[] buf, int index, double value, bool loop)
    {
        if (loop)
        {
            index %= buf.Length;
        }
        else if (index >= buf.Length)
        {
            return;
        }

        if (index >= 0)
        {
            buf[index] += (float)value;
        }
    }
}
