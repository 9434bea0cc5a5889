/*
 * Checks how RigidBodyPoses smooths motion between physics steps. FallingBall builds a scene with
 * a floor, a dynamic ball and a kinematic crate; the tests run some frames and then ask
 * TryGetPoses for the current and drawn poses. A true result means a blended pose is to be used,
 * and false means the object is drawn at its own position.
 */
using System.Numerics;
using Vireo.Desktop.Rendering;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Desktop.Tests.Units;

/// <summary>Moving bodies are drawn between their last two physics poses; anything else where it is.</summary>
public sealed class RigidBodyPosesTests
{
    /// <summary>
    /// The floor is 1 m thick and centred at -0.5, so its top is at height 0. The ball starts 10 m
    /// up, which leaves it room to keep falling throughout the tests.
    /// </summary>
    private static (Runtime Runtime, SceneObject Ball, SceneObject Crate) FallingBall()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("S", s =>
        {
            var floor = s.CreateRoot("Floor");
            floor.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            var ball = s.CreateRoot("Ball");
            ball.LocalPosition = new Vector3(0, 10, 0);
            ball.Add(new RigidBody { Mass = 1 });
            ball.Add(new SphereCollider { Radius = 0.5f });
            var crate = s.CreateRoot("Crate");
            crate.LocalPosition = new Vector3(5, 3, 0);
            crate.Add(new RigidBody { Mass = 1, IsKinematic = true });
            crate.Add(new BoxCollider { Size = Vector3.One });
        });
        var runtime = new Runtime(catalogue);
        runtime.Start("S");
        PhysicsWorld.For(runtime);
        var scene = runtime.CurrentScene!;
        return (runtime, scene.Find("Ball")!, scene.Find("Crate")!);
    }

    [Fact]
    public void AFallingBall_IsDrawnBetweenItsLastTwoStepPoses_AtTheFrameBlend()
    {
        var (runtime, ball, _) = FallingBall();
        // Forty frames are about 0.67 seconds, a drop of roughly 2 m under ordinary gravity, so
        // the ball is still in the air and its last two poses differ.
        for (var i = 0; i < 40; i++)
        {
            runtime.Frame(1.0 / 60);
        }
        var body = ball.Get<RigidBody>()!;
        var blend = runtime.Time.PhysicsBlend;
        // The blend must lie clearly between 0 and 1; at either end the drawn pose would equal one
        // of the two step poses and the checks below would prove little.
        Assert.InRange(blend, 0.01f, 0.99f);
        Assert.True(body.PreviousPosition.Y > body.Position.Y, "the ball is falling");

        var poses = new RigidBodyPoses();
        Assert.True(poses.TryGetPoses(ball, blend, out var current, out var drawn));
        Assert.Equal(body.Position.Y, current.Translation.Y, 4);
        // A straight blend from the previous to the current height: from 8.0 to 7.8 with a blend
        // of 0.25 gives 7.95.
        var expected = body.PreviousPosition.Y + (body.Position.Y - body.PreviousPosition.Y) * blend;
        Assert.Equal(expected, drawn.Translation.Y, 4);
        Assert.True(drawn.Translation.Y > current.Translation.Y, "drawn a little behind, towards the last pose");
    }

    [Fact]
    public void APlacedBodyAndAKinematicOne_AreDrawnWhereTheyAre()
    {
        var (runtime, ball, crate) = FallingBall();
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(1.0 / 60);
        }
        var poses = new RigidBodyPoses();
        // A kinematic body is placed by code and not moved by forces, so it gets no blended pose.
        Assert.False(poses.TryGetPoses(crate, 0.5f, out _, out _));
        // Moved by code since the last step (a reset to the start marker): no gliding back.
        ball.Position = new Vector3(3, 4, 5);
        // Blending here would draw the ball somewhere between its old path and its new place, so
        // the jump must be noticed and the blend refused.
        Assert.False(poses.TryGetPoses(ball, 0.5f, out _, out _));
    }
}
