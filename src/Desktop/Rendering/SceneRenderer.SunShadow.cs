using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

// The sun's shadow map of each frame: which parts it draws, and when it keeps what it drew.
internal sealed partial class SceneRenderer
{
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
}
