using Vireo.Engine.Core;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth picture of the scene seen along the sunlight (an orthographic view
/// fitted round the part of the ground the camera looks at, so the jeep and what is near it get
/// sharp shadows), compared per pixel with the fragment's own depth from the sun and filtered
/// over the 2×2 texels round it (the GPU's comparing sampler blends them). Its texel grid is
/// fixed in the world, so the shadow edges do not crawl while the camera moves.
/// The still parts are drawn into a picture of their own, kept while the map's square stays
/// where it is (it moves in steps of <see cref="StillStepTexels"/> texels) and nothing still
/// changes; each frame it copies back what the moving parts covered last time (or all of it
/// after the still picture changed) and draws the moving parts over it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels a side of the depth picture the game uses (sized to the frame budget; docs/benchmarks.md, "The window's frame time").</summary>
    public const int DefaultSize = 1024;

    /// <summary>Half the side of the square of ground the map covers, metres.</summary>
    public const float DefaultRadius = 24f;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlLequal = 0x0203;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601;
    private const int GlClampToEdge = 0x812F;

    /// <summary>The map's square moves in steps of this many texels (3 m at the default size), so the still parts' picture is kept between steps.</summary>
    public const int StillStepTexels = 64;

    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x0100;
    private const int GlNearest = 0x2600;

    private readonly uint framebuffer;
    private readonly uint depthTexture;
    private readonly uint stillFramebuffer;
    private readonly uint stillDepthTexture;
    private readonly Shader depthShader;
    private Material depthMaterial;

    public ShadowMap(int size = DefaultSize, float radius = DefaultRadius)
    {
        Size = size;
        Radius = radius;
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        stillDepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        stillFramebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(stillFramebuffer, stillDepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = depthTexture != 0 && Rlgl.FramebufferComplete(framebuffer) && stillDepthTexture != 0 && Rlgl.FramebufferComplete(stillFramebuffer);
        // Linear filtering with comparison: each lookup is a 2×2 percentage-closer filter.
        Rlgl.TextureParameters(depthTexture, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(depthTexture, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(depthTexture, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(depthTexture, GlTextureWrapT, GlClampToEdge);
        Rlgl.EnableTexture(depthTexture);
        GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        Rlgl.DisableTexture();
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    public int Size { get; }

    public float Radius { get; }

    /// <summary>False when the GPU could not make the depth target (the view is then drawn without sun shadows).</summary>
    public bool IsValid { get; }

    /// <summary>Depth-only material the shadow casters are drawn with.</summary>
    public Material DepthMaterial => depthMaterial;

    /// <summary>World → the map's clip space (row-vector order, v * M); its xy/z map to [-1, 1].</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Texture id of the depth picture.</summary>
    public uint DepthTexture => depthTexture;

    /// <summary>
    /// Fits the map round the ground the camera looks at: a square of 2 × <see cref="Radius"/>
    /// centred a little ahead of the eye, seen along <paramref name="sunDirection"/>.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, Vector3 sunDirection)
    {
        var m = FitTo(eye, forward, sunDirection, Radius, Size, StillStepTexels);
        if (m != LightViewProjection)
        {
            StillValid = false;
        }
        LightViewProjection = m;
    }

    /// <summary>
    /// True while the still parts' picture holds what the map's square shows now: the caller
    /// draws them again (<see cref="BeginStill"/>) when false. False after a move of the square
    /// or <see cref="Invalidate"/>.
    /// </summary>
    public bool StillValid { get; private set; }

    /// <summary>The still parts changed: their picture is drawn again next frame.</summary>
    public void Invalidate() => StillValid = false;

    /// <summary>
    /// The world → map clip-space matrix of a map of <paramref name="size"/> texels covering
    /// 2 × <paramref name="radius"/> metres, its square moved in steps of <paramref name="stepTexels"/> texels.
    /// </summary>
    public static Matrix4x4 FitTo(Vector3 eye, Vector3 forward, Vector3 sunDirection, float radius, int size, int stepTexels = 1)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        // Ahead of the eye by most of the radius, but never far above the ground it looks at.
        var centre = new Vector3(eye.X, Math.Min(eye.Y, 2f), eye.Z) + flat * (radius * 0.55f);
        var sun = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : MathUtil.Up;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        // Snap the centre to whole texels in the light's frame: shadow edges stay put as the view moves.
        var step = 2 * radius / size * Math.Max(1, stepTexels);
        var c = Vector3.Transform(centre, view);
        c.X = MathF.Round(c.X / step) * step;
        c.Y = MathF.Round(c.Y / step) * step;
        // The depth range in steps too (it follows the eye's height up a car park's floors).
        c.Z = MathF.Round(c.Z / DepthStep) * DepthStep;
        const float depth = 80f;
        var projection = Matrix4x4.CreateOrthographicOffCenter(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, -c.Z - depth, -c.Z + depth);
        // System.Numerics maps depth to [0, 1]; GL clips and stores [-1, 1].
        var toGl = Matrix4x4.CreateScale(1, 1, 2) * Matrix4x4.CreateTranslation(0, 0, -1);
        return view * projection * toGl;
    }

    /// <summary>Metres the depth range moves by at a time.</summary>
    private const float DepthStep = 4f;

    /// <summary>Starts drawing every caster into the map, cleared (call <see cref="End"/> after).</summary>
    public void Begin()
    {
        BeginOn(framebuffer, depthTexture, clear: true);
        liveStale = true;
    }

    /// <summary>True when the map differs from the still parts' picture beyond <see cref="covered"/>: the next <see cref="BeginMoving"/> copies all of it.</summary>
    private bool liveStale = true;

    /// <summary>Texels of the map the moving parts were drawn over since it last matched the still picture (x0, y0, x1, y1; empty when x0 ≥ x1).</summary>
    private (int X0, int Y0, int X1, int Y1) covered;

    /// <summary>Starts drawing the still casters into their own picture, cleared (call <see cref="End"/> after); it is then valid.</summary>
    public void BeginStill()
    {
        BeginOn(stillFramebuffer, stillDepthTexture, clear: true);
        StillValid = true;
        liveStale = true;
    }

    /// <summary>Copies the still parts' picture into the map and starts drawing the moving casters over it (call <see cref="End"/> after).</summary>
    public void BeginMoving()
    {
        Rlgl.DrawRenderBatchActive();
        var (x0, y0, x1, y1) = liveStale ? (0, 0, Size, Size) : covered;
        if (x0 < x1 && y0 < y1)
        {
            // A jeep covers a few hundredths of the map: copying back only that is far cheaper
            // for software GL than the whole 1024² picture.
            GlBindFramebuffer(GlReadFramebuffer, stillFramebuffer);
            GlBindFramebuffer(GlDrawFramebuffer, framebuffer);
            GlBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlDepthBufferBit, GlNearest);
            GlBindFramebuffer(GlReadFramebuffer, 0);
            GlBindFramebuffer(GlDrawFramebuffer, 0);
        }
        liveStale = false;
        covered = (Size, Size, 0, 0);
        BeginOn(framebuffer, depthTexture, clear: false);
    }

    /// <summary>Draws a moving caster (between <see cref="BeginMoving"/> and <see cref="End"/>) whose world box is <paramref name="min"/>–<paramref name="max"/>.</summary>
    public void CastMoving(Mesh mesh, Matrix4x4 world, Vector3 min, Vector3 max)
    {
        Cast(mesh, world);
        // The sun's view is orthographic: clip space needs no divide.
        var (lo, hi) = MathUtil.TransformBox(min, max, LightViewProjection);
        int Texel(float clip, int spare) => Math.Clamp((int)MathF.Floor((clip * 0.5f + 0.5f) * Size) + spare, 0, Size);
        // Two texels to spare round the box: the rasteriser's edge rules.
        var (x0, y0, x1, y1) = covered;
        covered = (Math.Min(x0, Texel(lo.X, -2)), Math.Min(y0, Texel(lo.Y, -2)), Math.Max(x1, Texel(hi.X, 3)), Math.Max(y1, Texel(hi.Y, 3)));
    }

    private void BeginOn(uint target, uint depth, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(new RenderTexture2D
        {
            Id = target,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size },
        });
        if (clear)
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(LightViewProjection));
        // Outside a 3D mode raylib leaves the depth test off, and with it depth writes.
        Rlgl.EnableDepthTest();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws one caster mesh with the depth material (<paramref name="world"/> in row-vector order).</summary>
    public void Cast(Mesh mesh, Matrix4x4 world) => Raylib.DrawMesh(mesh, depthMaterial, Matrix4x4.Transpose(world));

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static extern void GlBindFramebuffer(int target, uint framebuffer);

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);

    public void Dispose()
    {
        // The material owns the depth shader; the framebuffer owns its depth texture.
        Raylib.UnloadMaterial(depthMaterial);
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadFramebuffer(stillFramebuffer);
    }
}
