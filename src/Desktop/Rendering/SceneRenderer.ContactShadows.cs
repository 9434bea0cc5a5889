using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

// The soft dark patch under each moving body: one ray down and one quad a body.
internal sealed partial class SceneRenderer
{
    /// <summary>Where a body's shapes reach, in its own frame: the centre and half size of their outline seen from above, and their lowest point (m).</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Half, float Bottom);

    private const float ShadowReach = 3f;

    /// <summary>The body whose contact shadow is being placed: the ray down passes through its own parts.</summary>
    private RigidBody? shadowBody;

    private Func<Collider, bool>? notShadowBody;

    /// <summary>The shape the patches are drawn with (a unit plane).</summary>
    private static readonly ShapeVisual ContactPatch = new() { Shape = ShapeKind.Plane };

    private void DrawShadows(PhysicsWorld world)
    {
        var material = materials[TextureKind.Shadow];
        var mesh = MeshFor(ContactPatch);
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
            shadowBody = body;
            if (!world.RayCast(origin, -MathUtil.Up, ShadowReach + 0.3f, out var hit, notShadowBody ??= c => c.AttachedBody == null || c.AttachedBody != shadowBody))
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
        shadowBody = null;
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
}
