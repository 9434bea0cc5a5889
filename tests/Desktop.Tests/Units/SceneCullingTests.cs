/*
 * Checks the decisions SceneRenderer makes from bounding boxes alone: whether a box lies outside a
 * view or the sun's map, whether it casts a shadow, when it is drawn and which detail of a cell is
 * used. The boxes are placed by hand around a known eye, so no window is needed. The remaining
 * tests cover ShapeGeometry, which supplies the full, merged and far shapes those meshes are built
 * from, and they compare vertex counts, extents and object identity.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Desktop.Rendering;
using Vine = Vireo.Engine.Visuals;

namespace Vireo.Desktop.Tests.Units;

/// <summary>Which merged meshes a frame draws: those in view, and into the sun's map those over its square.</summary>
public sealed class SceneCullingTests
{
    private static readonly Vector3 Eye = new(10, 2, -5);

    /// <summary>
    /// Vectors are rows here, so the view comes before the projection. This projection gives depths
    /// from 0 to 1, which is why the tests using it pass glDepth: false.
    /// </summary>
    private static Matrix4x4 View(Vector3 forward) =>
        Matrix4x4.CreateLookAt(Eye, Eye + forward, MathUtil.Up)
        * Matrix4x4.CreatePerspectiveFieldOfView(55f * MathF.PI / 180f, 16f / 9f, 0.1f, 400f);

    private static (Vector3, Vector3) Box(Vector3 centre, Vector3 half) => (centre - half, centre + half);

    [Fact]
    public void WhatIsInViewIsKept_EvenABoxTheEyeStandsIn_AndWhatIsBehindOrBeyondIsNot()
    {
        var m = View(Vector3.UnitZ);
        // At depth d the view reaches about 0.93 × d to each side. The second box spans depths 5
        // to 15 and its inner edge is 9 off the axis: outside at depth 5 (4.6) but inside at depth
        // 15 (13.9), so testing its centre alone would lose it.
        var kept = new[]
        {
            Box(Eye + new Vector3(0, -1, 8), new Vector3(1)),
            // Only a corner pokes into the view: still drawn.
            Box(Eye + new Vector3(-14, 0, 10), new Vector3(5)),
            // The floor round the eye, most of it out of view.
            Box(new Vector3(0, -0.1f, 0), new Vector3(100, 0.1f, 100)),
        };
        foreach (var (min, max) in kept)
        {
            Assert.False(SceneRenderer.Outside(m, min, max, glDepth: false), $"{min}..{max}");
        }
        // One box for each way out: behind the eye, off to the side (58 at the nearest, where the
        // view reaches 11), past the far plane at 400, and above (78, where the view reaches about
        // 6).
        var culled = new[]
        {
            Box(Eye + new Vector3(0, 0, -8), new Vector3(1)),
            Box(Eye + new Vector3(-60, 0, 10), new Vector3(2)),
            Box(Eye + new Vector3(0, 0, 500), new Vector3(2)),
            Box(Eye + new Vector3(0, 80, 10), new Vector3(2)),
        };
        foreach (var (min, max) in culled)
        {
            Assert.True(SceneRenderer.Outside(m, min, max, glDepth: false), $"{min}..{max}");
        }
    }

    [Fact]
    public void TheShadowPassKeepsWhatStandsOverTheMapsSquare_AndDropsWhatIsFarOff()
    {
        // The direction the light travels, so it points down; the way to the sun is its negative.
        var sun = new Vector3(-0.8f, -0.75f, -0.5f);
        var forward = Vector3.Normalize(new Vector3(0, -0.3f, 1));
        var m = ShadowMap.FitTo(Eye, forward, sun, ShadowMap.DefaultRadius, ShadowMap.DefaultSize);
        // A parked car just ahead and a tall tree whose top shades the square from outside it.
        Assert.False(SceneRenderer.Outside(m, new Vector3(8, 0, 5), new Vector3(10, 1.5f, 9), glDepth: true));
        var towardsSun = -Vector3.Normalize(sun);
        // The tree stands about 23.5 m from a point 13 m ahead of the eye, on the sun's side.
        // Light falling 0.75 for every 0.94 across stretches its 30 m height into a shadow of
        // about 38 m, which reaches that point and beyond, so judging the tree by its foot would
        // drop a visible shadow.
        var tree = new Vector3(Eye.X, 0, Eye.Z + 13) + new Vector3(towardsSun.X, 0, towardsSun.Z) * 30;
        Assert.False(SceneRenderer.Outside(m, tree - new Vector3(1.5f, 0, 1.5f), tree + new Vector3(1.5f, 30, 1.5f), glDepth: true));
        Assert.True(SceneRenderer.Outside(m, new Vector3(120, 0, 120), new Vector3(124, 6, 124), glDepth: true));
        Assert.True(SceneRenderer.Outside(m, new Vector3(-90, 0, -60), new Vector3(-86, 6, -56), glDepth: true));
    }

    [Fact]
    public void PaintedLinesAndThePavingOnTheGroundCastNothing_WhatStandsUpAndRaisedDecksDo()
    {
        // Thickness alone cannot decide: the paving and the raised deck are both 0.3 thick, yet
        // only the deck casts. What counts is how far the top stands above the ground, with the
        // line between the paint's 0.022 and the kerb's 0.12.
        Assert.False(SceneRenderer.Casts(new Vector3(0, 0.012f, 0), new Vector3(0.15f, 0.022f, 5)));
        Assert.False(SceneRenderer.Casts(new Vector3(-30, -0.3f, -30), new Vector3(30, 0, 30)));
        Assert.True(SceneRenderer.Casts(new Vector3(0, 0, 0), new Vector3(0.3f, 0.12f, 20)));
        Assert.True(SceneRenderer.Casts(new Vector3(-20, 3.2f, -20), new Vector3(20, 3.5f, 20)));
        Assert.True(SceneRenderer.Casts(new Vector3(1, 0, 1), new Vector3(3, 1.5f, 5)));
    }

    [Fact]
    public void FlatPavingIsDrawnAfterWhatStandsOnIt_AndNearBeforeFar()
    {
        // A lower DrawOrder is drawn earlier. The eye is only 2 above the floor but 40 from the
        // far box, so distance alone would put the floor first; flat paving needs a rank behind
        // everything that stands.
        var eye = new Vector3(0, 2, 0);
        var floor = new MeshUpload.Bounded(default, new Vector3(-50, -0.2f, -50), new Vector3(50, 0, 50));
        var near = new MeshUpload.Bounded(default, new Vector3(-1, 0, 3), new Vector3(1, 1, 5));
        var far = new MeshUpload.Bounded(default, new Vector3(-1, 0, 40), new Vector3(1, 6, 44));
        // The lot's half-metre slab of asphalt, and the grass round it a little lower.
        var slab = new MeshUpload.Bounded(default, new Vector3(-22, -0.5f, -36), new Vector3(22, 0, 36));
        var grass = new MeshUpload.Bounded(default, new Vector3(-80, -0.55f, -90), new Vector3(80, -0.05f, 90));
        var kerb = new MeshUpload.Bounded(default, new Vector3(22, 0, -36), new Vector3(22.3f, 0.15f, 36));
        Assert.True(SceneRenderer.DrawOrder(near, eye) < SceneRenderer.DrawOrder(far, eye));
        Assert.True(SceneRenderer.DrawOrder(far, eye) < SceneRenderer.DrawOrder(floor, eye));
        Assert.True(SceneRenderer.DrawOrder(far, eye) < SceneRenderer.DrawOrder(slab, eye));
        Assert.True(SceneRenderer.DrawOrder(slab, eye) < SceneRenderer.DrawOrder(grass, eye));
        Assert.True(SceneRenderer.DrawOrder(kerb, eye) < SceneRenderer.DrawOrder(slab, eye));
        // A car park's deck one floor up is paving too, before the ground floor under it.
        var deck = new MeshUpload.Bounded(default, new Vector3(-20, 3.2f, -20), new Vector3(20, 3.5f, 20));
        // The deck's underside is 1.2 above the eye, nearer than anything else here, and still it
        // waits for the far box 40 away.
        Assert.True(SceneRenderer.DrawOrder(deck, eye) < SceneRenderer.DrawOrder(slab, eye));
        Assert.True(SceneRenderer.DrawOrder(far, eye) < SceneRenderer.DrawOrder(deck, eye));
    }

    [Fact]
    public void SmallMergedWheelsAndPolesHaveHalfTheSegments_LargeRoundShapesAndBoxesKeepTheirs()
    {
        var wheel = ShapeGeometry.ForMerged(Vine.ShapeKind.Cylinder, new Vector3(0.6f, 0.22f, 0.6f));
        var full = ShapeGeometry.For(Vine.ShapeKind.Cylinder, new Vector3(0.6f, 0.22f, 0.6f));
        // The limit is 0.6 and not a half, which leaves room for vertices that do not go down with
        // the segment count.
        Assert.True(wheel.VertexCount < full.VertexCount * 0.6f, $"{wheel.VertexCount} of {full.VertexCount}");
        // Still a closed cylinder of unit size: the same extents as the full one.
        Assert.Equal(full.Positions.Max(p => p.Y), wheel.Positions.Max(p => p.Y));
        // Fewer segments must still leave a vertex on the X axis, or the wheel would come out
        // narrower than the full one.
        Assert.Equal(full.Positions.Max(p => p.X), wheel.Positions.Max(p => p.X), 3);
        // Same, not just equal: where nothing is to be saved, ForMerged hands back the very shape
        // that For keeps.
        Assert.Same(ShapeGeometry.For(Vine.ShapeKind.Cone, Vector3.One * 3.4f), ShapeGeometry.ForMerged(Vine.ShapeKind.Cone, Vector3.One * 3.4f));
        Assert.Same(ShapeGeometry.For(Vine.ShapeKind.Box, Vector3.One * 0.2f), ShapeGeometry.ForMerged(Vine.ShapeKind.Box, Vector3.One * 0.2f));
    }

    [Fact]
    public void ShapesBuiltAtTheirSize_AreKeptBySize_SoARebuildTakesThemWithoutAllocating()
    {
        var body = new Vector3(1.8f, 0.71f, 4.3f);
        var bumper = new Vector3(1.9f, 0.31f, 0.25f);
        var pillar = new Vector3(0.5f, 2.4f, 0.5f);
        // These first calls may build and store the shapes, so they have to run before the
        // allocation count is taken.
        var near = ShapeGeometry.For(Vine.ShapeKind.Bevel, body);
        var far = ShapeGeometry.ForFar(Vine.ShapeKind.Bevel, body)!;
        var capsule = ShapeGeometry.For(Vine.ShapeKind.Capsule, pillar);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only, so tests running beside this one do not disturb it.
        // The results go into a value tuple, which needs no heap memory, and the identity checks
        // wait until the count has been read.
        var again = (ShapeGeometry.For(Vine.ShapeKind.Bevel, body), ShapeGeometry.ForMerged(Vine.ShapeKind.Bevel, body), ShapeGeometry.ForFar(Vine.ShapeKind.Bevel, body), ShapeGeometry.For(Vine.ShapeKind.Capsule, pillar));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(near, again.Item1);
        Assert.Same(near, again.Item2);
        Assert.Same(far, again.Item3);
        Assert.Same(capsule, again.Item4);
        // Kept by kind and size: the bevelled body, its plain far box and another size are three shapes, each of its own extents.
        var other = ShapeGeometry.For(Vine.ShapeKind.Bevel, bumper);
        Assert.NotSame(near, far);
        Assert.NotSame(near, other);
        // Bevels are built at their real size around the centre, so the body's 1.8 width must
        // reach 0.9. Were they kept by kind alone, the bumper would come back with the body's
        // extents.
        foreach (var (g, size) in new[] { (near, body), (far, body), (other, bumper) })
        {
            Assert.Equal(size.X / 2, g.Positions.Max(p => p.X), 4);
            Assert.Equal(size.Y / 2, g.Positions.Max(p => p.Y), 4);
            Assert.Equal(-size.Z / 2, g.Positions.Min(p => p.Z), 4);
        }
        // The rounded ends count towards the height: a pillar of 2.4 tops out at 1.2, not at 1.2
        // plus a radius.
        Assert.Equal(pillar.Y / 2, capsule.Positions.Max(p => p.Y), 4);
        Assert.Equal(pillar.X / 2, capsule.Positions.Max(p => p.X), 3);
    }

    [Fact]
    public void FarCellsAndTheSunsMapGetPlainerShapes_OfTheSameExtents_WithoutThePartsTooSmallToSee()
    {
        var body = new Vector3(1.8f, 0.7f, 4.3f);
        var near = ShapeGeometry.ForMerged(Vine.ShapeKind.Bevel, body);
        // ForFar returns null for a part to be left out, so a caller has to check; a body this
        // large is kept.
        var far = ShapeGeometry.ForFar(Vine.ShapeKind.Bevel, body)!;
        Assert.True(far.VertexCount * 3 < near.VertexCount, $"{far.VertexCount} of {near.VertexCount}");
        Assert.Equal(near.Positions.Max(p => p.X), far.Positions.Max(p => p.X), 3);
        Assert.Equal(near.Positions.Min(p => p.Z), far.Positions.Min(p => p.Z), 3);
        var wheel = new Vector3(0.68f, 0.22f, 0.68f);
        Assert.True(ShapeGeometry.ForFar(Vine.ShapeKind.Cylinder, wheel)!.VertexCount < ShapeGeometry.ForMerged(Vine.ShapeKind.Cylinder, wheel).VertexCount);
        var crown = new Vector3(3.4f, 3.2f, 3.4f);
        Assert.True(ShapeGeometry.ForFar(Vine.ShapeKind.Cone, crown)!.VertexCount < ShapeGeometry.ForMerged(Vine.ShapeKind.Cone, crown).VertexCount);
        // A mirror and a hub cap are left out; a lamp post, thin but tall, stays.
        Assert.Null(ShapeGeometry.ForFar(Vine.ShapeKind.Bevel, new Vector3(0.14f, 0.1f, 0.06f)));
        // The longest side tells these parts apart: 0.14 and 0.25 go, while 6 stays although the
        // post is as thin as the mirror.
        Assert.Null(ShapeGeometry.ForFar(Vine.ShapeKind.Box, new Vector3(0.02f, 0.25f, 0.25f)));
        Assert.NotNull(ShapeGeometry.ForFar(Vine.ShapeKind.Cylinder, new Vector3(0.14f, 6f, 0.14f)));

        // Beyond the distant mark a car's lamps and grille go too; its body and wheels stay.
        Assert.Null(ShapeGeometry.ForFar(Vine.ShapeKind.Box, new Vector3(0.36f, 0.1f, 0.04f), ShapeGeometry.DistantSmallest));
        // The same lamp, 0.36 at its longest, passes the default limit and fails DistantSmallest;
        // the wheel at 0.68 passes both.
        Assert.NotNull(ShapeGeometry.ForFar(Vine.ShapeKind.Box, new Vector3(0.36f, 0.1f, 0.04f)));
        Assert.NotNull(ShapeGeometry.ForFar(Vine.ShapeKind.Cylinder, wheel, ShapeGeometry.DistantSmallest));
        Assert.NotNull(ShapeGeometry.ForFar(Vine.ShapeKind.Bevel, body, ShapeGeometry.DistantSmallest));

        // Three separate mesh sets, so the identity checks can tell which one was picked. The eyes
        // below lie within the box in x and y, which makes their distance to it simply -z. It has
        // to be measured to the box's nearest face: from the centre, 8 further in, an eye at
        // FarDistance - 1 would already get the far set.
        var cell = new SceneRenderer.CellMeshes(new(), new(), new(), new Vector3(0, 0, 0), new Vector3(16, 3, 16));
        Assert.Same(cell.Near, cell.Seen(new Vector3(8, 2, -10)));
        Assert.Same(cell.Near, cell.Seen(new Vector3(8, 2, -SceneRenderer.FarDistance + 1)));
        Assert.Same(cell.Far, cell.Seen(new Vector3(8, 2, -SceneRenderer.FarDistance - 1)));
        Assert.Same(cell.Distant, cell.Seen(new Vector3(8, 2, -SceneRenderer.DistantDistance - 1)));
    }
}
