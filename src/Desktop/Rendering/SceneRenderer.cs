using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

/// <summary>A moving body whose drawn pose lies between its last two physics poses.</summary>
internal interface IBodyPoses
{
    /// <summary>True when <paramref name="o"/> is a moving body; gives its current pose and the one to draw at <paramref name="blend"/> (0–1).</summary>
    bool TryGetPoses(SceneObject o, float blend, out Matrix4x4 current, out Matrix4x4 drawn);
}

/// <summary>The parts of a drawn frame, in order.</summary>
internal enum RenderPhase
{
    /// <summary>Walking the shown objects and rebuilding merged meshes that changed.</summary>
    Collect,
    /// <summary>The sun's shadow map.</summary>
    Shadow,
    /// <summary>The sky and the 3D view.</summary>
    View,
}

/// <summary>
/// Draws the 3D view: every shown shape lit by the scene's sun, seen from the rendering camera
/// (the shown camera with the highest priority, the last in scene order among equals).
/// Static shapes are merged per surface look (see <see cref="ShapeTracker"/>); moving and
/// changing ones are drawn one by one; see-through ones last, far to near. The sun casts
/// shadows through a <see cref="ShadowMap"/> drawn first each frame. Every moving body
/// (a jeep) gets a soft dark patch on the ground under it, found by a ray straight down, fading
/// as the body rises — a shadow that costs one quad and one ray per body.
/// A frame: the walk over the shown objects (SceneRenderer.Walk), the merged meshes of what
/// changed rebuilt (SceneRenderer.Cells), the shapes sorted, the sun's map (SceneRenderer.SunShadow),
/// the sky (SceneRenderer.Sky) and the view (SceneRenderer.View, SceneRenderer.ContactShadows).
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private static readonly SceneLighting DefaultLighting = new();

    private readonly LightingShader shader;
    /// <summary>The far and distant cells' shader: light and fog per vertex.</summary>
    private readonly LightingShader farShader;
    private readonly Dictionary<TextureKind, Texture2D> textures = new();
    private readonly Dictionary<TextureKind, Material> materials = new();
    private readonly Dictionary<TextureKind, Material> farMaterials = new();
    private readonly Dictionary<ShapeKind, Mesh> unitMeshes = new();
    // Room for the sizes a level's parts come in, and a builder kept for their meshes: a part
    // first drawn on its own mid-drive (it left its merged mesh) then allocates nothing.
    private readonly Dictionary<(ShapeKind, Vector3), Mesh> sizedMeshes = new(256);
    private readonly MeshUpload.Builder singleBuilder = new(reserve: 2048);
    private readonly Dictionary<int, List<CellMeshes>> batches = new();
    /// <summary>Every still shape that casts, merged per cell with positions only: what the shadow pass draws of them.</summary>
    private readonly List<MeshUpload.Bounded> casterBatches = new();
    private readonly ShapeTracker tracker = new();
    private readonly List<CameraView> cameras = new();
    private readonly List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, float Distance)> seeThrough = new();
    /// <summary>The frame's opaque shapes drawn one by one: where, whether in view, and whether big enough to cast a shadow that shows.</summary>
    private readonly List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, bool InView, bool Casts, Vector3 Min, Vector3 Max)> opaque = new();
    /// <summary>The frame's merged meshes in view: look, mesh, and its order key (near first, flat paving last).</summary>
    private readonly List<(int Key, Mesh Mesh, float Order, bool Far)> inView = new();
    private ShadowMap? shadowMap;
    private readonly Dictionary<SceneObject, Matrix4x4> bodyDelta = new(ReferenceEqualityComparer.Instance);
    /// <summary>The inverse of each moving body's current pose this frame.</summary>
    private readonly Dictionary<SceneObject, Matrix4x4> bodyInverse = new(ReferenceEqualityComparer.Instance);
    private readonly BodyBatches bodyBatches = new();
    private readonly List<(SceneObject Body, Matrix4x4 Current, Matrix4x4 Drawn)> casters = new();
    private readonly Dictionary<SceneObject, Footprint> footprints = new(ReferenceEqualityComparer.Instance);
    private readonly Random shakeRandom = new(7);
    private SceneLighting? lighting;
    /// <summary>The moving casters of this frame, and those the shadow map last drew, with where each stood.</summary>
    private List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, Vector3 Size, Vector3 Min, Vector3 Max, Mesh? Merged)> movingNow = new();
    private List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, Vector3 Size, Vector3 Min, Vector3 Max, Mesh? Merged)> movingDrawn = new();

    /// <summary>The still casters were rebuilt since the shadow map last drew them.</summary>
    private bool castersChanged = true;
    private Scene? lastScene;
    private double shakeUntil;
    private double shakeLength;

    public SceneRenderer()
        : this(null)
    {
    }

    /// <param name="looks">The looks' pictures from <see cref="PaintLooks"/>, started before the window opened; null paints them now.</param>
    public SceneRenderer(Task<MipChain[]>? looks)
    {
        shader = new LightingShader();
        farShader = new LightingShader(perVertex: true);
        var kinds = Enum.GetValues<TextureKind>();
        var painted = (looks ?? PaintLooks()).GetAwaiter().GetResult();
        for (var k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            var tex = painted[k].Upload();
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            textures[kind] = tex;
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader.Shader;
            Raylib.SetMaterialTexture(ref m, MaterialMapIndex.Albedo, tex);
            materials[kind] = m;
            var far = Raylib.LoadMaterialDefault();
            far.Shader = farShader.Shader;
            Raylib.SetMaterialTexture(ref far, MaterialMapIndex.Albedo, tex);
            farMaterials[kind] = far;
        }
    }

    /// <summary>
    /// The looks' pictures (one a <see cref="TextureKind"/>, in its order) with their smaller levels,
    /// painted in code, each on a thread of its own; nothing here needs the window, so it can run
    /// while the window opens. Only the upload needs the window's thread.
    /// </summary>
    public static Task<MipChain[]> PaintLooks() => Task.Run(() =>
    {
        var kinds = Enum.GetValues<TextureKind>();
        var painted = new MipChain[kinds.Length];
        Parallel.For(0, kinds.Length, i => painted[i] = MipChain.Build(TexturePainter.Paint(kinds[i]), TexturePainter.Size, TexturePainter.Size, 4));
        return painted;
    });

    /// <summary>Where moving bodies are drawn; null draws every object at its current pose.</summary>
    public IBodyPoses? Bodies { get; set; }

    public bool ShaderValid => shader.IsValid;

    /// <summary>Texels a side of the sun's shadow map; 0 draws no sun shadows (the contact patches stay).</summary>
    public int ShadowSize { get; set; } = ShadowMap.DefaultSize;

    public ShapeTracker Tracker => tracker;

    /// <summary>Draw calls of the last frame (merged meshes plus single shapes, view and shadow map).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw calls of merged meshes in the last frame's view.</summary>
    public int MergedDraws { get; private set; }

    /// <summary>The camera that rendered the last frame, or null when the scene shows none.</summary>
    public CameraView? Camera { get; private set; }

    /// <summary>
    /// Called at the frame's phase boundaries (after the scene walk, after the shadow pass,
    /// after the 3D view) with the phase just ended; the window bench's phase timings use it.
    /// </summary>
    public Action<RenderPhase>? PhaseEnded { get; set; }

    /// <summary>Shakes the view for <paramref name="seconds"/> (the desktop's stand-in for vibration).</summary>
    public void Shake(double now, double seconds)
    {
        shakeUntil = now + seconds;
        shakeLength = seconds;
    }


    /// <summary>Draws the frame's 3D view; false when no camera is shown (the caller says so on screen).</summary>
    public bool Draw(Runtime runtime, int width, int height)
    {
        if (!ReferenceEquals(lastScene, runtime.CurrentScene))
        {
            lastScene = runtime.CurrentScene;
            ForgetScene();
        }
        Collect(runtime);
        RebuildChanged();
        PhaseEnded?.Invoke(RenderPhase.Collect);

        Camera = PickCamera(cameras);
        if (Camera == null)
        {
            Raylib.ClearBackground(new Color(28, 30, 36, 255));
            return false;
        }
        var (viewWidth, viewHeight) = ViewSize(RenderScale, width, height);
        var view = ViewOf(Camera, runtime.Time, viewWidth, viewHeight);
        DrawCalls = 0;
        MergedDraws = 0;
        MainVertices = 0;
        ShadowVertices = 0;
        SortShapes(view);
        var shadowMap = DrawShadowMap(view.Eye, view.Forward, view.SunDirection);
        PhaseEnded?.Invoke(RenderPhase.Shadow);

        BeginView(viewWidth, viewHeight, width, height);
        DrawView(runtime, view, shadowMap, viewWidth, viewHeight);
        EndView(width, height);
        PhaseEnded?.Invoke(RenderPhase.View);
        return true;
    }

    /// <summary>Where the frame is seen from: the eye (shaken while a shake lasts), its axes, the view's clip matrix, and the light.</summary>
    private readonly record struct FrameView(Vector3 Eye, Vector3 Forward, Vector3 Up, Matrix4x4 ViewProjection, SceneLighting Light, Vector3 SunDirection);

    private FrameView ViewOf(CameraView camera, GameTime time, int width, int height)
    {
        var (eye, forward, up) = CameraPose(camera, time.PhysicsBlend);
        var now = time.UnscaledNow;
        if (now < shakeUntil && shakeLength > 0)
        {
            var strength = (float)((shakeUntil - now) / shakeLength) * 0.09f;
            var right = Vector3.Normalize(Vector3.Cross(forward, up));
            eye += right * (float)(shakeRandom.NextDouble() * 2 - 1) * strength + up * (float)(shakeRandom.NextDouble() * 2 - 1) * strength;
        }
        var light = lighting ?? DefaultLighting;
        var sunDir = light.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(light.SunDirection) : -MathUtil.Up;
        var near = Math.Max(0.01f, camera.Near);
        var viewProjection = Matrix4x4.CreateLookAt(eye, eye + forward, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, width / (float)Math.Max(1, height), near, Math.Max(near + 1, camera.Far));
        return new FrameView(eye, forward, up, viewProjection, light, sunDir);
    }

    /// <summary>Vertices drawn by the last frame's view (merged cells in view plus single shapes).</summary>
    public int MainVertices { get; private set; }

    /// <summary>Vertices drawn into the last frame's shadow map.</summary>
    public int ShadowVertices { get; private set; }

    /// <summary>Whether the last frame drew the still parts into the shadow map (false: it kept their picture from before).</summary>
    public bool StillShadowDrawn { get; private set; }

    /// <summary>Whether the last frame drew the map's moving parts (false: nothing had moved, the whole map was kept).</summary>
    public bool MovingShadowDrawn { get; private set; }

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        DropBatches();
        foreach (var m in unitMeshes.Values)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var m in sizedMeshes.Values)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        shadowMap?.Dispose();
        DropViewTarget();
        bodyBatches.Dispose();
        shader.Dispose();
        farShader.Dispose();
    }
}
