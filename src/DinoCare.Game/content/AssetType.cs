namespace DinoCare.Game;

/// <summary>What an asset is, which decides the built-in folder it is looked up in (see <see cref="AssetManager"/>).</summary>
public enum AssetType
{
    /// <summary>Dialog templates, under "UI/".</summary>
    UI = 0,

    /// <summary>Model templates, under "Model/".</summary>
    MODEL = 1,

    /// <summary>UI sprites, under "Sprite/".</summary>
    SPRITE = 2,

    /// <summary>Audio clips, under "Sound/".</summary>
    SOUND = 3,

    /// <summary>The JSON data tables, under "Data/".</summary>
    DATA = 4,

    /// <summary>Render materials, under "Material/".</summary>
    MATERIAL = 5,

    /// <summary>Fonts, under "Fonts/".</summary>
    FONT = 6,
}
