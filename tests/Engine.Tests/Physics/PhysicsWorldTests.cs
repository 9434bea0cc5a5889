/*
 * Runs small scenes through a real Runtime with a PhysicsWorld attached and checks zone and
 * collision reports, ray casts, body poses and the refusal of bad values. World builds and starts
 * the scene, Steps advances it in frames of 0.02 s, and Listener components write what they hear
 * into the test's journal. Journal lines begin with the physics step, so comparing them checks
 * both the order of the reports and the step they came in. Changes made to objects between calls
 * to Steps are seen by the world at its next step or Sync.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Engine.Tests.PhysicsBridge;

/// <summary>Writes every physics report it hears, with the physics step it came in.</summary>
internal sealed class Listener : Behaviour
{
    /// <summary>
    /// The list belongs to the test and is shared by its listeners, so reports to different objects
    /// stand in the order they were made.
    /// </summary>
    private readonly List<string> journal;

    public Listener(List<string> journal) => this.journal = journal;

    /// <summary>
    /// Needs an owner that is in a scene. The count already includes the step being run, so reports
    /// of the first step read "1".
    /// </summary>
    private string Step => Owner.Scene!.Runtime.Time.PhysicsStepCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void OnZoneEnter(Collider other) => journal.Add($"{Step} {Owner.Name} enter {other.Owner.Name}");
    protected internal override void OnZoneStay(Collider other) => journal.Add($"{Step} {Owner.Name} stay {other.Owner.Name}");
    protected internal override void OnZoneExit(Collider other) => journal.Add($"{Step} {Owner.Name} exit {other.Owner.Name}");
    protected internal override void OnCollisionBegin(Collision c) => journal.Add($"{Step} {Owner.Name} hit {c.Other.Name}");
}

public class PhysicsWorldTests
{
    private readonly List<string> journal = new();

    /// <summary>A runtime with one scene built by <paramref name="build"/>, physics attached, started.</summary>
    private static (Core.Runtime Rt, PhysicsWorld World) World(Action<Scene> build)
    {
        // The catalogue only holds the build action; locals that a test assigns inside it are
        // filled by the time Start has returned, which is why the tests use them with a
        // null-forgiving mark.
        var rt = new Core.Runtime(new SceneCatalogue().Add("S", build));
        var world = PhysicsWorld.Attach(rt);
        rt.Start("S");
        return (rt, world);
    }

    private static void Steps(Core.Runtime rt, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // One frame of 0.02 s makes one physics step, so n is also the number by which the
            // step in the journal advances.
            rt.Frame(0.02);
        }
    }

    /// <summary>A ball that flies along +X at <paramref name="speed"/> m/s without gravity.</summary>
    private static SceneObject Ball(Scene s, string name, Vector3 at, float speed)
    {
        var o = s.CreateRoot(name);
        o.LocalPosition = at;
        o.Add(new SphereCollider { Radius = 0.5f });
        o.Add(new RigidBody { Mass = 1, UseGravity = false, Velocity = new Vector3(speed, 0, 0) });
        return o;
    }

    /// <summary>
    /// A trigger box without a RigidBody, so it is static. Not a static method, unlike Ball,
    /// because the listener writes to this instance's journal.
    /// </summary>
    private SceneObject Zone(Scene s, string name, Vector3 at, Vector3 size)
    {
        var z = s.CreateRoot(name);
        z.LocalPosition = at;
        z.Add(new BoxCollider { Size = size, IsTrigger = true });
        z.Add(new Listener(journal));
        return z;
    }

    [Fact]
    public void BallThroughZone_EntersOnce_StaysEveryStepInside_ExitsOnce_AndIsNotSlowed()
    {
        SceneObject? ball = null;
        var (rt, _) = World(s =>
        {
            Zone(s, "zone", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
            ball = Ball(s, "ball", Vector3.Zero, 10f); // 0.2 m per step
        });
        // 100 steps of 0.2 m carry the ball to x = 20, far past the zone's end at x = 6, so the
        // exit has come by then.
        Steps(rt, 100);
        var enters = journal.Count(l => l.Contains(" enter ", StringComparison.Ordinal));
        var stays = journal.Count(l => l.Contains(" stay ", StringComparison.Ordinal));
        var exits = journal.Count(l => l.Contains(" exit ", StringComparison.Ordinal));
        Assert.Equal(1, enters);
        Assert.Equal(1, exits);
        // Overlap from x = 3.5 to 6.5: 3 m at 0.2 m a step is 15 steps (±1 at the edges).
        Assert.InRange(stays, 14, 16);
        // Enter and the first stay come in the same step, enter first; the last stay is the step before the exit.
        var first = journal[0].Split(' ')[0];
        Assert.Equal($"{first} zone enter ball", journal[0]);
        Assert.Equal($"{first} zone stay ball", journal[1]);
        var stayLines = journal.Where(l => l.Contains(" stay ", StringComparison.Ordinal)).Select(l => long.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The steps must equal an unbroken run from the first stay, so a step that was skipped or
        // reported twice fails here.
        Assert.Equal(Enumerable.Range((int)stayLines[0], stayLines.Count).Select(x => (long)x), stayLines);
        // Compared exactly: with no gravity, a zone that pushed back or a default damping would
        // show as a changed speed.
        Assert.Equal(10f, ball!.Get<RigidBody>()!.Velocity.X);
    }

    [Fact]
    public void ZonesHearNoZones_AndEachColliderInsideOncePerStep()
    {
        var (rt, _) = World(s =>
        {
            Zone(s, "a", Vector3.Zero, new Vector3(4, 4, 4));
            // Zone a spans x from -2 to 2 and b from -1 to 3, so they overlap each other as well
            // as the box, and silence between them is really tested.
            Zone(s, "b", new Vector3(1, 0, 0), new Vector3(4, 4, 4));
            var box = s.CreateRoot("box");
            // Both child boxes lie inside both zones; reports made for each child shape would
            // double the lines below.
            box.Add(new CompoundCollider().AddBox(new Vector3(-0.5f, 0, 0), Vector3.One).AddBox(new Vector3(0.5f, 0, 0), Vector3.One));
        });
        Steps(rt, 3);
        // The compound box counts once per zone and step; the zones never hear each other.
        Assert.Equal(new[]
        {
            "1 a enter box", "1 b enter box", "1 a stay box", "1 b stay box",
            "2 a stay box", "2 b stay box", "3 a stay box", "3 b stay box",
        }, journal);
    }

    [Fact]
    public void HiddenZone_IsSilent_AndHearsTheColliderEnterAgainWhenShown()
    {
        SceneObject? zone = null;
        var (rt, world) = World(s =>
        {
            zone = Zone(s, "zone", Vector3.Zero, new Vector3(4, 4, 4));
            s.CreateRoot("box").Add(new BoxCollider());
        });
        Steps(rt, 2);
        zone!.SetActive(false);
        // Cleared after hiding, so the check below covers just the five steps that follow.
        journal.Clear();
        Steps(rt, 5);
        Assert.Empty(journal);
        Assert.Equal(0, world.ZoneCount);
        zone.SetActive(true);
        Steps(rt, 1);
        // The step count ran on while the zone was hidden: 2 + 5 + 1 = 8. A collider that never
        // moved is still a new enter for the zone shown again.
        Assert.Equal(new[] { "8 zone enter box", "8 zone stay box" }, journal);
    }

    [Fact]
    public void HidingAColliderInsideAZone_GivesTheZoneAnExit_AndShowingItAgainAnEnter()
    {
        SceneObject? box = null;
        var (rt, _) = World(s =>
        {
            Zone(s, "zone", Vector3.Zero, new Vector3(4, 4, 4));
            box = s.CreateRoot("box");
            box.Add(new BoxCollider());
            box.Add(new RigidBody { UseGravity = false });
        });
        // Step 1 sees the box, step 2 reports its exit and step 3 has nothing to say; step 4 sees
        // it again, and step 5 reports the exit of the destroyed box. Hiding and destroying
        // therefore take effect in the journal at the next step, and the exit can still name the
        // destroyed object.
        Steps(rt, 1);
        box!.SetActive(false);
        Steps(rt, 2);
        box.SetActive(true);
        Steps(rt, 1);
        Core.Runtime.Destroy(box);
        Steps(rt, 1);
        Assert.Equal(new[]
        {
            "1 zone enter box", "1 zone stay box",
            "2 zone exit box",
            "4 zone enter box", "4 zone stay box",
            "5 zone exit box",
        }, journal);
    }

    [Fact]
    public void MovingAStaticZoneOverScenery_ReportsIt_AndSpinningInPlaceChangesNothing()
    {
        SceneObject? zone = null;
        var (rt, _) = World(s =>
        {
            // Neither the zone nor the post has a RigidBody, so the overlap must be found between
            // two static colliders. They start 20 m apart, out of touch.
            zone = Zone(s, "zone", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
            s.CreateRoot("post").Add(new CylinderCollider { Radius = 0.3f, Height = 2f });
        });
        Steps(rt, 2);
        Assert.Empty(journal);
        zone!.SetPose(Vector3.Zero, Quaternion.Identity); // a placement, as the game puts bays
        Steps(rt, 1);
        for (var i = 0; i < 10; i++)
        {
            zone.RotateLocal(MathUtil.Up, 25f);
            Steps(rt, 1);
        }
        Assert.Equal(1, journal.Count(l => l.Contains("enter", StringComparison.Ordinal)));
        // One stay in the step of the placement and one for each of the ten turns. The post stands
        // at the zone's centre, so no turn can move it outside.
        Assert.Equal(11, journal.Count(l => l.Contains("stay", StringComparison.Ordinal)));
        Assert.DoesNotContain(journal, l => l.Contains("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void StaticColliderFollowsItsObject_AndAHiddenOneTakesNoPart()
    {
        SceneObject? wall = null;
        var (rt, world) = World(s =>
        {
            wall = s.CreateRoot("wall");
            wall.Add(new BoxCollider { Size = new Vector3(1, 4, 4) });
        });
        Assert.True(world.RayCast(new Vector3(-5, 0, 0), Vector3.UnitX, 20, out var hit));
        // The wall is 1 m thick, so its near face is at x = -0.5, 4.5 m from the ray's start;
        // moved to x = 3, the face is at 2.5 and the distance 7.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        wall!.LocalPosition = new Vector3(3, 0, 0);
        // Carries the object's new pose into the physics world without running a step; the ray
        // cast below would otherwise depend on one.
        world.Sync();
        Assert.True(world.RayCast(new Vector3(-5, 0, 0), Vector3.UnitX, 20, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(wall, hit.Collider.Owner);
        var bodies = world.BodyCount;
        wall.SetActive(false);
        world.Sync();
        Assert.False(world.RayCast(new Vector3(-5, 0, 0), Vector3.UnitX, 20, out _));
        Assert.Equal(bodies - 1, world.BodyCount);
        wall.SetActive(true);
        // A step brings the shown wall back as well, with no call to Sync.
        Steps(rt, 1);
        Assert.True(world.RayCast(new Vector3(-5, 0, 0), Vector3.UnitX, 20, out _));
    }

    [Fact]
    public void RayCast_SkipsWhatTheFilterRejects_AndNeverHitsZones()
    {
        var (_, world) = World(s =>
        {
            var near = s.CreateRoot("near");
            near.LocalPosition = new Vector3(2, 0, 0);
            near.Add(new BoxCollider());
            var far = s.CreateRoot("far");
            far.LocalPosition = new Vector3(6, 0, 0);
            far.Add(new BoxCollider());
            var zone = s.CreateRoot("zone");
            zone.LocalPosition = new Vector3(1, 0, 0);
            // Spans x from 0.75 to 1.25, between the ray's start and the near box, so a cast that
            // counted zones would hit it first.
            zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 3, 3) });
        });
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitX, 20, out var hit));
        Assert.Equal("near", hit.Collider.Owner.Name);
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitX, 20, out hit, c => c.Owner.Name != "near"));
        Assert.Equal("far", hit.Collider.Owner.Name);
        // With near rejected, the next face is at x = 5.5, beyond the reach of 3 m.
        Assert.False(world.RayCast(Vector3.Zero, Vector3.UnitX, 3, out _, c => c.Owner.Name != "near"));
        Assert.True(world.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, 20, out hit));
        // The distance is how far the sphere's centre travels: the face at 1.5 less the radius
        // 0.25.
        Assert.Equal(1.25f, hit.Distance, 2);
    }

    [Fact]
    public void TheWorldAndARayWithAKeptFilter_CostNoAllocation_AsTheCameraAndRendererAskEveryFrame()
    {
        var (rt, world) = World(s => s.CreateRoot("ground").Add(new BoxCollider { Size = new Vector3(20, 1, 20) }));
        // Captures nothing and is created before the measuring starts, so its delegate is not
        // counted.
        Func<Collider, bool> filter = c => c.Owner.Name == "ground";
        // Once for the code paths' own first-use costs, then measured.
        PhysicsWorld.For(rt);
        world.RayCast(new Vector3(0, 5, 0), -MathUtil.Up, 10, out _, filter);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = PhysicsWorld.For(rt);
        // Attaching to a runtime that already has a world must hand back that world, not make a
        // second one.
        var attached = PhysicsWorld.Attach(rt);
        var hitGround = world.RayCast(new Vector3(0, 5, 0), -MathUtil.Up, 10, out var hit, filter);
        // Read before the other assertions, whose own allocations would be counted too.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(world, found);
        Assert.Same(world, attached);
        Assert.True(hitGround);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void FallingBox_ReportsOneCollisionBegin_ToBothObjects_AndComesToRestOnTheGround()
    {
        SceneObject? box = null;
        var (rt, _) = World(s =>
        {
            var ground = s.CreateRoot("ground");
            // Puts the top of the 1 m thick ground at y = 0, so the unit box rests with its centre
            // at 0.5.
            ground.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.Add(new BoxCollider { Size = new Vector3(20, 1, 20) });
            ground.Add(new Listener(journal));
            box = s.CreateRoot("box");
            box.LocalPosition = new Vector3(0, 2, 0);
            box.Add(new BoxCollider());
            box.Add(new RigidBody { Mass = 10 });
            box.Add(new Listener(journal));
        });
        // 150 steps are 3 s, time for the 1.5 m fall and for the body to settle until it sleeps.
        Steps(rt, 150);
        var hits = journal.Where(l => l.Contains(" hit ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        // The step number is cut off and the lines are sorted, so neither the moment of landing
        // nor which object hears first matters; a second report to either would still fail.
        Assert.Equal(new[] { "ground hit box", "box hit ground" }, hits.OrderBy(h => h).Reverse());
        Assert.Equal(0.5f, box!.Position.Y, 1);
        Assert.True(box.Get<RigidBody>()!.IsSleeping);
    }

    [Fact]
    public void DynamicPose_IsWrittenBack_WithThePreviousStepKeptForDrawing()
    {
        SceneObject? ball = null;
        // 5 m/s is 0.1 m a step: after ten steps the ball is at 1.0, the step before at 0.9, and
        // halfway between them at 0.95.
        var (rt, _) = World(s => ball = Ball(s, "ball", Vector3.Zero, 5f));
        Steps(rt, 10);
        var rb = ball!.Get<RigidBody>()!;
        Assert.Equal(1.0f, ball.Position.X, 4);
        Assert.Equal(ball.Position, rb.Position);
        Assert.Equal(0.9f, rb.PreviousPosition.X, 4);
        var (mid, _) = PhysicsWorld.InterpolatedPose(ball, 0.5f);
        Assert.Equal(0.95f, mid.X, 4);
        rb.Teleport(new Vector3(0, 0, 9), Quaternion.Identity);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Teleport has cleared the velocity, so a further step must leave the ball exactly where
        // it was put.
        Steps(rt, 1);
        Assert.Equal(new Vector3(0, 0, 9), ball.Position);
    }

    [Fact]
    public void FrozenRotation_KeepsABodyUpright_WhenHitOffCentre()
    {
        SceneObject? block = null;
        var (rt, _) = World(s =>
        {
            block = s.CreateRoot("block");
            block.Add(new BoxCollider { Size = new Vector3(1, 2, 1) });
            block.Add(new RigidBody { Mass = 5, UseGravity = false, FreezeRotation = true });
            // Hits 0.8 m above the block's centre, which would tip a body that is free to turn.
            var ball = Ball(s, "ball", new Vector3(-3, 0.8f, 0), 8f);
            ball.Get<RigidBody>()!.Mass = 3;
        });
        Steps(rt, 30);
        Assert.Equal(Quaternion.Identity, block!.Rotation);
        Assert.True(block.Position.X > 0.1f);
    }

    [Fact]
    public void KinematicBody_FollowsItsObject_AndPushesADynamicOne()
    {
        SceneObject? pusher = null;
        SceneObject? crate = null;
        var (rt, _) = World(s =>
        {
            pusher = s.CreateRoot("pusher");
            pusher.Add(new BoxCollider());
            pusher.Add(new RigidBody { IsKinematic = true });
            crate = s.CreateRoot("crate");
            crate.LocalPosition = new Vector3(2, 0, 0);
            crate.Add(new BoxCollider());
            crate.Add(new RigidBody { UseGravity = false });
        });
        for (var i = 0; i < 50; i++)
        {
            // The object is moved, not the body. The faces start 1 m apart, so contact comes after
            // about 20 of the 50 moves.
            pusher!.LocalPosition += new Vector3(0.05f, 0, 0); // 2.5 m/s
            Steps(rt, 1);
        }
        Assert.Equal(2.5f, pusher!.Position.X, 3);
        // The pusher's front face ends at x = 3, which puts a crate just touching it at 3.5; the
        // limit of 3.2 leaves room for some overlap in the solver.
        Assert.True(crate!.Position.X > 3.2f, $"crate at {crate.Position.X}");
    }

    [Fact]
    public void DegenerateBody_IsLoggedByName_AndPutBackAtItsLastGoodPose()
    {
        SceneObject? ball = null;
        var errors = new StringWriter();
        var (rt, _) = World(s => ball = Ball(s, "Broken Ball", Vector3.Zero, 1f));
        rt.Log.Echo = errors;
        Steps(rt, 5);
        var good = ball!.Position;
        ball.Get<RigidBody>()!.Velocity = new Vector3(float.NaN, 0, 0);
        Steps(rt, 3);
        Assert.Contains("'Broken Ball'", errors.ToString(), StringComparison.Ordinal);
        Assert.True(float.IsFinite(ball.Position.X));
        // At 1 m/s the ball would gain 0.02 m a step, so matching to three places means that it
        // was put back and did not fly on.
        Assert.Equal(good.X, ball.Position.X, 3);
    }

    [Theory]
    [InlineData(2e6f, 0f, 0f)]
    [InlineData(0f, -1.5e6f, 0f)]
    [InlineData(0f, 0f, float.PositiveInfinity)]
    [InlineData(float.NaN, 0f, 0f)]
    public void PlacementOutsideTheWorld_IsRefusedNamingTheObject_AndTheBodyStaysWhereItWas(float x, float y, float z)
    {
        SceneObject? ball = null;
        var errors = new StringWriter();
        var (rt, _) = World(s => ball = Ball(s, "Far Ball", new Vector3(1, 2, 3), 0f));
        rt.Log.Echo = errors;
        Steps(rt, 2);
        // The throw must come before anything changes: the steps below find the body at its old
        // place and the log empty.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ball!.Get<RigidBody>()!.PlaceAtRest(new Vector3(x, y, z), Quaternion.Identity));
        Assert.Contains("'Far Ball' cannot be placed at", e.Message, StringComparison.Ordinal);
        Steps(rt, 5);
        Assert.Equal(new Vector3(1, 2, 3), ball!.Position);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void ABodyMovedBeyondTheBounds_IsPutBackOnce_NotAtEveryStep()
    {
        SceneObject? ball = null;
        var errors = new StringWriter();
        var (rt, _) = World(s => ball = Ball(s, "Far Ball", new Vector3(1, 2, 3), 0f));
        rt.Log.Echo = errors;
        Steps(rt, 2);
        // Unlike PlaceAtRest, SetPose on the object does not throw here; the world finds the bad
        // pose at the next step. The object's own position must be restored too, or each of the
        // ten steps would log it again.
        ball!.SetPose(new Vector3(5e6f, 0, 0), Quaternion.Identity);
        Steps(rt, 10);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1f, ball.Position.X, 3);
    }

    [Fact]
    public void ReportsGoOnlyToEnabledBehaviours_AndAFailingOneDoesNotStopTheOthers()
    {
        SceneObject? zone = null;
        var (rt, _) = World(s =>
        {
            zone = Zone(s, "zone", Vector3.Zero, new Vector3(4, 4, 4));
            zone.Add(new Thrower());
            s.CreateRoot("box").Add(new BoxCollider());
        });
        Steps(rt, 1);
        // Zone and box still overlap in step 2, so only the disabled listener keeps a second stay
        // out of the journal.
        zone!.Get<Listener>()!.Enabled = false;
        Steps(rt, 1);
        Assert.Equal(new[] { "1 zone enter box", "1 zone stay box" }, journal);
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Throws at each stay; the exception must not get out of Frame, or Steps would fail the
        /// test.
        /// </summary>
        protected internal override void OnZoneStay(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void BadSizes_AreRefused_NamingTheObject()
    {
        // In no scene and no runtime, so the setters themselves must check the values and take the
        // name from the owner.
        var o = new SceneObject("Bay");
        var box = o.Add(new BoxCollider());
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1, 0, 1));
        Assert.Contains("'Bay'", e.Message, StringComparison.Ordinal);
        var rb = o.Add(new RigidBody());
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
    }
}
