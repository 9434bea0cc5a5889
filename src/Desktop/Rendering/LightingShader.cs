using System.Numerics;
using Raylib_cs;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D view: a sun (direction and colour) with a Lambert term and a
/// Blinn highlight, a sky/ground ambient with a weak bounce from the side away from the sun, squared-exponential fog towards the sky colour, and
/// glowing parts drawn at full strength. Merged meshes carry colour, glow and shine per vertex
/// and pre-baked texture coordinates; shapes drawn one by one pass them as uniforms and get
/// their texture coordinates from their own box mapping.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int uvMode;
        uniform vec3 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragGlowShine;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (uvMode == 1) {
                vec3 p = vertexPosition * uvScale;
                vec3 a = abs(vertexNormal);
                fragTexCoord = (a.y >= a.x && a.y >= a.z) ? p.xz : ((a.x >= a.z) ? p.zy : p.xy);
            } else {
                fragTexCoord = vertexTexCoord;
            }
            fragColor = vertexColor;
            fragGlowShine = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragGlowShine;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        uniform float glow;
        uniform float shine;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = max(glow, fragGlowShine.x);
            float s = max(shine, fragGlowShine.y);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(sunDirection);
            float diffuse = max(dot(n, l), 0.0);
            float hemi = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * (0.75 + 0.55 * hemi);
            // A weak bounce from the side away from the sun, so shaded faces keep their colour.
            vec3 away = normalize(vec3(-l.x, 0.35, -l.z));
            ambient += sunColor * 0.22 * max(dot(n, away), 0.0);
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 h = normalize(l + v);
            float highlight = s > 0.0 ? pow(max(dot(n, h), 0.0), 8.0 + 88.0 * s) * s * diffuse : 0.0;
            vec3 lit = base.rgb * (ambient + sunColor * diffuse) + sunColor * highlight * 0.6;
            vec3 color = mix(lit, base.rgb * 1.15, g);
            float d = length(viewPosition - fragPosition) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            color = mix(color, skyColor, fog * (1.0 - 0.6 * g));
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int ambientColor;
    private readonly int skyColor;
    private readonly int viewPosition;
    private readonly int fogDensity;
    private readonly int glow;
    private readonly int shine;
    private readonly int uvMode;
    private readonly int uvScale;

    public LightingShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        glow = Raylib.GetShaderLocation(Shader, "glow");
        shine = Raylib.GetShaderLocation(Shader, "shine");
        uvMode = Raylib.GetShaderLocation(Shader, "uvMode");
        uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
    }

    public Shader Shader { get; }

    /// <summary>Whether the GPU compiled it (raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && sunDirection >= 0;

    public void SetScene(Vector3 sunDir, Vector3 sun, Vector3 ambient, Vector3 sky, Vector3 view, float fog)
    {
        Raylib.SetShaderValue(Shader, sunDirection, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyColor, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosition, view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, fog, ShaderUniformDataType.Float);
    }

    /// <summary>Per-draw values: merged meshes pass (0, 0, baked) and carry theirs per vertex.</summary>
    public void SetPart(float glowAmount, float shineAmount, bool boxMapped, Vector3 textureScale)
    {
        Raylib.SetShaderValue(Shader, glow, glowAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shine, shineAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, uvMode, boxMapped ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, uvScale, textureScale, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
