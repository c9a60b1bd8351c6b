namespace DinoCare.Game;

/// <summary>What the release dialog asks: to release the dinosaur (it is kept for a day), to release it for a new one
/// from a QR-code link (it cannot be brought back then), or to create a new dinosaur while a released one is kept.</summary>
public enum ReleaseMode
{
    Release,
    ReleaseForNew,
    CreateOverKept,
}
