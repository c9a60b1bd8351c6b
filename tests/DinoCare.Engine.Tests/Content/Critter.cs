using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Hungry,
    Sleepy,
}

[Flags]
public enum Needs
{
    None = 0,
    Food = 1,
    Water = 2,
    Play = 4,
}

/// <summary>A component with one template-bound member of every supported kind, and a few that must stay out.</summary>
[TemplateComponent("Test.Critter")]
public sealed class Critter : Component
{
    /// <summary>When set (per test flow), every new critter is recorded, so a test can see what a failed load made.</summary>
    public static readonly AsyncLocal<List<Critter>?> Created = new();

    public int Age;
    public byte Small;
    public long Big;
    public ulong Huge;
    public float Speed;
    public double Weight;
    public string? Nickname;
    public bool Tame;
    public Mood Mood;
    public Needs Needs;
    public Vector2 Size2;
    public Vector3 Home;
    public Vector4 Tint4;
    public Quaternion Facing = Quaternion.Identity;
    public Color Skin;
    public int[]? Counts;
    public float[]? Samples;
    public List<string>? Words;
    public List<Vector3>? Path;
    public SceneObject? Head;
    public Transform? Tail;
    public Critter? Friend;
    public List<Critter>? Pack;
    public Component? AnyPart;
    public Mesh? Body;
    public Material? Coat;
    public Texture2D? Pattern;
    public SceneObject? EggTemplate;
    public List<Material>? Coats;

    /// <summary>Runtime state: not part of the template.</summary>
    [NotCopied]
    public int Ticks;

    /// <summary>A public field of a type templates cannot hold: left out.</summary>
    public Dictionary<string, int> Scratch = [];

    [TemplateField]
    private int _secret;

    private int _hidden;

    public Critter()
    {
        Created.Value?.Add(this);
    }

    public string Title { get; set; } = "";

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }
}
