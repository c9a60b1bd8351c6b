using System.Numerics;
using DinoCare.Engine.Rendering;
using Raylib_cs;
using EngineCamera = DinoCare.Engine.Rendering.Camera;
using EngineColor = DinoCare.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// Draws a runtime's 3D scene: the sun's shadow maps, then every enabled mesh renderer the main camera
/// sees, lit by the sun and the ambient light. What stands still is merged by material (see
/// <see cref="StaticBatches"/>) and its shadows are drawn once into a map kept until the light's box or the
/// still casters change; what moves casts into a second map drawn each frame, and only while something
/// moves. Both passes leave out what lies outside their view (the camera's, the light's box).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Side of the still casters' square shadow map, in texels (drawn seldom, read every frame).</summary>
    public const int ShadowMapSize = 4096;

    /// <summary>Side of the moving casters' square shadow map, in texels (drawn every frame something moves).</summary>
    public const int MovingShadowMapSize = 2048;

    /// <summary>Shadow lookups move off their surface by this many texels of the still map.</summary>
    private const float NormalOffsetTexels = 2.5f;

    private const int ShadowMapSlot = LitProgram.ShadowMapSlot;

    private const int MovingShadowMapSlot = LitProgram.MovingShadowMapSlot;

    /// <summary>Near plane of the sun's shadow camera, in metres.</summary>
    private const float ShadowNearClip = 0.05f;

    private readonly GpuResources _resources;
    private readonly bool _shadowsWanted;
    private readonly StaticBatches _batches;
    private readonly LitProgram _lit;
    private readonly LitProgram _litParts;
    private readonly Shader _depthShader;
    private readonly Shader _depthPartsShader;
    private readonly int _locDepthPartRows;
    private MeshBatch[] _nearFirst = new MeshBatch[64];
    private float[] _nearFirstDistances = new float[64];
    private int _nearFirstCount;
    private RlMaterial _depthMaterial;
    private RlMaterial _depthPartsMaterial;
    private RenderTexture2D _shadowTarget;
    private RenderTexture2D _movingShadowTarget;
    private bool _shadowsReady;
    private ShadowKey _stillShadowsDrawn;
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;

    public SceneRenderer(GpuResources resources, bool shadows)
    {
        _resources = resources;
        _shadowsWanted = shadows;
        if (shadows)
        {
            _shadowsReady = TryCreateShadowTarget(ShadowMapSize, out _shadowTarget);
            if (_shadowsReady && !TryCreateShadowTarget(MovingShadowMapSize, out _movingShadowTarget))
            {
                DestroyShadowTarget(_shadowTarget);
                _shadowsReady = false;
            }

            if (!_shadowsReady)
            {
                EngineLog.Warning("Shadow map framebuffer is not supported here; drawing without shadows.");
            }
        }

        // The depth textures' own comparison filters shadows most cheaply; without it the shader does.
        bool hardwareFilter = _shadowsReady && DepthCompare.TryEnable(_shadowTarget.Depth.Id, _movingShadowTarget.Depth.Id);
        _lit = new LitProgram(ShaderSources.LitVertex(modelParts: false), ShaderSources.LitFragment(hardwareFilter));
        _litParts = new LitProgram(ShaderSources.LitVertex(modelParts: true), ShaderSources.LitFragment(hardwareFilter));
        _depthShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex(modelParts: false), ShaderSources.DepthFragment);
        _depthPartsShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex(modelParts: true), ShaderSources.DepthFragment);
        if (!_lit.IsValid || !_litParts.IsValid || !Raylib_cs.Raylib.IsShaderValid(_depthShader) || !Raylib_cs.Raylib.IsShaderValid(_depthPartsShader))
        {
            throw new InvalidOperationException("The scene shaders did not compile (OpenGL 3.3 is needed).");
        }

        _locDepthPartRows = Raylib_cs.Raylib.GetShaderLocation(_depthPartsShader, "partRows");
        _batches = new StaticBatches(_resources.Release);
        _depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _depthPartsMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _depthPartsMaterial.Shader = _depthPartsShader;
    }

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(EngineRuntime runtime)
    {
        var camera = runtime.Graphics.MainCamera;
        if (camera == null)
        {
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            return;
        }

        _batches.Update(runtime.Graphics.Renderers);
        var sun = runtime.Graphics.Sun;
        bool shadows = _shadowsWanted && _shadowsReady && sun != null && sun.ShadowDistance > 0f;
        bool moving = false;
        var movingRect = Vector4.Zero;
        float normalOffset = 0f;
        if (shadows)
        {
            moving = DrawShadowPasses(camera, sun!, out movingRect);
            normalOffset = MathF.Min(sun!.ShadowDistance, camera.FarClip) / ShadowMapSize * NormalOffsetTexels;
        }

        _lit.SetLight(sun, shadows, moving, movingRect, normalOffset, _lightViewProj);
        _litParts.SetLight(sun, shadows, moving, movingRect, normalOffset, _lightViewProj);

        Raylib_cs.Raylib.ClearBackground(ToRl(camera.ClearColor.WithAlpha(1f)));
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var position = camera.Transform.Position;
        var view = new Camera3D
        {
            Position = position,
            Target = position + camera.Transform.Forward,
            Up = camera.Transform.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib_cs.Raylib.BeginMode3D(view);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowMapSlot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(MovingShadowMapSlot);
            Rlgl.EnableTexture(_movingShadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        // What moves (the herd, mostly in front) first, then the still geometry nearest first: a software
        // rasteriser then leaves the ground and trees behind them unshaded.
        var frustum = Frustum.Of(camera);
        var models = _batches.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (IsVisibleTo(camera, m.Layer) && frustum.Intersects(m.WorldBounds) && _resources.TryGetMesh(m.Mesh!, out var mesh))
            {
                _litParts.ApplyMaterial(_resources, m.Material);
                _litParts.SetPartRows(m);
                Raylib_cs.Raylib.DrawMesh(mesh, _litParts.Material, Matrix4x4.Identity);
            }
        }

        var loose = _batches.Loose;
        for (int i = 0; i < loose.Count; i++)
        {
            var r = loose[i];
            if (IsVisibleTo(camera, r.Layer) && frustum.Intersects(r.WorldBounds) && _resources.TryGetMesh(r.Mesh!, out var mesh))
            {
                _lit.ApplyMaterial(_resources, r.Material);
                Raylib_cs.Raylib.DrawMesh(mesh, _lit.Material, ToRaylibMatrix(r.WorldMatrix));
            }
        }

        SortNearFirst(_batches.Batches, position, camera, frustum);
        for (int i = 0; i < _nearFirstCount; i++)
        {
            var b = _nearFirst[i];
            if (_resources.TryGetMesh(b.Mesh, out var mesh))
            {
                _lit.ApplyMaterial(_resources, b.Material);
                Raylib_cs.Raylib.DrawMesh(mesh, _lit.Material, Matrix4x4.Identity);
            }
        }

        Raylib_cs.Raylib.EndMode3D();
        _lit.ForgetMaterial();
        _litParts.ForgetMaterial();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(MovingShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    public void Dispose()
    {
        _batches.Dispose();
        if (_shadowsReady)
        {
            DestroyShadowTarget(_shadowTarget);
            DestroyShadowTarget(_movingShadowTarget);
            _shadowsReady = false;
        }

        // The materials' map arrays are ours, their shaders are unloaded separately, and their default
        // texture belongs to Raylib, so free only the arrays.
        Raylib_cs.Raylib.MemFree(_depthMaterial.Maps);
        Raylib_cs.Raylib.MemFree(_depthPartsMaterial.Maps);
        _depthMaterial.Maps = null;
        _depthPartsMaterial.Maps = null;
        Raylib_cs.Raylib.UnloadShader(_depthShader);
        Raylib_cs.Raylib.UnloadShader(_depthPartsShader);
        _lit.Dispose();
        _litParts.Dispose();
    }

    /// <summary>
    /// An engine matrix in Raylib's layout. System.Numerics multiplies row vectors (translation in the last
    /// row); Raylib multiplies column vectors (translation in the last column) and stores its matrix row by
    /// row, so the same transform is the transpose.
    /// </summary>
    internal static Matrix4x4 ToRaylibMatrix(Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static bool IsVisibleTo(EngineCamera camera, int layer) =>
        layer is < 0 or > 31 || (camera.CullingMask & (1 << layer)) != 0;

    private static void DestroyShadowTarget(RenderTexture2D target)
    {
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    /// <summary>A display colour in linear light, as the lit shader works (the same curve as its own).</summary>
    internal static Vector3 Linear(EngineColor c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float v) => MathF.Pow(MathF.Max(v, 0f), ShaderSources.Gamma);

    private static bool TryCreateShadowTarget(int size, out RenderTexture2D target)
    {
        target = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return false;
        }

        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }

        target.Id = fbo;
        target.Texture = new Raylib_cs.Texture2D { Width = size, Height = size, Mipmaps = 1 };
        target.Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 };
        return true;
    }

    /// <summary>
    /// Brings the sun's shadow maps up to date for this frame: the light's box covers the shadow distance
    /// from the middle of the camera's shadowed range, its centre moved in whole shadow texels so that still
    /// shadows keep their place. The still casters' map is drawn again only when the box or the still
    /// casters changed; the moving casters' map is drawn when something moves. True when that map is in use,
    /// with <paramref name="movingRect"/> the part of the map (u, v from, u, v to) their shadows can fall in.
    /// </summary>
    private bool DrawShadowPasses(EngineCamera camera, DirectionalLight sun, out Vector4 movingRect)
    {
        float extent = MathF.Min(sun.ShadowDistance, camera.FarClip);
        var direction = SunDirection(sun);
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var centre = SnapToTexels(camera.Transform.Position + (camera.Transform.Forward * (extent * 0.5f)), direction, up, extent / ShadowMapSize);
        var eye = centre - (direction * extent);
        var lightFrustum = new Frustum(
            Matrix4x4.CreateLookAt(eye, centre, up) * Matrix4x4.CreateOrthographic(extent, extent, ShadowNearClip, extent * 2f));
        var lightCamera = new Camera3D
        {
            Position = eye,
            Target = centre,
            Up = up,
            FovY = extent,
            Projection = CameraProjection.Orthographic,
        };

        var key = new ShadowKey(centre, direction, extent, _batches.ShadowVersion, true);
        if (key != _stillShadowsDrawn)
        {
            BeginShadowPass(_shadowTarget, lightCamera, extent);
            _lightViewProj = LightViewProjection();
            var batches = _batches.Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (b.CastShadows && b.Material is not { Unlit: true } && lightFrustum.Intersects(b.WorldBounds) && _resources.TryGetMesh(b.Mesh, out var mesh))
                {
                    Raylib_cs.Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Identity);
                }
            }

            DrawLooseCasters(lightFrustum, still: true);
            EndShadowPass();
            _stillShadowsDrawn = key;
        }

        movingRect = Vector4.Zero;
        if (_batches.MovingCasters == 0)
        {
            return false;
        }

        var area = MovingCasterArea(lightFrustum);
        if (area.IsEmpty)
        {
            return false;
        }

        // Only the part of the map their shadows can fall in is cleared and drawn, and only it is read.
        movingRect = ShadowMapRect(area);
        BeginShadowPass(_movingShadowTarget, lightCamera, extent, ScissorOf(movingRect, MovingShadowMapSize));
        var models = _batches.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.CastShadows && m.Material is not { Unlit: true } && lightFrustum.Intersects(m.WorldBounds) && _resources.TryGetMesh(m.Mesh!, out var mesh))
            {
                SetPartRows(_depthPartsShader, _locDepthPartRows, m);
                Raylib_cs.Raylib.DrawMesh(mesh, _depthPartsMaterial, Matrix4x4.Identity);
            }
        }

        DrawLooseCasters(lightFrustum, still: false);
        EndShadowPass();
        return true;
    }

    /// <summary>The box of the moving casters in the light's view this frame (loose ones and models' parts).</summary>
    private Bounds MovingCasterArea(in Frustum lightFrustum)
    {
        var area = Bounds.Empty;
        var models = _batches.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.CastShadows && m.Material is not { Unlit: true } && lightFrustum.Intersects(m.WorldBounds))
            {
                area = area.Union(m.WorldBounds);
            }
        }

        var loose = _batches.Loose;
        for (int i = 0; i < loose.Count; i++)
        {
            var r = loose[i];
            if (r.CastShadows && !r.IsStill && r.Material is not { Unlit: true } && lightFrustum.Intersects(r.WorldBounds))
            {
                area = area.Union(r.WorldBounds);
            }
        }

        return area;
    }

    /// <summary>Draws the loose casters that are (or are not) still.</summary>
    private void DrawLooseCasters(in Frustum lightFrustum, bool still)
    {
        var loose = _batches.Loose;
        for (int i = 0; i < loose.Count; i++)
        {
            var r = loose[i];
            if (!r.CastShadows || r.IsStill != still || r.Material is { Unlit: true } || !lightFrustum.Intersects(r.WorldBounds)
                || !_resources.TryGetMesh(r.Mesh!, out var mesh))
            {
                continue;
            }

            Raylib_cs.Raylib.DrawMesh(mesh, _depthMaterial, ToRaylibMatrix(r.WorldMatrix));
        }
    }

    /// <summary>Hands a model batch's part rows to a shader's "partRows".</summary>
    private static void SetPartRows(Shader shader, int location, ModelBatch model)
    {
        fixed (float* rows = model.PartRows)
        {
            Raylib_cs.Raylib.SetShaderValueV(shader, location, rows, ShaderUniformDataType.Vec4, model.Members.Count * ModelBatch.RowsPerPart);
        }
    }

    /// <summary>The texels of a square map of <paramref name="size"/> a rect of it (u, v from, u, v to) touches, with a texel to spare; clamped to the map.</summary>
    internal static (int X, int Y, int Width, int Height) ScissorOf(Vector4 rect, int size)
    {
        int x0 = Math.Clamp((int)MathF.Floor(rect.X * size) - 1, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor(rect.Y * size) - 1, 0, size);
        int x1 = Math.Clamp((int)MathF.Ceiling(rect.Z * size) + 1, 0, size);
        int y1 = Math.Clamp((int)MathF.Ceiling(rect.W * size) + 1, 0, size);
        return (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    /// <summary>Lists the still batches the camera sees (its layers, its view) by their distance from it, nearest first.</summary>
    private void SortNearFirst(IReadOnlyList<MeshBatch> batches, Vector3 eye, EngineCamera camera, in Frustum frustum)
    {
        if (_nearFirst.Length < batches.Count)
        {
            _nearFirst = new MeshBatch[batches.Count * 2];
            _nearFirstDistances = new float[batches.Count * 2];
        }

        int n = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (IsVisibleTo(camera, b.Layer) && frustum.Intersects(b.WorldBounds))
            {
                _nearFirst[n] = b;
                _nearFirstDistances[n] = DistanceSquared(b.WorldBounds, eye);
                n++;
            }
        }

        Array.Sort(_nearFirstDistances, _nearFirst, 0, n);
        _nearFirstCount = n;
    }

    private static float DistanceSquared(Bounds box, Vector3 point)
    {
        var nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, point);
    }

    /// <summary>The shadow map's texels (u, v from, u, v to) a world box covers, as the sun sees it, with a texel to spare.</summary>
    private Vector4 ShadowMapRect(Bounds area)
    {
        // The light's view-projection in System.Numerics' row-vector form.
        var toClip = Matrix4x4.Transpose(_lightViewProj);
        var box = area.Transform(toClip);
        float margin = 2f / MovingShadowMapSize;
        return new Vector4(
            (box.Min.X * 0.5f) + 0.5f - margin,
            (box.Min.Y * 0.5f) + 0.5f - margin,
            (box.Max.X * 0.5f) + 0.5f + margin,
            (box.Max.Y * 0.5f) + 0.5f + margin);
    }

    /// <summary>The point moved across the light's view to the nearest whole texel.</summary>
    private static Vector3 SnapToTexels(Vector3 point, Vector3 direction, Vector3 up, float texel)
    {
        var right = Vector3.Normalize(Vector3.Cross(direction, up));
        var upward = Vector3.Cross(right, direction);
        float x = Vector3.Dot(point, right);
        float y = Vector3.Dot(point, upward);
        float dx = (MathF.Round(x / texel) * texel) - x;
        float dy = (MathF.Round(y / texel) * texel) - y;
        return point + (right * dx) + (upward * dy);
    }

    private static void BeginShadowPass(RenderTexture2D target, Camera3D lightCamera, float extent, (int X, int Y, int Width, int Height)? scissor = null)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        if (scissor is { } s)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
        }

        Raylib_cs.Raylib.ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(ShadowNearClip, extent * 2f);
        Raylib_cs.Raylib.BeginMode3D(lightCamera);
    }

    private static void EndShadowPass()
    {
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>The light's view-projection as Raylib holds it while a shadow pass is open (Raylib layout).</summary>
    private static Matrix4x4 LightViewProjection()
    {
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();

        // Raylib's matrices are column-vector transforms stored row by row; in System.Numerics terms each is
        // the transpose of the row-vector transform, so world -> light clip is view then projection.
        var viewProjection = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
        return Matrix4x4.Transpose(viewProjection);
    }

    internal static Vector3 SunDirection(DirectionalLight sun)
    {
        var d = sun.Transform.Forward;
        return d.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(d);
    }

    /// <summary>What the still casters' shadow map was last drawn for.</summary>
    private readonly record struct ShadowKey(Vector3 Centre, Vector3 Direction, float Extent, int CasterVersion, bool Drawn);
}
