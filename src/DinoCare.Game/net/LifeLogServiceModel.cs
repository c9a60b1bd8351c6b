namespace DinoCare.Game;

/// <summary>An answer whose <c>data</c> is a <see cref="LifeLogModel"/>.</summary>
public sealed class LifeLogServiceModel : BaseModel
{
    public LifeLogModel? data { get; set; }
}
