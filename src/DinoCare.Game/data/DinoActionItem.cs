using DinoCare.Engine.Animation;

namespace DinoCare.Game;

/// <summary>A playable step: the clip's name, once or looped, and the clip's length in seconds.</summary>
public sealed class DinoActionItem
{
    public DinoActionItem(string name, WrapMode mode, float size)
    {
        this.name = name;
        this.mode = mode;
        this.size = size;
    }

    public string name { get; }

    public WrapMode mode { get; }

    public float size { get; }
}
