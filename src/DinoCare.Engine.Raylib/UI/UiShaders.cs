/*
 * Supplies the shader text that RaylibUiRenderer compiles once, on its first draw, into a grey and
 * a blur program sharing one vertex stage; default-material commands use neither. The renderer
 * looks up texelSize and radius by name and sets them when a blurred command changes texture or
 * radius, so renaming either here means changing it there too. In the blur, the outermost samples
 * (x or y = ±2) land 2 × radius × 0.5 = radius texels away, and dividing by the summed weights
 * keeps a uniform area unchanged.
 */
namespace DinoCare.Engine.Raylib.UI;

/// <summary>GLSL 330 sources of the UI materials, with the attribute and uniform names Raylib binds itself.</summary>
internal static class UiShaders
{
    /// <summary>
    /// Linked with both fragment sources, so fragTexCoord and fragColor must keep the names and
    /// types those declare as inputs. Colour bytes arrive normalised, 255 as 1.0.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Texture times colour, turned to its luminance (Rec. 601 weights), alpha kept.</summary>
    public const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    /// <summary>A 5 × 5 tent-weighted blur of the texture over <c>radius</c> texels, times colour.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texelSize;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int y = -2; y <= 2; y++)
            {
                for (int x = -2; x <= 2; x++)
                {
                    float w = (3.0 - abs(float(x))) * (3.0 - abs(float(y)));
                    vec2 offset = vec2(float(x), float(y)) * texelSize * (radius * 0.5);
                    sum += texture(texture0, fragTexCoord + offset) * w;
                    total += w;
                }
            }

            finalColor = (sum / total) * colDiffuse * fragColor;
        }
        """;
}
