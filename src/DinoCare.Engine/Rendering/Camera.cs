using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward. Screen points are in pixels from the top-left
/// corner of the window; viewport points run 0..1 from the bottom-left; a point's Z is its distance in front
/// of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 200f;

    public Color ClearColor { get; set; } = new(0.62f, 0.82f, 0.95f);

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    public float Aspect => Runtime.ScreenHeight <= 0 ? 1f : Runtime.ScreenWidth / (float)Runtime.ScreenHeight;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Mathematics.MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels; Z is the distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Runtime.ScreenWidth, (1f - v.Y) * Runtime.ScreenHeight, v.Z);
    }

    /// <summary>World point to viewport (0..1 from bottom-left); Z is the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, depth);
    }

    /// <summary>Screen pixels plus a distance in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(screen.Z / MathF.Max(cos, 1e-6f));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Runtime.ScreenWidth, (1f - viewport.Y) * Runtime.ScreenHeight, viewport.Z));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = (screen.X / Math.Max(1, Runtime.ScreenWidth) * 2f) - 1f;
        float ny = 1f - (screen.Y / Math.Max(1, Runtime.ScreenHeight) * 2f);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(Transform.Position, Vector3.Normalize(b - a));
    }

    protected internal override void OnEnable() => Runtime.Graphics.Add(this);

    protected internal override void OnDisable() => Runtime.Graphics.Remove(this);
}
