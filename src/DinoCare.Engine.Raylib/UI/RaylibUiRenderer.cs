using System.Numerics;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using Raylib_cs;
using EngineTexture = DinoCare.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace DinoCare.Engine.Raylib.UI;

/// <summary>
/// Draws the UI of a runtime in the window: every enabled canvas's draw list by sort order, over the 3D
/// pass. Glyphs are rasterised at the em size they cover in window pixels (one atlas per face and whole
/// pixel size, reloaded with the enlarged set of code points whenever a new one appears, before the frame
/// draws; a face emboldened for bold text is a face of its own, so its thickened glyphs never share an
/// atlas with the regular ones); sprites' textures are uploaded on first use and again when their version
/// changes. Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the 3D scene; it needs the window's GL
/// context, so create and dispose the renderer while the window is open.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IDisposable
{
    /// <summary>Largest em in window pixels that is rasterised; larger glyphs are scaled up from it.</summary>
    public const int MaxRasterEmPixels = 256;

    /// <summary>Axis components below this count as zero when deciding whether glyphs can snap to whole pixels.</summary>
    private const float AxisEpsilon = 1e-4f;

    private readonly Dictionary<(TrueTypeFont Face, int Em), GlyphAtlas> _atlases = [];
    private readonly Dictionary<EngineTexture, UploadedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<GlyphAtlas> _stale = [];
    private Shader _grey;
    private Shader _blur;
    private int _blurTexelLocation = -1;
    private int _blurRadiusLocation = -1;
    private bool _shadersLoaded;
    private bool _disposed;

    /// <summary>Number of glyph atlases (face and pixel size pairs) made so far.</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>Number of atlas reloads so far (one per atlas per frame in which it met a new code point).</summary>
    public long AtlasRebuilds { get; private set; }

    /// <summary>Draws every canvas of <paramref name="runtime"/>; lays the UI out first if it has not been this frame.</summary>
    public void Draw(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(runtime);
        var system = UiSystem.For(runtime);
        system.Refresh();
        EnsureShaders();
        PrepareGlyphs(system);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var state = new DrawState { Clip = UiRect.Infinite, Material = UiMaterialKind.Default, TextureId = uint.MaxValue };
        var canvases = system.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            foreach (ref readonly var cmd in canvases[c].DrawList.AsSpan())
            {
                if (cmd.Kind == UiDrawKind.Glyph)
                {
                    DrawGlyph(ref state, cmd);
                }
                else
                {
                    DrawQuad(ref state, cmd);
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (state.Clip != UiRect.Infinite)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        if (state.Material != UiMaterialKind.Default)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }

        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        foreach (var t in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(t.Handle);
        }

        _textures.Clear();
        if (_shadersLoaded)
        {
            Raylib_cs.Raylib.UnloadShader(_grey);
            Raylib_cs.Raylib.UnloadShader(_blur);
            _shadersLoaded = false;
        }
    }

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static int EmPixelsOf(in UiDrawCommand cmd) =>
        Math.Clamp((int)MathF.Round(cmd.PixelSize), 1, MaxRasterEmPixels);

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void EnsureShaders()
    {
        if (_shadersLoaded)
        {
            return;
        }

        _grey = Raylib_cs.Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.GreyFragment);
        _blur = Raylib_cs.Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.BlurFragment);
        _blurTexelLocation = Raylib_cs.Raylib.GetShaderLocation(_blur, "texelSize");
        _blurRadiusLocation = Raylib_cs.Raylib.GetShaderLocation(_blur, "radius");
        _shadersLoaded = true;
    }

    // Every code point the frame draws is asked for first, so that atlases reload before any drawing.
    private void PrepareGlyphs(UiSystem system)
    {
        _stale.Clear();
        var canvases = system.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            foreach (ref readonly var cmd in canvases[c].DrawList.AsSpan())
            {
                if (cmd.Kind != UiDrawKind.Glyph || cmd.Face == null)
                {
                    continue;
                }

                var atlas = Atlas(cmd.Face, EmPixelsOf(cmd));
                if (atlas.Request(cmd.CodePoint) && !_stale.Contains(atlas))
                {
                    _stale.Add(atlas);
                }
            }
        }

        foreach (var atlas in _stale)
        {
            atlas.Rebuild();
            AtlasRebuilds++;
        }
    }

    private GlyphAtlas Atlas(TrueTypeFont face, int em)
    {
        if (!_atlases.TryGetValue((face, em), out var atlas))
        {
            atlas = new GlyphAtlas(face, em);
            _atlases[(face, em)] = atlas;
        }

        return atlas;
    }

    private void Prepare(ref DrawState state, in UiDrawCommand cmd, uint textureId, int textureWidth, int textureHeight)
    {
        if (cmd.Clip != state.Clip)
        {
            Rlgl.DrawRenderBatchActive();
            state.Clip = cmd.Clip;
            if (cmd.Clip == UiRect.Infinite)
            {
                Raylib_cs.Raylib.EndScissorMode();
            }
            else
            {
                int x0 = (int)MathF.Floor(cmd.Clip.X);
                int y0 = (int)MathF.Floor(cmd.Clip.Y);
                int x1 = (int)MathF.Ceiling(cmd.Clip.XMax);
                int y1 = (int)MathF.Ceiling(cmd.Clip.YMax);
                Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            }
        }

        var kind = cmd.Material.Kind;
        if (kind != state.Material)
        {
            Rlgl.DrawRenderBatchActive();
            if (state.Material != UiMaterialKind.Default)
            {
                Raylib_cs.Raylib.EndShaderMode();
            }

            state.Material = kind;
            state.TextureId = uint.MaxValue;
            if (kind == UiMaterialKind.Grey)
            {
                Raylib_cs.Raylib.BeginShaderMode(_grey);
            }
            else if (kind == UiMaterialKind.Blur)
            {
                Raylib_cs.Raylib.BeginShaderMode(_blur);
            }
        }

        if (kind == UiMaterialKind.Blur && (textureId != state.TextureId || cmd.Material.BlurRadiusPixels != state.BlurRadius))
        {
            Rlgl.DrawRenderBatchActive();
            var texel = new Vector2(1f / Math.Max(1, textureWidth), 1f / Math.Max(1, textureHeight));
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurTexelLocation, texel, ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurRadiusLocation, cmd.Material.BlurRadiusPixels, ShaderUniformDataType.Float);
            state.BlurRadius = cmd.Material.BlurRadiusPixels;
        }

        state.TextureId = textureId;
    }

    private void DrawQuad(ref DrawState state, in UiDrawCommand cmd)
    {
        uint id;
        int w = 1;
        int h = 1;
        if (cmd.Texture == null)
        {
            id = Rlgl.GetTextureIdDefault();
        }
        else
        {
            var t = Upload(cmd.Texture);
            id = t.Id;
            w = t.Width;
            h = t.Height;
        }

        Prepare(ref state, cmd, id, w, h);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        var color = ToRl(cmd.Color);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);

        // Raylib's 2D order: top-left, bottom-left, bottom-right, top-right.
        Vertex(cmd.P1, cmd.Uv1);
        Vertex(cmd.P0, cmd.Uv0);
        Vertex(cmd.P3, cmd.Uv3);
        Vertex(cmd.P2, cmd.Uv2);
        Rlgl.End();
    }

    private void DrawGlyph(ref DrawState state, in UiDrawCommand cmd)
    {
        if (cmd.Face == null)
        {
            return;
        }

        var atlas = Atlas(cmd.Face, EmPixelsOf(cmd));
        if (!atlas.TryGetGlyph(cmd.CodePoint, out var src, out float offsetX, out float offsetY))
        {
            return;
        }

        var texture = atlas.Texture;
        float lx = cmd.P1.Length();
        float ly = cmd.P2.Length();
        if (lx <= 0f || ly <= 0f)
        {
            return;
        }

        // Window pixels per atlas pixel along the line and downwards.
        float k = cmd.PixelSize / atlas.AtlasEmPixels;
        var ux = cmd.P1 / lx * k;
        var uy = cmd.P2 / ly * (k * ly / lx);
        float pad = GlyphAtlas.PaddingPixels;
        float x0 = offsetX - pad;
        float y0 = offsetY - pad;
        float x1 = offsetX + src.Width + pad;
        float y1 = offsetY + src.Height + pad;
        var topLeft = cmd.P0 + (ux * x0) + (uy * y0);
        bool axisAligned = MathF.Abs(ux.Y) < AxisEpsilon && MathF.Abs(uy.X) < AxisEpsilon && ux.X > 0f && uy.Y > 0f;
        if (axisAligned)
        {
            // Whole-pixel placement keeps glyphs drawn at their rasterised size sharp.
            topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        }

        var ex = ux * (x1 - x0);
        var ey = uy * (y1 - y0);
        float tw = texture.Width;
        float th = texture.Height;
        float u0 = (src.X - pad) / tw;
        float v0 = (src.Y - pad) / th;
        float u1 = (src.X + src.Width + pad) / tw;
        float v1 = (src.Y + src.Height + pad) / th;
        Prepare(ref state, cmd, texture.Id, texture.Width, texture.Height);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var color = ToRl(cmd.Color);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(topLeft, new Vector2(u0, v0));
        Vertex(topLeft + ey, new Vector2(u0, v1));
        Vertex(topLeft + ex + ey, new Vector2(u1, v1));
        Vertex(topLeft + ex, new Vector2(u1, v0));
        Rlgl.End();
    }

    private RlTexture Upload(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var up) && up.Version == texture.Version)
        {
            return up.Handle;
        }

        if (up != null)
        {
            Raylib_cs.Raylib.UnloadTexture(up.Handle);
        }

        RlTexture handle;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        if (texture.Smooth)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref handle);
            Raylib_cs.Raylib.SetTextureFilter(handle, TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(handle, TextureFilter.Point);
        }

        _textures[texture] = new UploadedTexture(handle, texture.Version);
        return handle;
    }

    private struct DrawState
    {
        public UiRect Clip;
        public UiMaterialKind Material;
        public uint TextureId;
        public float BlurRadius;
    }

    private sealed record UploadedTexture(RlTexture Handle, int Version);
}
