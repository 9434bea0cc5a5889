using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

// The 3D view's shapes: sorted into what is drawn and in which order, then drawn.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Sorts the frame's shapes: a moving body's parts that keep still on it into its merged
    /// meshes; of the others, the see-through ones in view (drawn last), and the opaque ones in
    /// view or big enough to cast a shadow (the sun's map may see what the view does not).
    /// </summary>
    private void SortShapes(in FrameView view)
    {
        seeThrough.Clear();
        opaque.Clear();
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
            var inView = !Outside(view.ViewProjection, min, max, glDepth: false);
            if (e.Transparent)
            {
                if (inView)
                {
                    seeThrough.Add((e, matrix, Vector3.DistanceSquared(matrix.Translation, view.Eye)));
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
    }

    /// <summary>The sky, then the lit 3D view over it.</summary>
    private void DrawView(Runtime runtime, in FrameView view, ShadowMap? shadowMap, int width, int height)
    {
        var camera = Camera!;
        var cam = new Camera3D(view.Eye, view.Eye + view.Forward, view.Up, camera.FieldOfView, CameraProjection.Perspective);
        var horizon = DrawSky(cam, view.Forward, view.SunDirection, camera.Sky, lighting != null, width, height);
        Rlgl.SetClipPlanes(Math.Max(0.01, camera.Near), Math.Max(camera.Near + 1, camera.Far));
        Raylib.BeginMode3D(cam);

        var light = view.Light;
        var fog = light.Fog ? 1.6f / Math.Max(50f, camera.Far) : 0f;
        shader.SetScene(view.SunDirection, ToVector(light.SunColor), ToVector(light.Ambient), horizon, view.Eye, fog);
        shader.SetShadow(shadowMap);
        farShader.SetScene(view.SunDirection, ToVector(light.SunColor), ToVector(light.Ambient), horizon, view.Eye, fog);
        farShader.SetShadow(shadowMap);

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
        DrawBodies();
        DrawCells(view);
        DrawSeeThrough(runtime);
        Raylib.EndMode3D();
    }

    /// <summary>Each moving body's merged meshes, at its drawn pose.</summary>
    private void DrawBodies()
    {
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
    }

    /// <summary>
    /// The merged meshes of the cells in view, at the detail their distance asks for, in
    /// <see cref="DrawOrder"/>; the far and distant sets lit per vertex (their pixels are most of
    /// a wide view's, and the per-pixel light was most of their cost on software GL).
    /// </summary>
    private void DrawCells(in FrameView view)
    {
        var eye = view.Eye;
        inView.Clear();
        foreach (var (key, cells) in batches)
        {
            foreach (var cell in cells)
            {
                if (Outside(view.ViewProjection, cell.Min, cell.Max, glDepth: false))
                {
                    continue;
                }
                var set = cell.Seen(eye);
                var far = !ReferenceEquals(set, cell.Near);
                foreach (var b in set)
                {
                    if (!Outside(view.ViewProjection, b.Min, b.Max, glDepth: false))
                    {
                        inView.Add((key, b.Mesh, DrawOrder(b, eye), far));
                    }
                }
            }
        }
        inView.Sort((a, b) => a.Order.CompareTo(b.Order));
        var lastKey = -1;
        var lastFar = false;
        foreach (var (key, mesh, _, far) in inView)
        {
            var material = far ? farMaterials[(TextureKind)key] : materials[(TextureKind)key];
            if (key != lastKey || far != lastFar)
            {
                SetTint(material, Rgba.White);
                lastKey = key;
                lastFar = far;
            }
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawCalls++;
            MergedDraws++;
            MainVertices += mesh.VertexCount;
        }
    }

    /// <summary>The bodies' contact shadows and the see-through shapes far to near, over the opaque view without writing depth.</summary>
    private void DrawSeeThrough(Runtime runtime)
    {
        var shadows = casters.Count > 0 ? PhysicsWorld.For(runtime) : null;
        if (seeThrough.Count == 0 && shadows == null)
        {
            return;
        }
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
                c = MeshUpload.Single(ShapeGeometry.For(v.Shape, size), singleBuilder);
                sizedMeshes[(v.Shape, size)] = c;
            }
            return c;
        }
        if (!unitMeshes.TryGetValue(v.Shape, out var mesh))
        {
            mesh = MeshUpload.Single(ShapeGeometry.For(v.Shape, Vector3.One), singleBuilder);
            unitMeshes[v.Shape] = mesh;
        }
        return mesh;
    }
}
