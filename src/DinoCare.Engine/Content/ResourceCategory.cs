namespace DinoCare.Engine.Content;

/// <summary>
/// The top folders of the built-in resource store; each adds its prefix to a name
/// (<see cref="BuiltInResources.PrefixOf"/>). Any value not listed adds no prefix, so the name is the whole path.
/// </summary>
public enum ResourceCategory
{
    /// <summary>"UI/": dialog templates.</summary>
    UI = 0,

    /// <summary>"Model/": model templates.</summary>
    Model = 1,

    /// <summary>"Sprite/": UI images.</summary>
    Sprite = 2,

    /// <summary>"Sound/": sound clips.</summary>
    Sound = 3,

    /// <summary>"Data/": the JSON data tables.</summary>
    Data = 4,

    /// <summary>"Material/": materials.</summary>
    Material = 5,

    /// <summary>"Fonts/" (plural): font files.</summary>
    Font = 6,

    /// <summary>"Scenes/": engine scene templates; numbered apart so that 7 and up stay prefix-free.</summary>
    Scene = 16,
}
