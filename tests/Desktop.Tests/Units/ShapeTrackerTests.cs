/*
 * Drives a ShapeTracker through frames over a small real scene and checks which shapes it keeps in
 * merged meshes and which looks it reports for rebuilding. The constructor builds four parts in a
 * running scene, and Frame plays the renderer's role: begin, see each shown shape, end, then take
 * each reported look. Tests usually run one frame to settle the merges, change a shape, and run
 * another to read the effect. The last test checks the world matrix by itself, without a frame.
 */
using System.Numerics;
using Vireo.Desktop.Rendering;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Tests.Units;

/// <summary>Which shapes go into merged meshes, and when a merged mesh must be rebuilt.</summary>
public sealed class ShapeTrackerTests
{
    private readonly Runtime runtime;
    private readonly ShapeTracker tracker = new();
    private readonly List<ShapeVisual> shapes = new();

    public ShapeTrackerTests()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Lot", scene =>
        {
            // Parts stand at x = 0, 2, 4 and 6. The first three share one look and the fourth has
            // another, so a test can tell which merge was touched.
            for (var i = 0; i < 4; i++)
            {
                var o = scene.CreateRoot("Part" + i);
                o.LocalPosition = new Vector3(i * 2, 0, 0);
                shapes.Add(o.Add(new ShapeVisual { Material = i == 3 ? "asphalt" : "plain" }));
            }
        });
        runtime = new Runtime(catalogue);
        runtime.Start("Lot");
    }

    /// <summary>One frame of the renderer's bookkeeping: returns the looks rebuilt.</summary>
    private int[] Frame(SceneObject? body = null)
    {
        tracker.BeginFrame();
        foreach (var s in shapes)
        {
            if (s.Owner.IsShown)
            {
                tracker.See(s, s.Owner == body ? body : null);
            }
        }
        // Copied to an array because the keys are still needed after TakeStatic has been called
        // for each of them.
        var dirty = tracker.EndFrame().ToArray();
        foreach (var key in dirty)
        {
            tracker.TakeStatic(key);
        }
        // Sorted, so expected keys can be written in ascending order whatever order the tracker
        // reports them in.
        return dirty.OrderBy(k => k).ToArray();
    }

    /// <summary>
    /// Single throws unless the shape was seen exactly once in the last frame, so this can't be
    /// asked about a hidden shape.
    /// </summary>
    private ShapeTracker.Entry Entry(int i) => tracker.Seen.Single(e => e.Visual == shapes[i]);

    [Fact]
    public void StillShapesAreMergedOnce_AndNothingIsRebuiltWhileNothingChanges()
    {
        Assert.Equal(new[] { (int)TextureKind.None, (int)TextureKind.Asphalt }, Frame());
        Assert.All(tracker.Seen, e => Assert.True(e.InBatch));
        for (var i = 0; i < 5; i++)
        {
            Assert.Empty(Frame());
        }
    }

    [Fact]
    public void AShapeThatMoves_LeavesItsMerge_ForGood()
    {
        Frame();
        shapes[1].Owner.LocalPosition += Vector3.UnitX;
        // The look is rebuilt once to drop the part, which went from x = 2 to 3. The second move,
        // to 4, rebuilds nothing, since the part is no longer in a merge.
        Assert.Equal(new[] { (int)TextureKind.None }, Frame());
        Assert.False(Entry(1).InBatch);
        Assert.True(Entry(0).InBatch);
        Assert.Equal(new Vector3(3, 0, 0), Entry(1).World.Translation);

        shapes[1].Owner.LocalPosition += Vector3.UnitX;
        Assert.Empty(Frame());
        Assert.Equal(new Vector3(4, 0, 0), Entry(1).World.Translation);
    }

    [Theory]
    [InlineData("color")]
    [InlineData("size")]
    [InlineData("scale")]
    [InlineData("material")]
    public void AShapeThatChangesItsLook_IsRebuiltOutOfTheMerge(string change)
    {
        Frame();
        var s = shapes[0];
        switch (change)
        {
            case "color":
                s.Color = new Rgba(1, 2, 3);
                break;
            case "size":
                s.Size = new Vector3(2, 2, 2);
                break;
            case "scale":
                s.Owner.LocalScale = new Vector3(2, 1, 1);
                break;
            default:
                s.Material = "grass";
                break;
        }
        // Which looks are rebuilt is left open, so one assertion serves all four changes.
        Assert.NotEmpty(Frame());
        Assert.False(Entry(0).InBatch);
    }

    [Fact]
    public void HidingAShape_TakesItOutOfTheMerge_AndShowingItAgainDrawsItOnItsOwn()
    {
        Frame();
        shapes[2].Owner.SetActive(false);
        Assert.Equal(new[] { (int)TextureKind.None }, Frame());
        Assert.DoesNotContain(tracker.Seen, e => e.Visual == shapes[2]);

        shapes[2].Owner.SetActive(true);
        // Nothing is rebuilt on return because the shape stays out of the merge it left.
        Assert.Empty(Frame());
        Assert.False(Entry(2).InBatch);
    }

    [Fact]
    public void ShapesOnAMovingBody_AndSeeThroughShapes_AreNeverMerged()
    {
        // Set before the first frame, so the tracker meets the shape already see-through, with an
        // alpha of 100.
        shapes[3].Color = new Rgba(255, 255, 255, 100);
        Frame(body: shapes[0].Owner);
        Assert.False(Entry(0).InBatch);
        Assert.Same(shapes[0].Owner, Entry(0).Body);
        Assert.False(Entry(3).InBatch);
        Assert.True(Entry(3).Transparent);
        Assert.True(Entry(1).InBatch);
    }

    [Fact]
    public void ShapesOfAnEndedScene_AreForgotten()
    {
        Frame();
        Assert.Equal(4, tracker.Count);
        Runtime.Destroy(shapes[0].Owner);
        // The count is read after another frame, in which the destroyed part is no longer shown to
        // the tracker.
        Frame();
        Assert.Equal(3, tracker.Count);
    }

    [Fact]
    public void WorldMatrix_ScalesRotatesAndPlacesTheUnitShape()
    {
        var o = shapes[0].Owner;
        o.SetPose(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.PI / 2));
        shapes[0].Size = new Vector3(2, 1, 4);
        shapes[0].Offset = new Vector3(0, 0, 1);
        // Traced for the point below: 0.5 times the Z size 4 is 2, plus the offset 1 makes 3 along
        // Z. The turn makes that 3 along X, and the position (1, 2, 3) brings it to (4, 2, 3).
        // Scaling has to come before the turn, or the X size of 2 would be applied instead.
        var m = ShapeTracker.WorldMatrix(shapes[0], Vector3.One);
        // The unit shape's +Z face centre: 2 m ahead of the offset, turned 90° left (+Z becomes +X).
        var p = Vector3.Transform(new Vector3(0, 0, 0.5f), m);
        Assert.Equal(4f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }
}
