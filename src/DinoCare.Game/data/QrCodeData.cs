namespace DinoCare.Game;

/// <summary>A row of "qrcode": the kind a scanned link's key stands for.</summary>
public sealed class QrCodeData
{
    public int id { get; set; }

    public string key { get; set; } = "";

    public string name { get; set; } = "";

    public int fossil { get; set; }

    public int gene { get; set; }
}
