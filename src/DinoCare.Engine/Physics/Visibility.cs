using System.Numerics;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>Whether a renderer would be drawn by a camera, judged by its mesh bounds against the camera's view volume.</summary>
public static class Visibility
{
    /// <summary>
    /// True when <paramref name="renderer"/> is active and enabled with a mesh, <paramref name="camera"/> is
    /// active and enabled and draws the renderer's layer, and the mesh bounds, carried to the world by the
    /// renderer's transform, are not wholly outside one of the six planes of the camera's view volume. The
    /// test is conservative: a box near a corner of the volume may count as visible without being seen.
    /// </summary>
    public static bool IsVisible(MeshRenderer renderer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(camera);
        var mesh = renderer.Mesh;
        if (mesh == null || !renderer.IsActiveAndEnabled || !camera.IsActiveAndEnabled ||
            !Layers.InMask(renderer.SceneObject.Layer, camera.CullingMask))
        {
            return false;
        }

        // Row vectors: clip = world * M, so clip component k is the dot product with column k.
        var m = renderer.Transform.LocalToWorldMatrix * camera.ViewMatrix * camera.ProjectionMatrix;
        var colX = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var colY = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var colZ = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var colW = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Span<Vector4> planes =
        [
            colW + colX, colW - colX,
            colW + colY, colW - colY,
            colZ, colW - colZ,
        ];
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        foreach (var plane in planes)
        {
            bool anyInside = false;
            for (int corner = 0; corner < 8 && !anyInside; corner++)
            {
                var p = new Vector4(
                    (corner & 1) == 0 ? lo.X : hi.X,
                    (corner & 2) == 0 ? lo.Y : hi.Y,
                    (corner & 4) == 0 ? lo.Z : hi.Z,
                    1f);
                anyInside = Vector4.Dot(plane, p) >= 0f;
            }

            if (!anyInside)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when any enabled camera of the renderer's runtime sees it (<see cref="IsVisible(MeshRenderer, Camera)"/>).</summary>
    public static bool IsVisible(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var cameras = renderer.Runtime.Graphics.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (IsVisible(renderer, cameras[i]))
            {
                return true;
            }
        }

        return false;
    }
}
