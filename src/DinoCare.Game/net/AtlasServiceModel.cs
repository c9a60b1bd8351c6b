namespace DinoCare.Game;

/// <summary>An answer whose <c>data</c> is an <see cref="AtlasModel"/>.</summary>
public sealed class AtlasServiceModel : BaseModel
{
    public AtlasModel? data { get; set; }
}
