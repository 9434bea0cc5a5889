using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

// The walk over the shown objects: the shapes, cameras and light a frame draws with, and where moving bodies stand.
internal sealed partial class SceneRenderer
{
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

    private void Collect(Runtime runtime)
    {
        tracker.BeginFrame();
        cameras.Clear();
        bodyDelta.Clear();
        bodyInverse.Clear();
        casters.Clear();
        lighting = null;
        // The live scenes (the current one, then the kept one), walked by index: nothing allocated.
        if (runtime.Scenes.Current is { } current)
        {
            WalkRoots(current, runtime.Time.PhysicsBlend);
        }
        WalkRoots(runtime.Persistent, runtime.Time.PhysicsBlend);
    }

    private void WalkRoots(Scene scene, float blend)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], null, blend);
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
}
