namespace DinoCare.Content.Animation;

/// <summary>Small curve helpers for writing poses: smooth steps, humps and waves over time in seconds.</summary>
internal static class Motion
{
    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, smooth between.</summary>
    public static float Ramp(float t, float a, float b)
    {
        if (b <= a)
        {
            return t >= a ? 1f : 0f;
        }

        float u = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return u * u * (3f - (2f * u));
    }

    /// <summary>A smooth hump: 0 at <paramref name="a"/> and <paramref name="b"/>, 1 halfway, 0 outside.</summary>
    public static float Hump(float t, float a, float b)
    {
        if (t <= a || t >= b)
        {
            return 0f;
        }

        float s = MathF.Sin(MathF.PI * (t - a) / (b - a));
        return s * s;
    }

    /// <summary>Rises over a..b, holds, falls over c..d.</summary>
    public static float Hold(float t, float a, float b, float c, float d) => Ramp(t, a, b) * (1f - Ramp(t, c, d));

    /// <summary>A sine wave of <paramref name="period"/> seconds.</summary>
    public static float Wave(float t, float period, float phase = 0f) => MathF.Sin(2f * MathF.PI * ((t / period) + phase));

    /// <summary>A cosine wave of <paramref name="period"/> seconds.</summary>
    public static float CosWave(float t, float period, float phase = 0f) => MathF.Cos(2f * MathF.PI * ((t / period) + phase));

    /// <summary>Fractional part, always in [0, 1).</summary>
    public static float Frac(float x) => x - MathF.Floor(x);
}
