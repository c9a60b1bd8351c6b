using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The splash's painted pictures, which the content builder paints and ships beside the template in the splash
/// bundle: the sky's gradient, a soft round glow, a cloud, the distant mountains, three layers of rolling meadow
/// far to near, the title's badge, the progress bar's frame, track and fill, and the round mask the marker's
/// shapes are drawn with.
/// </summary>
public sealed record SplashPictures(
    Sprite Sky,
    Sprite Glow,
    Sprite Cloud,
    Sprite Mountains,
    Sprite HillsFar,
    Sprite HillsMid,
    Sprite HillsNear,
    Sprite Badge,
    Sprite BarFrame,
    Sprite BarTrack,
    Sprite BarFill,
    Sprite Round);
