using System.Numerics;
using DinoCare.Engine.Rendering;
using Raylib_cs;
using EngineCamera = DinoCare.Engine.Rendering.Camera;
using EngineColor = DinoCare.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// Draws a runtime's 3D scene: the sun's shadow map, then every enabled mesh renderer the main camera
/// sees, lit by the sun and the ambient light.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Side of the square shadow map, in texels.</summary>
    public const int ShadowMapSize = 2048;

    /// <summary>Texture unit the shadow map is bound to, clear of the ones Raylib's materials use.</summary>
    private const int ShadowMapSlot = 10;

    /// <summary>Near plane of the sun's shadow camera, in metres.</summary>
    private const float ShadowNearClip = 0.05f;

    private readonly GpuResources _resources;
    private readonly Shader _litShader;
    private readonly Shader _depthShader;
    private readonly bool _shadowsWanted;
    private readonly int _locLightViewProj;
    private readonly int _locEmission;
    private readonly int _locLightDirection;
    private readonly int _locLightColor;
    private readonly int _locLightIntensity;
    private readonly int _locAmbient;
    private readonly int _locUnlit;
    private readonly int _locShadowsOn;
    private readonly int _locShadowMap;
    private readonly int _locShadowTexel;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private bool _shadowsReady;

    public SceneRenderer(GpuResources resources, bool shadows)
    {
        _resources = resources;
        _litShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depthShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(_litShader) || !Raylib_cs.Raylib.IsShaderValid(_depthShader))
        {
            throw new InvalidOperationException("The scene shaders did not compile (OpenGL 3.3 is needed).");
        }

        _locLightViewProj = Raylib_cs.Raylib.GetShaderLocation(_litShader, "lightViewProj");
        _locEmission = Raylib_cs.Raylib.GetShaderLocation(_litShader, "emission");
        _locLightDirection = Raylib_cs.Raylib.GetShaderLocation(_litShader, "lightDirection");
        _locLightColor = Raylib_cs.Raylib.GetShaderLocation(_litShader, "lightColor");
        _locLightIntensity = Raylib_cs.Raylib.GetShaderLocation(_litShader, "lightIntensity");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_litShader, "ambientColor");
        _locUnlit = Raylib_cs.Raylib.GetShaderLocation(_litShader, "unlit");
        _locShadowsOn = Raylib_cs.Raylib.GetShaderLocation(_litShader, "shadowsOn");
        _locShadowMap = Raylib_cs.Raylib.GetShaderLocation(_litShader, "shadowMap");
        _locShadowTexel = Raylib_cs.Raylib.GetShaderLocation(_litShader, "shadowTexel");

        _litMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _litShader;
        _depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;

        _shadowsWanted = shadows;
        if (shadows)
        {
            _shadowsReady = TryCreateShadowTarget(out _shadowTarget);
            if (!_shadowsReady)
            {
                EngineLog.Warning("Shadow map framebuffer is not supported here; drawing without shadows.");
            }
        }

        int slot = ShadowMapSlot;
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locShadowMap, slot, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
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

        var sun = runtime.Graphics.Sun;
        bool shadows = _shadowsWanted && _shadowsReady && sun != null && sun.ShadowDistance > 0f;
        var lightViewProj = Matrix4x4.Identity;
        if (shadows)
        {
            lightViewProj = DrawShadowPass(runtime, camera, sun!);
        }

        SetLightUniforms(sun, shadows, lightViewProj);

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
        }

        var renderers = runtime.Graphics.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !IsVisibleTo(camera, r) || !_resources.TryGetMesh(r.Mesh, out var mesh))
            {
                continue;
            }

            ApplyMaterial(r.Material);
            Raylib_cs.Raylib.DrawMesh(mesh, _litMaterial, ToRaylibMatrix(r.Transform.LocalToWorldMatrix));
        }

        Raylib_cs.Raylib.EndMode3D();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    public void Dispose()
    {
        if (_shadowsReady)
        {
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            _shadowsReady = false;
        }

        // The materials' map arrays are ours, their shaders are unloaded separately, and their default
        // texture belongs to Raylib, so free only the arrays.
        Raylib_cs.Raylib.MemFree(_litMaterial.Maps);
        Raylib_cs.Raylib.MemFree(_depthMaterial.Maps);
        _litMaterial.Maps = null;
        _depthMaterial.Maps = null;
        Raylib_cs.Raylib.UnloadShader(_litShader);
        Raylib_cs.Raylib.UnloadShader(_depthShader);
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

    private static bool IsVisibleTo(EngineCamera camera, MeshRenderer r)
    {
        int layer = r.SceneObject.Layer;
        return layer is < 0 or > 31 || (camera.CullingMask & (1 << layer)) != 0;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static bool TryCreateShadowTarget(out RenderTexture2D target)
    {
        target = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return false;
        }

        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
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
        target.Texture = new Raylib_cs.Texture2D { Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
        target.Depth = new Raylib_cs.Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
        return true;
    }

    /// <summary>
    /// Renders the depth of every shadow caster as the sun sees it, in a box of the shadow distance centred
    /// on the middle of the camera's shadowed range, and returns the sun's view-projection (Raylib layout).
    /// </summary>
    private Matrix4x4 DrawShadowPass(EngineRuntime runtime, EngineCamera camera, DirectionalLight sun)
    {
        float extent = MathF.Min(sun.ShadowDistance, camera.FarClip);
        var centre = camera.Transform.Position + (camera.Transform.Forward * (extent * 0.5f));
        var direction = SunDirection(sun);
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCamera = new Camera3D
        {
            Position = centre - (direction * extent),
            Target = centre,
            Up = up,
            FovY = extent,
            Projection = CameraProjection.Orthographic,
        };

        Raylib_cs.Raylib.BeginTextureMode(_shadowTarget);
        Raylib_cs.Raylib.ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(ShadowNearClip, extent * 2f);
        Raylib_cs.Raylib.BeginMode3D(lightCamera);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();

        var renderers = runtime.Graphics.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null || r.Material is { Unlit: true } || !_resources.TryGetMesh(r.Mesh, out var mesh))
            {
                continue;
            }

            Raylib_cs.Raylib.DrawMesh(mesh, _depthMaterial, ToRaylibMatrix(r.Transform.LocalToWorldMatrix));
        }

        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndTextureMode();

        // Raylib's matrices are column-vector transforms stored row by row; in System.Numerics terms each is
        // the transpose of the row-vector transform, so world -> light clip is view then projection.
        var viewProjection = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
        return Matrix4x4.Transpose(viewProjection);
    }

    private static Vector3 SunDirection(DirectionalLight sun)
    {
        var d = sun.Transform.Forward;
        return d.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(d);
    }

    private void SetLightUniforms(DirectionalLight? sun, bool shadows, Matrix4x4 lightViewProj)
    {
        var direction = sun != null ? SunDirection(sun) : -Vector3.UnitY;
        var color = sun != null ? Rgb(sun.Color) : Vector3.Zero;
        float intensity = sun?.Intensity ?? 0f;
        var ambient = sun != null ? Rgb(sun.AmbientColor) : Vector3.One;
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locLightIntensity, intensity, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValueMatrix(_litShader, _locLightViewProj, lightViewProj);
    }

    private void ApplyMaterial(Rendering.Material? material)
    {
        var baseColor = material?.BaseColor ?? EngineColor.White;
        var texture = material?.Texture != null ? _resources.GetTexture(material.Texture) : _resources.White;
        var emission = material != null ? Rgb(material.Emission) : Vector3.Zero;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(baseColor);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locEmission, emission, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_litShader, _locUnlit, material is { Unlit: true } ? 1 : 0, ShaderUniformDataType.Int);
    }
}
