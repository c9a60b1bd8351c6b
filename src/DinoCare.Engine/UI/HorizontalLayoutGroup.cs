namespace DinoCare.Engine.UI;

/// <summary>Places the active children in a row from the left (see <see cref="LinearLayoutGroup"/>).</summary>
[Content.TemplateComponent("HorizontalLayoutGroup")]
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 0;
}
