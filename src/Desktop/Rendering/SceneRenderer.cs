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
    private readonly Dictionary<int, List<Mesh>> batches = new();
    private readonly ShapeTracker tracker = new();
    private readonly List<CameraView> cameras = new();
    private readonly List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix, float Distance)> seeThrough = new();
    private readonly List<(ShapeTracker.Entry Entry, Matrix4x4 Matrix)> opaque = new();
    private ShadowMap? shadowMap;
    private readonly Dictionary<SceneObject, Matrix4x4> bodyDelta = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Body, Matrix4x4 Current, Matrix4x4 Drawn)> casters = new();
    private readonly Dictionary<SceneObject, Footprint> footprints = new(ReferenceEqualityComparer.Instance);
    private readonly Random shakeRandom = new(7);
    private SceneLighting? lighting;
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

    /// <summary>Draw calls of the last frame (merged meshes plus single shapes).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The camera that rendered the last frame, or null when the scene shows none.</summary>
    public CameraView? Camera { get; private set; }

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
            tracker.Clear();
            footprints.Clear();
        }
        Collect(runtime);
        foreach (var key in tracker.EndFrame())
        {
            Rebuild(key);
        }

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
        seeThrough.Clear();
        opaque.Clear();
        foreach (var e in tracker.Seen)
        {
            if (e.InBatch || e.Visual.Color.A == 0)
            {
                continue;
            }
            var matrix = e.Body != null && bodyDelta.TryGetValue(e.Body, out var delta) ? e.World * delta : e.World;
            if (e.Transparent)
            {
                seeThrough.Add((e, matrix, Vector3.DistanceSquared(matrix.Translation, eye)));
                continue;
            }
            opaque.Add((e, matrix));
        }
        var shadowMap = DrawShadowMap(eye, forward, sunDir);

        var cam = new Camera3D(eye, eye + forward, up, Camera.FieldOfView, CameraProjection.Perspective);
        var horizon = DrawSky(cam, forward, sunDir, sky, lighting != null, width, height);
        Rlgl.SetClipPlanes(Math.Max(0.01, Camera.Near), Math.Max(Camera.Near + 1, Camera.Far));
        Raylib.BeginMode3D(cam);

        var fog = light.Fog ? 1.6f / Math.Max(50f, Camera.Far) : 0f;
        shader.SetScene(sunDir, ToVector(light.SunColor), ToVector(light.Ambient), horizon, eye, fog);
        shader.SetShadow(shadowMap);

        shader.SetPart(0, 0, false, Vector3.One);
        foreach (var (key, meshes) in batches)
        {
            var material = materials[(TextureKind)key];
            SetTint(material, Rgba.White);
            foreach (var mesh in meshes)
            {
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                DrawCalls++;
            }
        }

        foreach (var (e, matrix) in opaque)
        {
            DrawSingle(e, matrix);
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
        shadowMap.Begin();
        foreach (var meshes in batches.Values)
        {
            foreach (var mesh in meshes)
            {
                shadowMap.Cast(mesh, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
        foreach (var (e, matrix) in opaque)
        {
            if (e.Visual.Emissive || e.Look.Glows)
            {
                continue;
            }
            shadowMap.Cast(MeshFor(e.Visual), matrix);
            DrawCalls++;
        }
        shadowMap.End();
        return shadowMap;
    }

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
        Raylib.DrawMesh(MeshFor(v), material, Matrix4x4.Transpose(matrix));
        DrawCalls++;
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

    private void Rebuild(int key)
    {
        if (batches.Remove(key, out var old))
        {
            foreach (var m in old)
            {
                Raylib.UnloadMesh(m);
            }
        }
        var entries = tracker.TakeStatic(key);
        if (entries.Count == 0)
        {
            return;
        }
        var builder = new MeshUpload.Builder();
        foreach (var e in entries)
        {
            var v = e.Visual;
            var geometry = ShapeGeometry.For(v.Shape, v.Size);
            var glow = v.Emissive || e.Look.Glows ? 1f : 0f;
            builder.Add(geometry, e.World, v.Color, glow, e.Look.Shine, v.TextureScale / e.Look.TileMetres);
        }
        batches[key] = builder.Finish();
    }

    private void DropBatches()
    {
        foreach (var list in batches.Values)
        {
            foreach (var m in list)
            {
                Raylib.UnloadMesh(m);
            }
        }
        batches.Clear();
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
        shader.Dispose();
    }
}
