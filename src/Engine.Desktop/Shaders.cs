namespace TowerBlade.Engine.Desktop;

/// <summary>The GLSL 3.30 programs of the renderer.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces with a texture. Positions come in the mesh's local game frame; raylib's model
    /// matrix (which carries the z mirror) takes them to GL world space. There is no normal per
    /// vertex: the fragment shader takes the face's own (see <see cref="LitFragment"/>).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lit surfaces without a texture (every mesh of the game): no texture coordinate to pass on or
    /// sample, one interpolated value less for every triangle the software rasteriser sets up.
    /// </summary>
    public const string LitPlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec4 tint;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The face normal is how the world position changes across the screen: right × up in window
    // space points out of the face towards the eye, on either side of a double-sided face, so each
    // face gets one even shade. Ambient (a touch brighter on faces turned to the sky) plus one sun
    // with a soft wrap so the shadowed side is never black, emission on top, then linear distance fog.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        vec4 shade(vec4 base)
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            float facing = dot(n, -sunDirection);
            float wrapped = clamp((facing + 0.3) / 1.3, 0.0, 1.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 lit = base.rgb * (ambient * sky + sunColor * wrapped);
            vec3 color = mix(lit, base.rgb, unlit) + emission;
            float d = length(eye - worldPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>The lit surface with a texture (see <see cref="Lighting"/>).</summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        """ + Lighting + """

        void main()
        {
            finalColor = shade(texture(texture0, uv) * colDiffuse * tint);
        }
        """;

    /// <summary>The lit surface without a texture.</summary>
    public const string LitPlainFragment = """
        #version 330
        in vec3 worldPos;
        in vec4 tint;
        uniform vec4 colDiffuse;

        """ + Lighting + """

        void main()
        {
            finalColor = shade(colDiffuse * tint);
        }
        """;
}
