namespace DinoCare.Engine.Animation;

/// <summary>
/// The animated channels of one node of a clip, addressed by the node's path below the object that plays the
/// clip: child names separated by '/', e.g. "Body/Neck/Head"; the empty path is that object itself.
/// A channel left null is not touched by the clip.
/// </summary>
public sealed class NodeCurve
{
    public NodeCurve(string path, Vector3Track? translation = null, RotationTrack? rotation = null, Vector3Track? scale = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Translation = translation;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>Relative path of child names separated by '/'.</summary>
    public string Path { get; }

    /// <summary>Local position over time, or null.</summary>
    public Vector3Track? Translation { get; }

    /// <summary>Local rotation over time, or null.</summary>
    public RotationTrack? Rotation { get; }

    /// <summary>Local scale over time, or null.</summary>
    public Vector3Track? Scale { get; }

    /// <summary>Time of the last key of any channel, in seconds.</summary>
    public float EndTime => MathF.Max(Translation?.EndTime ?? 0f, MathF.Max(Rotation?.EndTime ?? 0f, Scale?.EndTime ?? 0f));
}
