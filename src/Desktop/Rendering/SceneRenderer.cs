using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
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
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly SceneLighting DefaultLighting = new();

    private readonly LightingShader shader;
    private readonly Dictionary<TextureKind, Texture2D> textures = new();
    private readonly Dictionary<TextureKind, Material> materials = new();
    private readonly Dictionary<ShapeKind, Mesh> unitMeshes = new();
    private readonly Dictionary<(ShapeKind, Vector3), Mesh> sizedMeshes = new();
    private readonly Dictionary<int, List<CellMeshes>> batches = new();
    /// <summary>Every still shape that casts, merged per cell with positions only: what the shadow pass draws of them.</summary>
    private readonly List<MeshUpload.Bounded> casterBatches = new();
    private readonly ShapeTracker tracker = new();
    private readonly List<CameraView> cameras = new();
    private readonly List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, float Distance)> seeThrough = new();
    /// <summary>The frame's opaque shapes drawn one by one: where, whether in view, and whether big enough to cast a shadow that shows.</summary>
    private readonly List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, bool InView, bool Casts, Vector3 Min, Vector3 Max)> opaque = new();
    /// <summary>The frame's merged meshes in view: look, mesh, and its order key (near first, flat paving last).</summary>
    private readonly List<(int Key, Mesh Mesh, float Order)> inView = new();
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
    {
        shader = new LightingShader();
        foreach (var kind in Enum.GetValues<TextureKind>())
        {
            var pixels = TexturePainter.Paint(kind);
            Texture2D tex;
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    var image = new Image
                    {
                        Data = p,
                        Width = TexturePainter.Size,
                        Height = TexturePainter.Size,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    tex = Raylib.LoadTextureFromImage(image);
                }
            }
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            textures[kind] = tex;
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader.Shader;
            Raylib.SetMaterialTexture(ref m, MaterialMapIndex.Albedo, tex);
            materials[kind] = m;
        }
    }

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
            DropBatches();
            bodyBatches.Clear();
            tracker.Clear();
            footprints.Clear();
        }
        Collect(runtime);
        var rebuilt = false;
        foreach (var key in tracker.EndFrame())
        {
            Rebuild(key);
            rebuilt = true;
        }
        if (rebuilt)
        {
            RebuildCasters();
            castersChanged = true;
        }

        PhaseEnded?.Invoke(RenderPhase.Collect);
        Camera = PickCamera(cameras);
        if (Camera == null)
        {
            Raylib.ClearBackground(new Color(28, 30, 36, 255));
            return false;
        }
        var sky = Camera.Sky;

        var (eye, forward, up) = CameraPose(Camera, runtime.Time.PhysicsBlend);
        var now = runtime.Time.UnscaledNow;
        if (now < shakeUntil && shakeLength > 0)
        {
            var strength = (float)((shakeUntil - now) / shakeLength) * 0.09f;
            var right = Vector3.Normalize(Vector3.Cross(forward, up));
            eye += right * (float)(shakeRandom.NextDouble() * 2 - 1) * strength + up * (float)(shakeRandom.NextDouble() * 2 - 1) * strength;
        }
        var light = lighting ?? DefaultLighting;
        var sunDir = light.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(light.SunDirection) : -MathUtil.Up;

        DrawCalls = 0;
        MergedDraws = 0;
        MainVertices = 0;
        ShadowVertices = 0;
        seeThrough.Clear();
        opaque.Clear();
        var near = Math.Max(0.01f, Camera.Near);
        var viewProjection = Matrix4x4.CreateLookAt(eye, eye + forward, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(Camera.FieldOfView * MathF.PI / 180f, width / (float)Math.Max(1, height), near, Math.Max(near + 1, Camera.Far));
        bodyBatches.BeginFrame();
        foreach (var e in tracker.Seen)
        {
            if (e.Body != null && !e.InBatch && bodyInverse.TryGetValue(e.Body, out var inverse))
            {
                bodyBatches.See(e, e.Body, inverse);
            }
        }
        bodyBatches.EndFrame(BodyGeometry);
        foreach (var e in tracker.Seen)
        {
            if (e.InBatch || e.InBodyBatch || e.Visual.Color.A == 0)
            {
                continue;
            }
            var matrix = e.Body != null && bodyDelta.TryGetValue(e.Body, out var delta) ? e.World * delta : e.World;
            var (min, max) = BoundsOf(e, matrix);
            var inView = !Outside(viewProjection, min, max, glDepth: false);
            if (e.Transparent)
            {
                if (inView)
                {
                    seeThrough.Add((e, matrix, Vector3.DistanceSquared(matrix.Translation, eye)));
                }
                continue;
            }
            var size = max - min;
            var casts = !e.Visual.Emissive && !e.Look.Glows && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= ShapeGeometry.FarSmallest;
            if (inView || casts)
            {
                opaque.Add((e, matrix, inView, casts, min, max));
            }
        }
        var shadowMap = DrawShadowMap(eye, forward, sunDir);
        PhaseEnded?.Invoke(RenderPhase.Shadow);

        var cam = new Camera3D(eye, eye + forward, up, Camera.FieldOfView, CameraProjection.Perspective);
        var horizon = DrawSky(cam, forward, sunDir, sky, lighting != null, width, height);
        Rlgl.SetClipPlanes(Math.Max(0.01, Camera.Near), Math.Max(Camera.Near + 1, Camera.Far));
        Raylib.BeginMode3D(cam);

        var fog = light.Fog ? 1.6f / Math.Max(50f, Camera.Far) : 0f;
        shader.SetScene(sunDir, ToVector(light.SunColor), ToVector(light.Ambient), horizon, eye, fog);
        shader.SetShadow(shadowMap);

        // Shapes drawn one by one first (the jeep hides much of the view), then the merged meshes
        // near to far with the flat paving last: what stands on the ground hides it, and the
        // hidden part of a floor then fails the depth test before it is shaded.
        foreach (var (e, matrix, inView, _, _, _) in opaque)
        {
            if (inView)
            {
                DrawSingle(e, matrix);
            }
        }
        shader.SetPart(0, 0, false, Vector3.One);
        foreach (var (body, _, drawn) in casters)
        {
            if (bodyBatches.Of(body) is not { } batch)
            {
                continue;
            }
            var bodyMatrix = Matrix4x4.Transpose(drawn);
            foreach (var (key, mesh) in batch.Meshes)
            {
                var material = materials[(TextureKind)key];
                SetTint(material, Rgba.White);
                Raylib.DrawMesh(mesh, material, bodyMatrix);
                DrawCalls++;
                MainVertices += mesh.VertexCount;
            }
        }
        inView.Clear();
        foreach (var (key, cells) in batches)
        {
            foreach (var cell in cells)
            {
                if (Outside(viewProjection, cell.Min, cell.Max, glDepth: false))
                {
                    continue;
                }
                foreach (var b in cell.Seen(eye))
                {
                    if (!Outside(viewProjection, b.Min, b.Max, glDepth: false))
                    {
                        inView.Add((key, b.Mesh, DrawOrder(b, eye)));
                    }
                }
            }
        }
        inView.Sort((a, b) => a.Order.CompareTo(b.Order));
        var lastKey = -1;
        foreach (var (key, mesh, _) in inView)
        {
            var material = materials[(TextureKind)key];
            if (key != lastKey)
            {
                SetTint(material, Rgba.White);
                lastKey = key;
            }
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawCalls++;
            MergedDraws++;
            MainVertices += mesh.VertexCount;
        }
        var shadows = casters.Count > 0 ? PhysicsWorld.For(runtime) : null;
        if (seeThrough.Count > 0 || shadows != null)
        {
            seeThrough.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            if (shadows != null)
            {
                DrawShadows(shadows);
            }
            foreach (var (e, m, _) in seeThrough)
            {
                DrawSingle(e, m);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        PhaseEnded?.Invoke(RenderPhase.View);
        return true;
    }

    /// <summary>
    /// The sky behind the view: deeper towards the top, pale at the horizon (where the fog
    /// meets it), with the sun's disc and glow where it is in view of a lit scene: the screen
    /// cleared to the horizon's colour, one gradient quad above the horizon and a few fans, no
    /// 3D work. Returns the horizon colour (the fog's).
    /// </summary>
    internal static Vector3 DrawSky(Camera3D cam, Vector3 forward, Vector3 sunDir, Rgba sky, bool sunlit, int width, int height)
    {
        var baseColour = ToVector(sky);
        var horizon = Vector3.Lerp(baseColour, Vector3.One, 0.28f);
        var zenith = baseColour * new Vector3(0.72f, 0.8f, 0.95f);
        // Where the horizon crosses the screen's middle for this pitch (roll is small in this game).
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = cam.FovY * MathF.PI / 360f;
        var y = height / 2f * (1f + MathF.Tan(pitch) / MathF.Tan(halfFov));
        var top = (int)Math.Clamp(y, 0, height);
        Raylib.ClearBackground(ToColor(horizon));
        if (top > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, top + 1, ToColor(zenith), ToColor(horizon));
        }
        if (sunlit && Vector3.Dot(forward, -sunDir) > 0.2f)
        {
            var sun = Raylib.GetWorldToScreenEx(cam.Position - sunDir * 500f, cam, width, height);
            var r = height * 0.05f;
            Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r * 5f, new Color(255, 248, 220, 90), new Color(255, 248, 220, 0));
            Raylib.DrawCircleV(sun, r, new Color(255, 252, 236, 255));
        }
        return horizon;
    }

    private static Color ToColor(Vector3 c) => new((byte)Math.Clamp(c.X * 255, 0, 255), (byte)Math.Clamp(c.Y * 255, 0, 255), (byte)Math.Clamp(c.Z * 255, 0, 255), (byte)255);

    /// <summary>
    /// Draws every opaque shape that is not a light into the sun's depth picture, fitted round
    /// what the camera looks at; null when shadows are off or the GPU cannot make the map.
    /// </summary>
    private ShadowMap? DrawShadowMap(Vector3 eye, Vector3 forward, Vector3 sunDir)
    {
        if (ShadowSize <= 0)
        {
            return null;
        }
        if (shadowMap == null || shadowMap.Size != ShadowSize)
        {
            shadowMap?.Dispose();
            shadowMap = new ShadowMap(ShadowSize);
        }
        if (!shadowMap.IsValid)
        {
            return null;
        }
        shadowMap.Fit(eye, forward, sunDir);
        if (castersChanged)
        {
            shadowMap.Invalidate();
            castersChanged = false;
        }
        if (!shadowMap.StillValid)
        {
            shadowMap.BeginStill();
            var lightViewProjection = shadowMap.LightViewProjection;
            foreach (var b in casterBatches)
            {
                // Only what stands over the map's square can shade it.
                if (Outside(lightViewProjection, b.Min, b.Max, glDepth: true))
                {
                    continue;
                }
                shadowMap.Cast(b.Mesh, Matrix4x4.Identity);
                DrawCalls++;
                ShadowVertices += b.Mesh.VertexCount;
            }
            shadowMap.End();
            StillShadowDrawn = true;
        }
        else
        {
            StillShadowDrawn = false;
        }
        var lightView = shadowMap.LightViewProjection;
        movingNow.Clear();
        foreach (var (e, matrix, _, casts, min, max) in opaque)
        {
            // Lights cast nothing; a mirror's or a lamp's shadow is a few texels no one sees.
            if (casts && !Outside(lightView, min, max, glDepth: true))
            {
                movingNow.Add((e, matrix, e.Visual.Size, min, max, null));
            }
        }
        foreach (var (body, _, drawn) in casters)
        {
            if (bodyBatches.Of(body) is { Depth: { } depth } batch)
            {
                var (min, max) = MathUtil.TransformBox(batch.Min, batch.Max, drawn);
                // The batch's version stands in for its size: a rebuilt batch is a changed caster.
                movingNow.Add((batch.Caster, drawn, new Vector3(batch.Version, 0, 0), min, max, depth));
            }
        }
        // Nothing moved since the map was last drawn (a jeep at rest, the camera still): it holds.
        MovingShadowDrawn = StillShadowDrawn || !SameCasters(movingNow, movingDrawn);
        if (MovingShadowDrawn)
        {
            shadowMap.BeginMoving();
            foreach (var (e, matrix, _, min, max, merged) in movingNow)
            {
                var mesh = merged ?? MeshFor(e.Visual);
                shadowMap.CastMoving(mesh, matrix, min, max);
                DrawCalls++;
                ShadowVertices += mesh.VertexCount;
            }
            shadowMap.End();
            (movingDrawn, movingNow) = (movingNow, movingDrawn);
        }
        return shadowMap;
    }

    internal static bool SameCasters(List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, Vector3 Size, Vector3 Min, Vector3 Max, Mesh? Merged)> a, List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, Vector3 Size, Vector3 Min, Vector3 Max, Mesh? Merged)> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i].Entry, b[i].Entry) || a[i].Size != b[i].Size || !MathUtil.NearlyEqual(a[i].Matrix, b[i].Matrix, CasterTolerance))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// How far a moving part may stand from where the shadow map last drew it and the map still
    /// hold (a matrix element: a millimetre, or a thousandth of a radian): a jeep at rest settles
    /// by less on its springs, and the map's texels are 47 mm.
    /// </summary>
    public const float CasterTolerance = 1e-3f;


    /// <summary>A body part's geometry in its body's merged mesh (as drawn on its own), and the plain one for the sun's map (null: too small to cast).</summary>
    private static (Geometry Full, Geometry? Plain) BodyGeometry(ShapeTracker.Entry e) =>
        (ShapeGeometry.For(e.Visual.Shape, e.Visual.Size), ShapeGeometry.ForFar(e.Visual.Shape, e.Visual.Size));

    /// <summary>The camera that renders: the highest priority, the last in scene order among equals.</summary>
    public static CameraView? PickCamera(IEnumerable<CameraView> shownInSceneOrder)
    {
        CameraView? best = null;
        foreach (var c in shownInSceneOrder)
        {
            if (best == null || c.Priority >= best.Priority)
            {
                best = c;
            }
        }
        return best;
    }

    private void DrawSingle(ShapeTracker.Entry e, Matrix4x4 matrix)
    {
        var v = e.Visual;
        var look = e.Look;
        var material = materials[look.Texture];
        var color = v.Color;
        if (look.Transparent && color.A == 255)
        {
            color = color with { A = 110 };
        }
        SetTint(material, color);
        var texScale = ShapeGeometry.ScaleFor(v.Shape, v.Size) * e.Signature.ObjectScale * (v.TextureScale / look.TileMetres);
        shader.SetPart(v.Emissive || look.Glows ? 1f : 0f, look.Shine, true, texScale);
        var mesh = MeshFor(v);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(matrix));
        DrawCalls++;
        MainVertices += mesh.VertexCount;
    }

    private static unsafe void SetTint(Material m, Rgba c) =>
        m.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);

    private Mesh MeshFor(ShapeVisual v)
    {
        if (ShapeGeometry.NeedsRealSize(v.Shape))
        {
            var size = new Vector3(MathF.Round(v.Size.X, 3), MathF.Round(v.Size.Y, 3), v.Shape == ShapeKind.Capsule ? 0 : MathF.Round(v.Size.Z, 3));
            if (!sizedMeshes.TryGetValue((v.Shape, size), out var c))
            {
                c = MeshUpload.Single(ShapeGeometry.For(v.Shape, size));
                sizedMeshes[(v.Shape, size)] = c;
            }
            return c;
        }
        if (!unitMeshes.TryGetValue(v.Shape, out var mesh))
        {
            mesh = MeshUpload.Single(ShapeGeometry.For(v.Shape, Vector3.One));
            unitMeshes[v.Shape] = mesh;
        }
        return mesh;
    }

    private void Collect(Runtime runtime)
    {
        tracker.BeginFrame();
        cameras.Clear();
        bodyDelta.Clear();
        bodyInverse.Clear();
        casters.Clear();
        lighting = null;
        foreach (var scene in runtime.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                Walk(root, null, runtime.Time.PhysicsBlend);
            }
        }
    }

    private void Walk(SceneObject o, SceneObject? body, float blend)
    {
        if (!o.IsShown)
        {
            return;
        }
        if (Bodies != null && Bodies.TryGetPoses(o, blend, out var current, out var drawn))
        {
            body = o;
            Matrix4x4.Invert(current, out var inverse);
            bodyDelta[o] = inverse * drawn;
            bodyInverse[o] = inverse;
            casters.Add((o, current, drawn));
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeVisual v:
                    tracker.See(v, body);
                    break;
                case CameraView c:
                    cameras.Add(c);
                    break;
                case SceneLighting l when lighting == null:
                    lighting = l;
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], body, blend);
        }
    }

    /// <summary>Eye, forward and up of a camera object (+Z forward, +Y up), carried by its body's drawn pose if it rides one.</summary>
    private (Vector3 Eye, Vector3 Forward, Vector3 Up) CameraPose(CameraView c, float blend)
    {
        var o = c.Owner;
        var world = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
        for (var p = o; p != null; p = p.Parent)
        {
            if (bodyDelta.TryGetValue(p, out var delta))
            {
                world *= delta;
                break;
            }
        }
        _ = blend;
        var eye = world.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
        var up = Vector3.Normalize(Vector3.TransformNormal(MathUtil.Up, world));
        return (eye, forward, up);
    }

    /// <summary>Where a body's shapes reach, in its own frame: the centre and half size of their outline seen from above, and their lowest point (m).</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Half, float Bottom);

    private const float ShadowReach = 3f;

    private void DrawShadows(PhysicsWorld world)
    {
        var material = materials[TextureKind.Shadow];
        var mesh = MeshFor(new ShapeVisual { Shape = ShapeKind.Plane });
        shader.SetPart(1f, 0f, true, Vector3.One);
        foreach (var (o, current, drawn) in casters)
        {
            if (!footprints.TryGetValue(o, out var f))
            {
                f = FootprintOf(o, current);
                footprints[o] = f;
            }
            if (f.Half.X <= 0)
            {
                continue;
            }
            var body = o.Get<RigidBody>();
            var origin = Vector3.Transform(new Vector3(f.Centre.X, f.Bottom + 0.3f, f.Centre.Y), drawn);
            if (!world.RayCast(origin, -MathUtil.Up, ShadowReach + 0.3f, out var hit, c => c.AttachedBody == null || c.AttachedBody != body))
            {
                continue;
            }
            var fade = Math.Clamp(1f - (hit.Distance - 0.3f) / ShadowReach, 0f, 1f);
            if (fade <= 0f)
            {
                continue;
            }
            var n = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : MathUtil.Up;
            var forward = Vector3.TransformNormal(Vector3.UnitZ, drawn);
            forward -= n * Vector3.Dot(forward, n);
            if (forward.LengthSquared() < 1e-6f)
            {
                continue;
            }
            forward = Vector3.Normalize(forward);
            var right = Vector3.Cross(n, forward);
            var p = hit.Point + n * 0.03f;
            var basis = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                n.X, n.Y, n.Z, 0,
                forward.X, forward.Y, forward.Z, 0,
                p.X, p.Y, p.Z, 1);
            // A little wider and longer than the body, so its soft edge shows round it.
            var matrix = Matrix4x4.CreateScale(f.Half.X * 3.1f, 1f, f.Half.Y * 2.6f) * basis;
            SetTint(material, new Rgba(0, 0, 0, (byte)(175 * fade)));
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(matrix));
            DrawCalls++;
        }
    }

    /// <summary>The outline of the shapes a body carries (those seen this frame), in the body's frame.</summary>
    private Footprint FootprintOf(SceneObject body, Matrix4x4 current)
    {
        Matrix4x4.Invert(current, out var toBody);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var e in tracker.Seen)
        {
            if (!ReferenceEquals(e.Body, body) || e.Transparent)
            {
                continue;
            }
            var toLocal = e.World * toBody;
            // Shapes built at their real size span their size; the others the unit cube.
            var extent = ShapeGeometry.NeedsRealSize(e.Visual.Shape) ? e.Visual.Size : Vector3.One;
            for (var i = 0; i < 8; i++)
            {
                var corner = extent * new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var q = Vector3.Transform(corner, toLocal);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        if (min.X > max.X)
        {
            return new Footprint(Vector2.Zero, Vector2.Zero, 0);
        }
        return new Footprint(new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2), new Vector2((max.X - min.X) / 2, (max.Z - min.Z) / 2), min.Y);
    }

    /// <summary>
    /// Side of the square cells of ground the merged meshes are cut into, metres: a cell out of
    /// the view (or out of the sun's map) is not drawn, so a frame costs what it shows.
    /// </summary>
    public const float CellSize = 16f;

    /// <summary>Parts thinner than this (painted lines, markings) cast no sun shadow worth drawing, metres.</summary>
    public const float MinCasterThickness = 0.03f;

    /// <summary>
    /// Ground level's height and a hair above it, metres: a still part that reaches no higher
    /// (the ground, the paving laid on it) has nothing under it to shade, so it stays out of the
    /// shadow map, whose square it would otherwise fill texel by texel every frame.
    /// </summary>
    public const float GroundTop = 0.02f;

    /// <summary>Whether a still part with this world box goes into the shadow map.</summary>
    internal static bool Casts(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= MinCasterThickness && max.Y > GroundTop;
    }

    /// <summary>Vertices drawn by the last frame's view (merged cells in view plus single shapes).</summary>
    public int MainVertices { get; private set; }

    /// <summary>Vertices drawn into the last frame's shadow map.</summary>
    public int ShadowVertices { get; private set; }

    /// <summary>Whether the last frame drew the still parts into the shadow map (false: it kept their picture from before).</summary>
    public bool StillShadowDrawn { get; private set; }

    /// <summary>Whether the last frame drew the map's moving parts (false: nothing had moved, the whole map was kept).</summary>
    public bool MovingShadowDrawn { get; private set; }

    /// <summary>
    /// Distance from the eye beyond which a cell is drawn with its far meshes (plain boxes for
    /// bevelled ones, fewer segments round, no mirrors or hub caps), metres: there a bevel or a
    /// hub cap is a pixel or two, while the vertices cost the software GL as much as near ones.
    /// </summary>
    public const float FarDistance = 30f;

    /// <summary>Distance from the eye beyond which a cell is drawn with its distant meshes (the far ones without lamps and grilles), metres.</summary>
    public const float DistantDistance = 60f;

    /// <summary>The merged meshes of one look in one cell, at full detail, the far and the distant set, and the box they lie in.</summary>
    internal sealed record CellMeshes(List<MeshUpload.Bounded> Near, List<MeshUpload.Bounded> Far, List<MeshUpload.Bounded> Distant, Vector3 Min, Vector3 Max)
    {
        /// <summary>The set drawn for an eye at <paramref name="eye"/>, by the distance to the cell's nearest point.</summary>
        public List<MeshUpload.Bounded> Seen(Vector3 eye)
        {
            var d = Vector3.DistanceSquared(Vector3.Clamp(eye, Min, Max), eye);
            return d > DistantDistance * DistantDistance ? Distant : d > FarDistance * FarDistance ? Far : Near;
        }
    }

    /// <summary>Merged meshes of still shapes per look (each cut into cells).</summary>
    internal IReadOnlyDictionary<int, List<CellMeshes>> Batches => batches;

    /// <summary>Merged depth-only meshes of the still shapes that cast a sun shadow.</summary>
    internal IReadOnlyList<MeshUpload.Bounded> CasterBatches => casterBatches;

    /// <summary>Height under which a merged mesh counts as flat paving (drawn after what stands on it), metres.</summary>
    public const float FlatHeight = 0.3f;

    /// <summary>
    /// Whether a part with this world box is paving: thinner than <see cref="FlatHeight"/>, or a
    /// slab (a floor, a deck) at most a metre thick and ten times as wide as it is thick. Paving
    /// is drawn after what stands on it, the higher first (the lot's asphalt before the grass
    /// under it), so what hides it is there first and its hidden part is never shaded.
    /// </summary>
    internal static bool IsFlat(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return size.Y < FlatHeight || (size.Y <= 1f && MathF.Min(size.X, size.Z) >= 10f * size.Y);
    }

    /// <summary>A merged mesh's place in the frame's order: what stands by the distance from the eye to its box, then paving, higher tops first, near first among equal tops.</summary>
    internal static float DrawOrder(MeshUpload.Bounded b, Vector3 eye)
    {
        var distance = Vector3.Distance(Vector3.Clamp(eye, b.Min, b.Max), eye);
        return IsFlat(b.Min, b.Max) ? 1e7f - MathF.Round(b.Max.Y * 100f) * 1000f + MathF.Min(distance, 999f) : distance;
    }

    /// <summary>The cell a shape belongs to (by its centre).</summary>
    internal static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>
    /// True when the world box lies wholly outside the clip volume of <paramref name="m"/>
    /// (row-vector order): all eight corners beyond one of its planes. Depth runs over
    /// [-w, w] when <paramref name="glDepth"/>, else over [0, w].
    /// </summary>
    internal static bool Outside(in Matrix4x4 m, Vector3 min, Vector3 max, bool glDepth)
    {
        var all = 63;
        for (var i = 0; i < 8 && all != 0; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1), m);
            var code = 0;
            if (c.X < -c.W) code |= 1;
            if (c.X > c.W) code |= 2;
            if (c.Y < -c.W) code |= 4;
            if (c.Y > c.W) code |= 8;
            if (c.Z < (glDepth ? -c.W : 0f)) code |= 16;
            if (c.Z > c.W) code |= 32;
            all &= code;
        }
        return all != 0;
    }

    /// <summary>The world box of a shape.</summary>
    internal static (Vector3 Min, Vector3 Max) BoundsOf(ShapeTracker.Entry e) => BoundsOf(e, e.World);

    /// <summary>The world box of a shape placed by <paramref name="world"/> (a moving body's part where it is drawn).</summary>
    internal static (Vector3 Min, Vector3 Max) BoundsOf(ShapeTracker.Entry e, in Matrix4x4 world)
    {
        // Shapes built at their real size span their size; the others the unit cube.
        var half = (ShapeGeometry.NeedsRealSize(e.Visual.Shape) ? e.Visual.Size : Vector3.One) / 2;
        return MathUtil.TransformBox(-half, half, world);
    }

    private void Rebuild(int key)
    {
        if (batches.Remove(key, out var old))
        {
            Unload(old);
        }
        var entries = tracker.TakeStatic(key);
        if (entries.Count == 0)
        {
            return;
        }
        var cells = new Dictionary<(int, int, bool), (MeshUpload.Builder Near, MeshUpload.Builder Far, MeshUpload.Builder Distant)>();
        foreach (var e in entries)
        {
            // Flat parts (paving, lines) apart from those that stand up, so each can be drawn in its turn.
            var (min, max) = BoundsOf(e);
            var (x, z) = CellOf(e.World.Translation);
            var cell = (x, z, IsFlat(min, max));
            if (!cells.TryGetValue(cell, out var builders))
            {
                builders = (new MeshUpload.Builder(), new MeshUpload.Builder(), new MeshUpload.Builder());
                cells[cell] = builders;
            }
            var v = e.Visual;
            var glow = v.Emissive || e.Look.Glows ? 1f : 0f;
            var uvPerMetre = v.TextureScale / e.Look.TileMetres;
            builders.Near.Add(ShapeGeometry.ForMerged(v.Shape, v.Size), e.World, v.Color, glow, e.Look.Shine, uvPerMetre);
            if (ShapeGeometry.ForFar(v.Shape, v.Size) is { } far)
            {
                builders.Far.Add(far, e.World, v.Color, glow, e.Look.Shine, uvPerMetre);
            }
            if (ShapeGeometry.ForFar(v.Shape, v.Size, ShapeGeometry.DistantSmallest) is { } distant)
            {
                builders.Distant.Add(distant, e.World, v.Color, glow, e.Look.Shine, uvPerMetre);
            }
        }
        var list = new List<CellMeshes>();
        foreach (var (near, far, distant) in cells.Values)
        {
            var nearMeshes = near.FinishBounded();
            var min = nearMeshes.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
            var max = nearMeshes.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
            list.Add(new CellMeshes(nearMeshes, far.FinishBounded(), distant.FinishBounded(), min, max));
        }
        batches[key] = list;
    }

    /// <summary>The depth-only meshes of every merged shape thick enough to cast, one set a cell across all looks.</summary>
    private void RebuildCasters()
    {
        Unload(casterBatches);
        casterBatches.Clear();
        var cells = new Dictionary<(int, int), MeshUpload.Builder>();
        foreach (var e in tracker.Seen)
        {
            if (!e.InBatch)
            {
                continue;
            }
            var (min, max) = BoundsOf(e);
            if (!Casts(min, max))
            {
                continue;
            }
            var cell = CellOf(e.World.Translation);
            if (!cells.TryGetValue(cell, out var builder))
            {
                builder = new MeshUpload.Builder(depthOnly: true);
                cells[cell] = builder;
            }
            // The sun's map draws the plain far shapes: a bevel or a mirror changes no shadow a player sees.
            if (ShapeGeometry.ForFar(e.Visual.Shape, e.Visual.Size) is { } geometry)
            {
                builder.Add(geometry, e.World, Rgba.White, 0, 0, null);
            }
        }
        foreach (var builder in cells.Values)
        {
            casterBatches.AddRange(builder.FinishBounded());
        }
    }

    private static void Unload(List<CellMeshes> cells)
    {
        foreach (var c in cells)
        {
            Unload(c.Near);
            Unload(c.Far);
            Unload(c.Distant);
        }
    }

    private static void Unload(List<MeshUpload.Bounded> list)
    {
        foreach (var b in list)
        {
            Raylib.UnloadMesh(b.Mesh);
        }
    }

    private void DropBatches()
    {
        foreach (var list in batches.Values)
        {
            Unload(list);
        }
        batches.Clear();
        Unload(casterBatches);
        casterBatches.Clear();
        castersChanged = true;
    }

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
        bodyBatches.Dispose();
        shader.Dispose();
    }
}
