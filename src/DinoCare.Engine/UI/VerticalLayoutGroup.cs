namespace DinoCare.Engine.UI;

/// <summary>Places the active children in a column from the top (see <see cref="LinearLayoutGroup"/>).</summary>
[Content.TemplateComponent("VerticalLayoutGroup")]
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 1;
}
