namespace TowerBlade.Engine.Desktop;

/// <summary>The GLSL 3.30 programs of the renderer.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces. Positions come in the mesh's local game frame; raylib's model matrix (which
    /// carries the z mirror) takes them to GL world space. Normals are per face (the mesh was
    /// unrolled flat), so each face gets one even shade.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 tint;
        out vec3 normal;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            uv = vertexTexCoord;
            tint = vertexColor;
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient (a touch brighter on faces turned to the sky) plus one sun with a soft wrap so the
    /// shadowed side is never black, emission on top, then linear distance fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec2 uv;
        in vec4 tint;
        in vec3 normal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, uv) * colDiffuse * tint;
            vec3 n = normalize(normal);
            if (!gl_FrontFacing) n = -n;
            float facing = dot(n, -sunDirection);
            float wrapped = clamp((facing + 0.3) / 1.3, 0.0, 1.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 lit = base.rgb * (ambient * sky + sunColor * wrapped);
            vec3 color = mix(lit, base.rgb, unlit) + emission;
            float d = length(eye - worldPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;
}
