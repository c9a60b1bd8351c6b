using DinoCare.Engine;
using DinoCare.Game;

namespace DinoCare.Content.Models;

/// <summary>The fixed colours of the parts that every gene shares (see docs/ART_DIRECTION.md).</summary>
internal static class DetailColors
{
    /// <summary>Claws, teeth and horns: warm ivory.</summary>
    public static readonly Color Ivory = Color.FromRgb(0xFFF1D6);

    /// <summary>Eyes: deep ink, as in the welcome dinosaur's pupils.</summary>
    public static readonly Color Eye = Color.FromRgb(LookPalette.NIGHT);

    /// <summary>The catch-light in each eye.</summary>
    public static readonly Color Glint = Color.FromRgb(0xFFFFFF);

    /// <summary>Inside of the mouth.</summary>
    public static readonly Color Mouth = Color.FromRgb(0xC8505A);

    /// <summary>Beaks and toe pads: a soft dark brown.</summary>
    public static readonly Color Horn = Color.FromRgb(0x5C4033);
}
