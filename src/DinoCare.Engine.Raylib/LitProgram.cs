using System.Numerics;
using DinoCare.Engine.Rendering;
using Raylib_cs;
using EngineColor = DinoCare.Engine.Color;
using RlMaterial = Raylib_cs.Material;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// One build of the lit shader (for ordinary meshes, or for a model's merged parts) with its uniform
/// locations and the Raylib material it is drawn with; it hands the sun's and a material's values over, and
/// skips a material's when the last draw had the same one.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>Texture unit the still casters' shadow map is bound to, clear of the ones Raylib's materials use.</summary>
    public const int ShadowMapSlot = 10;

    /// <summary>Texture unit of the moving casters' shadow map.</summary>
    public const int MovingShadowMapSlot = 11;

    private readonly Shader _shader;
    private readonly int _locLightViewProj;
    private readonly int _locEmission;
    private readonly int _locLightDirection;
    private readonly int _locLightColor;
    private readonly int _locAmbient;
    private readonly int _locUnlit;
    private readonly int _locShadowsOn;
    private readonly int _locTextured;
    private readonly int _locBaseLinear;
    private readonly int _locNormalOffset;
    private readonly int _locMovingOn;
    private readonly int _locMovingRect;
    private readonly int _locPartRows;
    private RlMaterial _material;
    private Rendering.Material? _applied;
    private bool _anyApplied;

    public LitProgram(string vertex, string fragment)
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        IsValid = Raylib_cs.Raylib.IsShaderValid(_shader);
        _locLightViewProj = Location("lightViewProj");
        _locEmission = Location("emissionLinear");
        _locLightDirection = Location("lightDirection");
        _locLightColor = Location("lightLinear");
        _locAmbient = Location("ambientLinear");
        _locUnlit = Location("unlit");
        _locShadowsOn = Location("shadowsOn");
        _locTextured = Location("textured");
        _locBaseLinear = Location("baseLinear");
        _locNormalOffset = Location("shadowNormalOffset");
        _locMovingOn = Location("movingOn");
        _locMovingRect = Location("movingRect");
        _locPartRows = Location("partRows");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        int slot = ShadowMapSlot;
        Raylib_cs.Raylib.SetShaderValue(_shader, Location("shadowMap"), slot, ShaderUniformDataType.Int);
        int movingSlot = MovingShadowMapSlot;
        Raylib_cs.Raylib.SetShaderValue(_shader, Location("movingShadowMap"), movingSlot, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_shader, Location("shadowTexel"), 1f / SceneRenderer.ShadowMapSize, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, Location("movingShadowTexel"), 1f / SceneRenderer.MovingShadowMapSize, ShaderUniformDataType.Float);
    }

    public bool IsValid { get; }

    /// <summary>The Raylib material to draw with (this shader, the last applied colour and texture).</summary>
    public RlMaterial Material => _material;

    /// <summary>The sun's values for this frame.</summary>
    public void SetLight(DirectionalLight? sun, bool shadows, bool moving, Vector4 movingRect, float normalOffset, Matrix4x4 lightViewProj)
    {
        var direction = sun != null ? SceneRenderer.SunDirection(sun) : -Vector3.UnitY;
        var light = sun != null ? SceneRenderer.Linear(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambient = sun != null ? SceneRenderer.Linear(sun.AmbientColor) : Vector3.One;
        Raylib_cs.Raylib.SetShaderValue(_shader, _locLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locLightColor, light, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locMovingOn, moving ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locMovingRect, movingRect, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locNormalOffset, normalOffset, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValueMatrix(_shader, _locLightViewProj, shadows ? lightViewProj : Matrix4x4.Identity);
    }

    /// <summary>A material's colour, texture, emission and flags, unless the last draw had the same material.</summary>
    public void ApplyMaterial(GpuResources resources, Rendering.Material? material)
    {
        if (_anyApplied && ReferenceEquals(material, _applied))
        {
            return;
        }

        _applied = material;
        _anyApplied = true;
        var baseColor = material?.BaseColor ?? EngineColor.White;
        var texture = material?.Texture != null ? resources.GetTexture(material.Texture) : resources.White;
        var emission = material != null ? SceneRenderer.Linear(material.Emission) : Vector3.Zero;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(baseColor);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib_cs.Raylib.SetShaderValue(_shader, _locEmission, emission, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locUnlit, material is { Unlit: true } ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locTextured, material?.Texture != null ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locBaseLinear, SceneRenderer.Linear(baseColor), ShaderUniformDataType.Vec3);
    }

    /// <summary>The next draw sets its material again (a frame's end: textures may be uploaded anew).</summary>
    public void ForgetMaterial()
    {
        _anyApplied = false;
        _applied = null;
    }

    /// <summary>A model batch's part rows, for the build that places merged parts.</summary>
    public void SetPartRows(ModelBatch model)
    {
        fixed (float* rows = model.PartRows)
        {
            Raylib_cs.Raylib.SetShaderValueV(_shader, _locPartRows, rows, ShaderUniformDataType.Vec4, model.Members.Count * ModelBatch.RowsPerPart);
        }
    }

    public void Dispose()
    {
        // The map array is ours and the default texture Raylib's, so only the array is freed.
        Raylib_cs.Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        Raylib_cs.Raylib.UnloadShader(_shader);
    }

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
}
