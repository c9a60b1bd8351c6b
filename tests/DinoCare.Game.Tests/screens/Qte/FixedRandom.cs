namespace DinoCare.Game.Tests.Screens.Qte;

/// <summary>A random source that always draws <paramref name="value"/> (0 ≤ value &lt; 1).</summary>
internal sealed class FixedRandom(float value) : Random
{
    public override float NextSingle() => value;

    public override double NextDouble() => value;
}
