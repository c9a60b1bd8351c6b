using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// Draws a UI skeleton: each slot's image as a quad on its bone, in slot order, posed by the animations on
/// its tracks (applied in track order over the setup pose) and advanced by game time every frame. The
/// skeleton's origin is the element's pivot; <see cref="Scale"/> design units make one skeleton unit. A
/// steady frame allocates nothing.
/// </summary>
[Content.TemplateComponent("SkeletonGraphic")]
public sealed class SkeletonGraphic : Graphic
{
    /// <summary>How many tracks a graphic has.</summary>
    public const int TrackCount = 4;

    [NotCopied]
    private SkeletonPose? _pose;

    [NotCopied]
    private SkeletonTrack[]? _tracks;

    /// <summary>The skeleton shown; setting it resets the pose and empties the tracks.</summary>
    public SkeletonData? Data
    {
        get => field;
        set
        {
            field = value;
            _pose = null;
            _tracks = null;
        }
    }

    /// <summary>The images the slots name; a slot whose image is not found draws nothing.</summary>
    public SkeletonImages? Images { get; set; }

    /// <summary>Design units per skeleton unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Multiplies the game time the tracks advance by; 0 holds the pose.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The pose of the last frame (set up on first use), or null without a skeleton.</summary>
    public SkeletonPose? Pose => EnsurePose();

    /// <summary>
    /// Plays <paramref name="name"/> on <paramref name="track"/> from its start, looping or not.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no such animation, or there is no skeleton.</exception>
    public SkeletonTrack SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(track, TrackCount);
        var data = Data ?? throw new ArgumentException($"'{SceneObject.Name}' has no skeleton to play '{name}' on.", nameof(name));
        var animation = data.FindAnimation(name)
            ?? throw new ArgumentException($"Skeleton '{data.Name}' has no animation '{name}'.", nameof(name));
        var entry = Tracks()[track];
        entry.Set(animation, loop);
        Pose!.SetToSetupPose();
        ApplyTracks();
        return entry;
    }

    /// <summary>The track <paramref name="track"/> (empty until an animation is set on it).</summary>
    public SkeletonTrack GetTrack(int track)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(track, TrackCount);
        return Tracks()[track];
    }

    /// <summary>Empties every track and puts the skeleton back in its setup pose.</summary>
    public void ClearTracks()
    {
        foreach (var t in Tracks())
        {
            t.Set(null, false);
        }

        if (EnsurePose() is { } pose)
        {
            pose.SetToSetupPose();
            pose.UpdateWorld();
        }
    }

    /// <summary>Advances every track by <paramref name="seconds"/> and poses the skeleton (what each frame does with its game time).</summary>
    public void Advance(float seconds)
    {
        if (EnsurePose() == null)
        {
            return;
        }

        foreach (var t in Tracks())
        {
            t.Advance(seconds);
        }

        _pose!.SetToSetupPose();
        ApplyTracks();
    }

    /// <summary>The bone <paramref name="bone"/>'s matrix to the element's local units (its pivot at the origin).</summary>
    public Matrix3x2 BoneToLocal(int bone)
    {
        var pose = EnsurePose() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no skeleton.");
        return pose.World(bone) * Matrix3x2.CreateScale(Scale);
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime * TimeScale);

    protected override void RebuildGeometry(UiRect rect)
    {
        // The quads follow the pose every frame; they are made as the commands are.
    }

    protected override void EmitCommands(UiDrawList list, RectTransform rt, UiRect rect, Color color)
    {
        var pose = EnsurePose();
        var images = Images;
        if (pose == null || images == null)
        {
            return;
        }

        var slots = pose.Data.Slots;
        var scale = Matrix3x2.CreateScale(Scale);
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            float alpha = pose.SlotAlpha(i);
            var sprite = images.Find(slot.Image);
            if (sprite == null || alpha <= 0f)
            {
                continue;
            }

            var m = Matrix3x2.CreateRotation(slot.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(slot.X, slot.Y) * pose.World(slot.Bone) * scale;
            float hw = slot.Width * 0.5f;
            float hh = slot.Height * 0.5f;
            var r = sprite.Rect;
            float tw = sprite.Texture.Width;
            float th = sprite.Texture.Height;
            float u0 = r.X / tw;
            float u1 = r.XMax / tw;
            float v0 = r.Y / th;
            float v1 = r.YMax / th;
            var quad = new UiQuad(
                Vector2.Transform(new Vector2(-hw, -hh), m),
                Vector2.Transform(new Vector2(-hw, hh), m),
                Vector2.Transform(new Vector2(hw, hh), m),
                Vector2.Transform(new Vector2(hw, -hh), m),
                new Vector2(u0, v1),
                new Vector2(u0, v0),
                new Vector2(u1, v0),
                new Vector2(u1, v1));
            var c = color * slot.Color;
            list.Add(QuadCommand(rt, quad, sprite.Texture, Material, c with { A = color.A * alpha }));
        }
    }

    private SkeletonPose? EnsurePose()
    {
        if (_pose == null && Data != null)
        {
            _pose = new SkeletonPose(Data);
        }

        return _pose;
    }

    private SkeletonTrack[] Tracks()
    {
        if (_tracks == null)
        {
            _tracks = new SkeletonTrack[TrackCount];
            for (int i = 0; i < TrackCount; i++)
            {
                _tracks[i] = new SkeletonTrack(i);
            }
        }

        return _tracks;
    }

    private void ApplyTracks()
    {
        var pose = _pose!;
        foreach (var t in Tracks())
        {
            if (t.Animation != null)
            {
                pose.Apply(t.Animation, t.AnimationTime);
            }
        }

        pose.UpdateWorld();
    }
}
