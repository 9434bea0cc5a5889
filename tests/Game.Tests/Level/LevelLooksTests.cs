/*
 * Checks the look of a built level through the scene objects it leaves, without drawing anything.
 * One test walks the "Surroundings" subtree of a layout and compares the centre of each shape with
 * the paved area and the start taken from the layout's LevelInfo. The other reads the bevelled
 * shapes and colours of the parked cars in one parking lot. Both start a fresh game through
 * LevelFixture.Play and then only read from it.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

public sealed class LevelLooksTests
{
    [Theory]
    [InlineData(ModeTable.GroundButton, 2)]
    [InlineData(ModeTable.ParkingLotButton, 10)]
    [InlineData(ModeTable.MultiStoryButton, 11)]
    [InlineData(ModeTable.MultiStoryButton, 1)]
    public void TheSurroundingsStandOffThePaving_AndNothingInThemCollides(string modeButton, int level)
    {
        var game = LevelFixture.Play(modeButton, level);
        var mode = ModeTable.ByButtonName(modeButton)!.Mode;
        var layout = game.Get(LevelNames.Layout(mode, level));
        var info = layout.Get<LevelInfo>()!;
        var (centre, half) = info.Extent();
        var surroundings = layout.Find("Surroundings")!;
        Assert.True(surroundings.IsShown);
        var objects = surroundings.SelfAndDescendants().ToList();
        // Scenery must stay purely visual: a collider or rigid body on any descendant would let
        // the jeep hit it.
        Assert.DoesNotContain(objects, o => o.Components.Any(c => c is Collider or RigidBody));
        var shapes = objects.SelectMany(o => o.GetAll<ShapeVisual>().Select(v => (o, v))).ToList();
        // The minimum keeps the loop below from passing on an empty or nearly empty set.
        Assert.True(shapes.Count > 40, $"{shapes.Count} shapes round the level");
        foreach (var (o, v) in shapes)
        {
            // The shape's centre in the level data's frame (the surroundings stand at its origin).
            var p = System.Numerics.Vector3.Transform(v.Offset, o.LocalRotation) + o.LocalPosition - centre;
            // A centre counts as inside only when both axes are within the half extents, where
            // half.Y is measured along Z. The 0.01 m margin lets a shape centred on the edge pass.
            var inside = MathF.Abs(p.X) < half.X - 0.01f && MathF.Abs(p.Z) < half.Y - 0.01f;
            Assert.False(inside, $"a {v.Shape} of the surroundings stands on the paving at {p}");
            // Nothing tall near the start, where the follow camera looks from behind the jeep.
            var fromStart = p + centre - info.Layout.Start.Position;
            if (v.Size.Y > 1f)
            {
                // Distance is taken on the ground plane, so a raised shape gains nothing from its
                // height.
                Assert.True(new System.Numerics.Vector2(fromStart.X, fromStart.Z).Length() > 9f, $"a {v.Shape} {v.Size.Y} m tall stands {fromStart} from the start");
            }
        }
    }

    [Fact]
    public void ParkedCarsComeInThreeBodyStyles()
    {
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 10);
        var layout = game.Get(LevelNames.Layout(Mode.ParkingLot, 10));
        var cars = layout.Children.Where(c => c.Name.StartsWith("Car ", StringComparison.Ordinal)).ToList();
        Assert.True(cars.Count > 20);
        // The cabin (the second bevelled shape) is as long as its style makes it.
        var cabins = cars.Select(c => MathF.Round(c.GetAll<ShapeVisual>().Where(v => v.Shape == ShapeKind.Bevel).ElementAt(1).Size.Z, 2)).Distinct().ToList();
        // Lengths were rounded to 0.01 m, so float noise cannot count as a fourth style.
        Assert.Equal(3, cabins.Count);
        var colours = cars.Select(c => c.GetAll<ShapeVisual>().First().Color).Distinct().Count();
        Assert.True(colours >= 8, $"{colours} colours");
    }
}
