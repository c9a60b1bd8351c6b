namespace DinoCare.Game.Tests.Input;

/// <summary>A touch receiver that notes each event ("label:Kind" in the shared journal, when given one) and answers <see cref="Takes"/>.</summary>
internal sealed class Receiver : SVTouchBehavior
{
    public string Label { get; set; } = "";

    public bool Takes { get; set; }

    /// <summary>When set, only events of this kind are taken (as <see cref="TouchFixture.Describe"/> starts).</summary>
    public string? TakesOnly { get; set; }

    public List<string> Asked { get; } = [];

    public override bool OnTouch(SVGestureEvent e)
    {
        Asked.Add(TouchFixture.Describe(e));
        Journal?.Add(Label + ":" + TouchFixture.Describe(e));
        return TakesOnly != null ? TouchFixture.Describe(e).StartsWith(TakesOnly, StringComparison.Ordinal) : Takes;
    }

    public List<string>? Journal { get; set; }
}
