using System.Globalization;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the scene shaders. The attribute and matrix names are the ones Raylib binds by
/// itself (vertexPosition, mvp, matModel, ...). Colours arrive as display (sRGB) values; lighting is done
/// in linear space and converted back, so an unlit surface shows exactly its colour.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The display curve of the lit shader (its "Gamma").</summary>
    public const float Gamma = 2.2f;

    /// <summary>
    /// The display curve's blends, fitted to the powers of <see cref="Gamma"/> on 0..1: linear = c² (a + b √c + d c),
    /// display = a √x + b ∜x + d ⁸√x + e x. The shaders take these in place of a power a pixel.
    /// </summary>
    internal static readonly float[] ToLinearBlend = [0.39669321f, 0.83392605f, -0.23198224f];

    internal static readonly float[] ToDisplayBlend = [0.89927106f, 0.17584063f, -0.03824197f, -0.03738664f];

    /// <summary>The blends as GLSL constants (ToLinear0.., ToDisplay0..).</summary>
    private static readonly string CurveConstants = string.Concat(
        ToLinearBlend.Select((v, i) => $"const float ToLinear{i} = {v.ToString("R", CultureInfo.InvariantCulture)};\n")
        .Concat(ToDisplayBlend.Select((v, i) => $"const float ToDisplay{i} = {v.ToString("R", CultureInfo.InvariantCulture)};\n")));

    /// <summary>What the shaders' toLinear does to one channel.</summary>
    internal static float BlendToLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c * c * (ToLinearBlend[0] + (ToLinearBlend[1] * MathF.Sqrt(c)) + (ToLinearBlend[2] * c));
    }

    /// <summary>What the shaders' toDisplay does to one channel.</summary>
    internal static float BlendToDisplay(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        float r2 = MathF.Sqrt(x);
        float r4 = MathF.Sqrt(r2);
        float r8 = MathF.Sqrt(r4);
        return (ToDisplayBlend[0] * r2) + (ToDisplayBlend[1] * r4) + (ToDisplayBlend[2] * r8) + (ToDisplayBlend[3] * x);
    }

    /// <summary>The lit vertex shader; for a model's merged parts (<paramref name="modelParts"/>) each vertex is placed by its part's rows.</summary>
    public static string LitVertex(bool modelParts) => WithParts(LitVertexSource, modelParts);

    /// <summary>The shadow casters' vertex shader, for ordinary meshes or a model's merged parts.</summary>
    public static string DepthVertex(bool modelParts) => WithParts(DepthVertexSource, modelParts);

    /// <summary>
    /// The part rows a model's merged mesh is placed by: for each part three rows of its placement (column
    /// vectors), then three rows turning its normals; the part's number is the second texture coordinate's x.
    /// </summary>
    private const string PartsHeader = """
        #if MODEL_PARTS
        in vec2 vertexTexCoord2;
        uniform vec4 partRows[PART_ROWS];
        vec3 partPosition(vec3 p)
        {
            int k = int(vertexTexCoord2.x + 0.5) * 6;
            vec4 q = vec4(p, 1.0);
            return vec3(dot(partRows[k], q), dot(partRows[k + 1], q), dot(partRows[k + 2], q));
        }
        vec3 partNormal(vec3 n)
        {
            int k = int(vertexTexCoord2.x + 0.5) * 6;
            return vec3(dot(partRows[k + 3].xyz, n), dot(partRows[k + 4].xyz, n), dot(partRows[k + 5].xyz, n));
        }
        #endif
        """;

    private const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform vec3 lightDirection;
        // How far a point is moved off its surface, along its normal, before it is looked up in the shadow
        // map (metres, a few texels; most where the light grazes it): a surface then never shadows itself, with no depth bias
        // large enough to lift real shadows off what casts them.
        uniform float shadowNormalOffset;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightSpace;

        //CURVE
        //PARTS

        void main()
        {
        #if MODEL_PARTS
            // The part's rows place it in the world; the draw's own model matrix is the identity.
            vec4 world = vec4(partPosition(vertexPosition), 1.0);
            fragNormal = normalize(partNormal(vertexNormal));
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The vertex colour in linear light (its alpha as it is), once a vertex, not a pixel.
            vec3 tint = clamp(vertexColor.rgb, 0.0, 1.0);
            fragColor = vec4(tint * tint * (ToLinear0 + ToLinear1 * sqrt(tint) + ToLinear2 * tint), vertexColor.a);
            float facing = dot(fragNormal, -lightDirection);
            vec3 towardLight = fragNormal * (facing < 0.0 ? -1.0 : 1.0);
            fragLightSpace = lightViewProj * vec4(world.xyz + towardLight * shadowNormalOffset * (0.25 + sqrt(max(1.0 - facing * facing, 0.0))), 1.0);
        }
        """;

    /// <summary>The lit fragment shader, filtering shadows with the depth textures' own comparison or in code.</summary>
    public static string LitFragment(bool hardwareShadowFilter) =>
        LitFragmentSource
            .Replace("#version 330\n", "#version 330\n#define HARDWARE_SHADOW_FILTER " + (hardwareShadowFilter ? "1" : "0") + "\n", StringComparison.Ordinal)
            .Replace("//CURVE", CurveConstants, StringComparison.Ordinal);

    private const string LitFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightSpace;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 baseLinear;
        // Emission, sunlight (times its intensity) and ambient light arrive already in linear space.
        uniform vec3 emissionLinear;
        uniform vec3 lightDirection;
        uniform vec3 lightLinear;
        uniform vec3 ambientLinear;
        uniform int unlit;
        uniform int shadowsOn;
        #if HARDWARE_SHADOW_FILTER
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow movingShadowMap;
        #else
        uniform sampler2D shadowMap;
        uniform sampler2D movingShadowMap;
        #endif
        uniform int textured;
        uniform int movingOn;
        uniform vec4 movingRect;
        uniform float shadowTexel;
        uniform float movingShadowTexel;

        out vec4 finalColor;

        //CURVE
        // Ambient light is a little stronger on surfaces facing the sky than on those facing the ground.
        const float AmbientBelow = 0.75;
        const float AmbientAbove = 1.15;
        // The depth bias left after the normal offset, as a share of the shadow box's depth.
        const float MinBias = 0.0003;
        const float SlopeBias = 0.0008;
        // How dark a fully shadowed surface gets, as a share of the direct light it misses.
        const float ShadowStrength = 0.85;

        // The display curve (a power of Gamma) without a power a pixel: a software rasteriser takes a
        // logarithm and an exponential for each, and these square-root blends stay within half a step of
        // eight-bit colour of it (a colour turned linear and back is every one of the 256 values again).
        vec3 toLinear(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            return c * c * (ToLinear0 + ToLinear1 * sqrt(c) + ToLinear2 * c);
        }

        vec3 toDisplay(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            vec3 r2 = sqrt(c);
            vec3 r4 = sqrt(r2);
            vec3 r8 = sqrt(r4);
            return ToDisplay0 * r2 + ToDisplay1 * r4 + ToDisplay2 * r8 + ToDisplay3 * c;
        }

        #if HARDWARE_SHADOW_FILTER
        // One lookup of the map's own comparison, blending the 2 x 2 texels around the point: the still
        // casters' texels are smaller than a pixel at the shadow distances the worlds use, so this is smooth.
        float litFraction(sampler2DShadow map, vec3 p, float bias, float shadowTexel)
        {
            return texture(map, vec3(p.xy, p.z - bias));
        }
        #else
        // A 3 x 3 texel filter; where the four corners agree (in full light or full shadow, most of the
        // picture) the middle ones would too, and are not read.
        float litFraction(sampler2D map, vec3 p, float bias, float shadowTexel)
        {
            float z = p.z - bias;
            float corners =
                step(z, texture(map, p.xy + vec2(-1.0, -1.0) * shadowTexel).r) +
                step(z, texture(map, p.xy + vec2(1.0, -1.0) * shadowTexel).r) +
                step(z, texture(map, p.xy + vec2(-1.0, 1.0) * shadowTexel).r) +
                step(z, texture(map, p.xy + vec2(1.0, 1.0) * shadowTexel).r);
            if (corners == 0.0 || corners == 4.0) return corners * 0.25;
            float edges =
                step(z, texture(map, p.xy + vec2(0.0, -1.0) * shadowTexel).r) +
                step(z, texture(map, p.xy + vec2(-1.0, 0.0) * shadowTexel).r) +
                step(z, texture(map, p.xy).r) +
                step(z, texture(map, p.xy + vec2(1.0, 0.0) * shadowTexel).r) +
                step(z, texture(map, p.xy + vec2(0.0, 1.0) * shadowTexel).r);
            return (corners + edges) / 9.0;
        }
        #endif

        float sunVisibility(vec3 n, float ndl)
        {
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(SlopeBias * (1.0 - ndl), MinBias);
            float lit = litFraction(shadowMap, p, bias, shadowTexel);
            // What moves has its own map, looked at only where its shadows can fall.
            if (movingOn == 1 && lit > 0.0 && all(greaterThanEqual(p.xy, movingRect.xy)) && all(lessThanEqual(p.xy, movingRect.zw)))
            {
                lit = min(lit, litFraction(movingShadowMap, p, bias, movingShadowTexel));
            }
            return 1.0 - ShadowStrength * (1.0 - lit);
        }

        void main()
        {
            // Display colours multiply to the same linear colour as their linear values do, so only the
            // texture is turned linear here; the material's colour comes linear and the vertex colour too.
            vec4 tex = textured == 1 ? texture(texture0, fragTexCoord) : vec4(1.0);
            vec4 base = vec4(textured == 1 ? toLinear(tex.rgb) : vec3(1.0), tex.a) * vec4(baseLinear, colDiffuse.a) * fragColor;
            vec3 albedo = base.rgb;
            vec3 color = albedo;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -lightDirection), 0.0);
                float visibility = (shadowsOn == 1 && ndl > 0.0) ? sunVisibility(n, ndl) : 1.0;
                vec3 ambient = ambientLinear * mix(AmbientBelow, AmbientAbove, 0.5 + 0.5 * n.y);
                vec3 direct = lightLinear * ndl * visibility;
                color = albedo * (ambient + direct);
            }
            color += emissionLinear;
            finalColor = vec4(toDisplay(color), base.a);
        }
        """;

    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        //PARTS
        void main()
        {
        #if MODEL_PARTS
            gl_Position = mvp * vec4(partPosition(vertexPosition), 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private static string WithParts(string source, bool modelParts) =>
        source
            .Replace("#version 330\n", "#version 330\n#define MODEL_PARTS " + (modelParts ? "1" : "0") + "\n#define PART_ROWS " + (ModelBatchRows).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n", StringComparison.Ordinal)
            .Replace("//PARTS", PartsHeader, StringComparison.Ordinal)
            .Replace("//CURVE", CurveConstants, StringComparison.Ordinal);

    /// <summary>Rows of four floats in the shaders' part array.</summary>
    public const int ModelBatchRows = Rendering.ModelBatch.MaxParts * Rendering.ModelBatch.RowsPerPart;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
