namespace DinoCare.Game.Tests.Screens.Nursery;

/// <summary>A draw that always comes out at <see cref="Value"/>.</summary>
internal sealed class FixedDraw(int value) : Random(1)
{
    public int Value { get; set; } = value;

    public override int Next(int minValue, int maxValue) => Value;
}
