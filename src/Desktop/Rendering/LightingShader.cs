using System.Numerics;
using Raylib_cs;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D view: a sun (direction and colour) with a Lambert term and a
/// Blinn highlight, a sky/ground ambient with a weak bounce from the side away from the sun, squared-exponential fog towards the sky colour, and
/// glowing parts drawn at full strength. Merged meshes carry colour, glow and shine per vertex
/// and pre-baked texture coordinates; shapes drawn one by one pass them as uniforms and get
/// their texture coordinates from their own box mapping. The sun is shaded by the frame's
/// <see cref="ShadowMap"/> when one is set. The far cells' variant (<c>perVertex</c>) works out
/// the Lambert term, the ambient and the fog per vertex and has no highlight.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    /// <summary>
    /// With uvMode 1 the texture is projected along the normal's largest axis: a normal of (0, 1,
    /// 0) takes xz, (1, 0, 0) takes zy, (0, 0, 1) takes xy, and ties favour y, then x. It uses
    /// model-space positions, so the texture stays put as the shape moves. The shadow lookup is
    /// nudged 0.03 along the normal where a face looks at the sun and 0.08 where it is edge-on,
    /// which keeps a surface from shading itself.
    /// </summary>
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
        uniform mat4 lightVP;
        uniform vec3 sunDirection;
        out vec3 fragPosition;
        out vec3 fragShadow;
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
            // Where the point lies in the sun's map (its view is orthographic, so this is exact
            // between vertices), nudged off the surface along the normal, more where the sun grazes it.
            float facing = max(dot(fragNormal, -normalize(sunDirection)), 0.0);
            vec4 c = lightVP * vec4(fragPosition + fragNormal * (0.03 + 0.05 * (1.0 - facing)), 1.0);
            fragShadow = c.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Glow and shine are the larger of the uniform and the vertex value. Glow of 0.5 or more skips
    /// the shadow lookup, and at 1 the colour is the base times 1.15 with only 0.4 of the fog.
    /// Ambient runs from 0.75 of ambientColor facing down to 1.3 facing up. Shine sets both the
    /// highlight's strength and its exponent: 0.5 gives 8 + 44 = 52. Points outside the sun's map
    /// count as lit, and shadows fade out between 0.42 and 0.5 from its centre, so its border
    /// doesn't show.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragShadow;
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
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        out vec4 finalColor;
        // How much of the sun reaches this point: one comparing tap (the sampler blends the 2×2
        // texels round it), faded out towards the map's edge. Each further tap cost about a
        // third of a millisecond a frame in software GL; their softening is hard to see at 5 cm texels.
        float sunLight()
        {
            vec3 s = fragShadow;
            vec2 edge = abs(s.xy - 0.5);
            float reach = max(edge.x, edge.y);
            if (reach >= 0.5 || s.z >= 1.0) return 1.0;
            float lit = texture(shadowMap, vec3(s.xy, s.z - 0.0008));
            return mix(lit, 1.0, smoothstep(0.42, 0.5, reach));
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = max(glow, fragGlowShine.x);
            float s = max(shine, fragGlowShine.y);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(sunDirection);
            float diffuse = max(dot(n, l), 0.0);
            if (shadowStrength > 0.0 && diffuse > 0.0 && g < 0.5) {
                diffuse *= mix(1.0, sunLight(), shadowStrength);
            }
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

    /// <summary>
    /// The far cells' vertex stage: the sun's Lambert term, the ambient and the fog worked out per
    /// vertex (a box's faces are flat, so the light is the same as per pixel; the fog bends little
    /// over a far triangle) and no highlight (a few pixels at that distance).
    /// </summary>
    public const string FarVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        out vec3 fragShadow;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out vec2 fragGlowFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = -normalize(sunDirection);
            float diffuse = max(dot(n, l), 0.0);
            float hemi = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * (0.75 + 0.55 * hemi);
            vec3 away = normalize(vec3(-l.x, 0.35, -l.z));
            fragAmbient = ambient + sunColor * 0.22 * max(dot(n, away), 0.0);
            fragSun = sunColor * diffuse;
            float g = vertexTexCoord2.x;
            float d = length(viewPosition - position) * fogDensity;
            fragGlowFog = vec2(g, (1.0 - exp(-d * d)) * (1.0 - 0.6 * g));
            vec4 c = lightVP * vec4(position + n * (0.03 + 0.05 * (1.0 - diffuse)), 1.0);
            fragShadow = c.xyz * 0.5 + 0.5;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The far cells' pixel stage: the texture, the light from the vertices, the sun's map tap, the fog.</summary>
    public const string FarFragmentSource = """
        #version 330
        in vec3 fragShadow;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec2 fragGlowFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 skyColor;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 sun = fragSun;
            vec3 s = fragShadow;
            vec2 edge = abs(s.xy - 0.5);
            float reach = max(edge.x, edge.y);
            if (shadowStrength > 0.0 && fragGlowFog.x < 0.5 && reach < 0.5 && s.z < 1.0 && sun.r + sun.g + sun.b > 0.0) {
                float lit = mix(texture(shadowMap, vec3(s.xy, s.z - 0.0008)), 1.0, smoothstep(0.42, 0.5, reach));
                sun *= mix(1.0, lit, shadowStrength);
            }
            vec3 color = mix(base.rgb * (fragAmbient + sun), base.rgb * 1.15, fragGlowFog.x);
            finalColor = vec4(mix(color, skyColor, fragGlowFog.y), base.a);
        }
        """;

    /// <summary>
    /// Uniform locations, where -1 means the linked program has no such uniform; GL ignores writes
    /// to -1. IsValid tests this one because raylib's default shader has no sunDirection.
    /// </summary>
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
    private readonly int shadowMap;
    private readonly int lightVP;
    private readonly int shadowStrength;

    /// <summary>Texture unit the shadow map is bound to (above the units raylib's materials use).</summary>
    private const int ShadowSlot = 10;

    /// <summary>The near shader (light per pixel), or with <paramref name="perVertex"/> the far cells' one.</summary>
    public LightingShader(bool perVertex = false)
    {
        Shader = perVertex
            ? Raylib.LoadShaderFromMemory(FarVertexSource, FarFragmentSource)
            : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
        shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
        // Its own unit always: a depth sampler sharing unit 0 with the colour texture is an error to GL.
        Raylib.SetShaderValue(Shader, shadowMap, ShadowSlot, ShaderUniformDataType.Int);
        SetShadow(null);
    }

    /// <summary>
    /// Owned by this object: copies of the handle stop working after Dispose.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>Whether the GPU compiled it (raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && sunDirection >= 0;

    /// <summary>
    /// The sun's direction is the way its light travels; the shader negates and normalises it. Fog
    /// grows with the square of distance times density: at 0.01, a point 50 units away is about 22%
    /// fogged and one 100 units away about 63%.
    /// </summary>
    public void SetScene(Vector3 sunDir, Vector3 sun, Vector3 ambient, Vector3 sky, Vector3 view, float fog)
    {
        Raylib.SetShaderValue(Shader, sunDirection, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyColor, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosition, view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, fog, ShaderUniformDataType.Float);
    }

    /// <summary>Lights the frame through <paramref name="map"/>'s depth picture, or with no sun shadow when null.</summary>
    public void SetShadow(ShadowMap? map)
    {
        // Zero strength is enough to turn shadows off: the shader then never reads the map, so the
        // old texture binding and matrix can stay.
        if (map == null || !map.IsValid)
        {
            Raylib.SetShaderValue(Shader, shadowStrength, 0f, ShaderUniformDataType.Float);
            return;
        }
        // The active unit is global GL state. It goes back to 0 afterwards, or later texture binds
        // would land on the shadow unit.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        // System.Numerics multiplies row vectors, while raylib's matrices and the shader's lightVP
        // * position expect column vectors, hence the transpose.
        Raylib.SetShaderValueMatrix(Shader, lightVP, Matrix4x4.Transpose(map.LightViewProjection));
        // At 0.9 a fully shaded point keeps a tenth of its direct sun; the highlight scales with
        // it, while ambient light is untouched.
        Raylib.SetShaderValue(Shader, shadowStrength, 0.9f, ShaderUniformDataType.Float);
    }

    /// <summary>Per-draw values: merged meshes pass (0, 0, baked) and carry theirs per vertex.</summary>
    public void SetPart(float glowAmount, float shineAmount, bool boxMapped, Vector3 textureScale)
    {
        // Zero here lets the vertex glow and shine through, because the shader takes the maximum.
        // A value left from an earlier draw would raise the next one's.
        Raylib.SetShaderValue(Shader, glow, glowAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shine, shineAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, uvMode, boxMapped ? 1 : 0, ShaderUniformDataType.Int);
        // Read only when box mapping is on; otherwise the mesh's own texture coordinates are used
        // unscaled.
        Raylib.SetShaderValue(Shader, uvScale, textureScale, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Frees the program only; the depth texture bound by SetShadow is left alone.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
