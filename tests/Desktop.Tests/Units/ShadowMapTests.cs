/*
 * Checks the matrix that ShadowMap.FitTo builds around a camera, and the rule by which
 * SceneRenderer.SameCasters lets an earlier drawing be kept. The fitting tests build a matrix from
 * eye, view direction and sun, push world points through Clip and judge where they land, so they
 * need neither a window nor a drawn picture. One checks coverage, and two check that the map moves
 * only in whole steps as the eye moves. The last compares two hand-made lists of casters.
 */
using System.Numerics;
using Vireo.Desktop.Rendering;
using Vine = Vireo.Engine.Visuals;

namespace Vireo.Desktop.Tests.Units;

public sealed class ShadowMapTests
{
    private static readonly Vector3 Sun = new(-0.8f, -0.75f, -0.5f);

    /// <summary>
    /// Takes a world point to clip space, dividing by W, so a point lies inside the map when X, Y
    /// and Z are all between -1 and 1.
    /// </summary>
    private static Vector3 Clip(Matrix4x4 m, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(200f, 35f)]
    public void TheMapCoversTheJeepAheadOfTheCamera_AndWhatIsBehindTheEye(float yawDegrees, float eyeHeight)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        var forward = Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.3f, MathF.Cos(yaw)));
        // With an extra height of 35 the eye is 37.5 m up while the sampled points stay 0 to 6 m
        // high, so the map must still reach the ground far below.
        var eye = new Vector3(40, 2.5f + eyeHeight, -12);
        var m = ShadowMap.FitTo(eye, forward, Sun, ShadowMap.DefaultRadius, ShadowMap.DefaultSize);
        // Dropping the downward tilt makes the distances below metres along the ground, not along
        // the sloping view.
        var flat = Vector3.Normalize(forward with { Y = 0 });
        foreach (var ahead in new[] { -4f, 0f, 7f, 20f })
        {
            foreach (var height in new[] { 0f, 2f, 6f })
            {
                var p = new Vector3(eye.X, height, eye.Z) + flat * ahead;
                var c = Clip(m, p);
                Assert.True(MathF.Abs(c.X) < 1 && MathF.Abs(c.Y) < 1 && MathF.Abs(c.Z) < 1, $"{ahead} m ahead, {height} m up: {c}");
            }
        }
        // Far beyond the map's reach, nothing is shaded.
        var far = Clip(m, new Vector3(eye.X, 0, eye.Z) + flat * 80);
        Assert.True(MathF.Abs(far.X) > 1 || MathF.Abs(far.Y) > 1);
    }

    [Fact]
    public void AMovingCameraMovesTheMapByWholeTexels_SoShadowEdgesStayPut()
    {
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.3f, 1));
        // Clip space runs from -1 to 1, two units across the map, hence 2 divided by the size.
        var texel = 2f / ShadowMap.DefaultSize; // in clip units
        var point = new Vector3(3.3f, 0.4f, 9.1f);
        var first = Clip(ShadowMap.FitTo(new Vector3(0, 2.5f, 0), forward, Sun, ShadowMap.DefaultRadius, ShadowMap.DefaultSize), point);
        for (var step = 1; step <= 20; step++)
        {
            var eye = new Vector3(step * 0.037f, 2.5f, step * 0.051f);
            var c = Clip(ShadowMap.FitTo(eye, forward, Sun, ShadowMap.DefaultRadius, ShadowMap.DefaultSize), point);
            // The point stands still, so any shift comes from the map alone; in texels it must be
            // a whole number, to two decimals.
            var shift = (c - first) / texel;
            Assert.Equal(MathF.Round(shift.X), shift.X, 2);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
        }
    }

    [Fact]
    public void TheGamesMapMovesInWholeSteps_SoTheStillPartsPictureIsKeptWhileTheEyeMovesLittle()
    {
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.3f, 1));
        // One step is StillStepTexels texels wide, so shifts are measured in that coarser unit
        // here.
        var step = 2f / ShadowMap.DefaultSize * ShadowMap.StillStepTexels; // in clip units
        Matrix4x4 Fit(Vector3 eye) => ShadowMap.FitTo(eye, forward, Sun, ShadowMap.DefaultRadius, ShadowMap.DefaultSize, ShadowMap.StillStepTexels);
        var point = new Vector3(3.3f, 0.4f, 9.1f);
        var start = Fit(new Vector3(0, 2.5f, 0));
        var first = Clip(start, point);
        var moves = 0;
        var last = start;
        for (var k = 1; k <= 40; k++)
        {
            var m = Fit(new Vector3(k * 0.037f, 2.5f, k * 0.051f));
            // Matrices are compared exactly and with the previous one, so this counts changes
            // between neighbouring positions, not distinct matrices.
            moves += m == last ? 0 : 1;
            last = m;
            var shift = (Clip(m, point) - first) / step;
            Assert.Equal(MathF.Round(shift.X), shift.X, 2);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
        }
        // Two and a half metres of driving in forty small moves: the square moves a few times, not forty.
        Assert.InRange(moves, 0, 4);
        // A car park's next floor up shifts the depth range, not the square's texel grid.
        var upstairs = Clip(Fit(new Vector3(0, 5.5f, 0)), point);
        var up = (upstairs - first) / step;
        Assert.Equal(MathF.Round(up.X), up.X, 2);
        Assert.Equal(MathF.Round(up.Y), up.Y, 2);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0005f, true)]
    [InlineData(0.002f, false)]
    [InlineData(0.05f, false)]
    public void TheMapsMovingPartsAreDrawnAgainOnlyWhenAPartMovedMoreThanAMillimetre(float moved, bool kept)
    {
        var wheel = new Rendering.ShapeTracker.Entry(new Vine.ShapeVisual { Shape = Vine.ShapeKind.Cylinder });
        var body = new Rendering.ShapeTracker.Entry(new Vine.ShapeVisual());
        // This far from the origin, neighbouring floats near 905 are about 0.00006 apart, so a
        // shift of 0.0005 still changes the matrix and the kept case is a real test.
        var at = Matrix4x4.CreateTranslation(905, 0.6f, 562);
        var drawn = new List<(Rendering.ShapeTracker.Entry, Matrix4x4, Vector3, Vector3, Vector3, Raylib_cs.Mesh?)> { (body, at, Vector3.One, default, default, null), (wheel, at, Vector3.One, default, default, null) };
        var now = new List<(Rendering.ShapeTracker.Entry, Matrix4x4, Vector3, Vector3, Vector3, Raylib_cs.Mesh?)> { (body, at * Matrix4x4.CreateTranslation(moved, 0, 0), Vector3.One, default, default, null), (wheel, at, Vector3.One, default, default, null) };
        Assert.Equal(kept, SceneRenderer.SameCasters(now, drawn));
        // A part more or fewer, another part, or a part that changed its size: drawn again.
        Assert.False(SceneRenderer.SameCasters(now.Take(1).ToList(), drawn));
        // Both parts share one place and size, so only their order differs: the lists are compared
        // pair by pair.
        Assert.False(SceneRenderer.SameCasters(new() { (wheel, at, Vector3.One, default, default, null), (body, at, Vector3.One, default, default, null) }, drawn));
        Assert.False(SceneRenderer.SameCasters(new() { (body, at, Vector3.One, default, default, null), (wheel, at, new Vector3(1, 2, 1), default, default, null) }, drawn));
    }
}
