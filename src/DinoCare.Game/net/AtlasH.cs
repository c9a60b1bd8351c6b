namespace DinoCare.Game;

/// <summary>Atlas body; with a kind's id, the call to the front of a dinosaur of that kind. Members are written in this order, named as the server reads them.</summary>
public sealed class AtlasH
{
    public string user_id { get; set; } = "";

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? dinosaur_id { get; set; }
}
