using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Vehicle;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Vireo.Engine.Physics.RigidBody;

namespace Vireo.Bench;

/// <summary>The static scenery of one level: its walls, parked cars, pillars and kerbs, and its bay.</summary>
internal static class LevelScenery
{
    /// <summary>Solid boxes per level (centre, full size), the same for every level: levels lie on top of each other as in the gameplay scene.</summary>
    public static IReadOnlyList<(Vector3 Centre, Vector3 Size)> Boxes { get; } = Make();

    public const int Levels = 50;

    private static List<(Vector3, Vector3)> Make()
    {
        var boxes = new List<(Vector3, Vector3)>
        {
            (new Vector3(0, 1, 40), new Vector3(60, 2, 0.4f)),
            (new Vector3(0, 1, -40), new Vector3(60, 2, 0.4f)),
            (new Vector3(30, 1, 0), new Vector3(0.4f, 2, 80)),
            (new Vector3(-30, 1, 0), new Vector3(0.4f, 2, 80)),
        };
        for (var i = 0; i < 24; i++)
        {
            // Parked cars in two rows.
            var x = -26f + (i % 12) * 4.5f;
            var z = i < 12 ? 20f : -20f;
            boxes.Add((new Vector3(x, 0.75f, z), new Vector3(1.9f, 1.5f, 4.4f)));
        }
        for (var i = 0; i < 16; i++)
        {
            boxes.Add((new Vector3(-24f + i * 3.2f, 0.08f, 14f), new Vector3(2.5f, 0.16f, 0.3f))); // kerbs
        }
        for (var i = 0; i < 16; i++)
        {
            boxes.Add((new Vector3(-22f + (i % 8) * 6f, 1.5f, i < 8 ? 8f : -8f), new Vector3(0.5f, 3f, 0.5f))); // pillars
        }
        return boxes;
    }

    public static void Build(Scene s)
    {
        var ground = s.CreateRoot("Ground");
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(200, 1, 200) });
        for (var level = 0; level < Levels; level++)
        {
            var root = s.CreateRoot("Level" + (level + 1));
            for (var i = 0; i < Boxes.Count; i++)
            {
                var o = root.Child("Box" + i);
                o.LocalPosition = Boxes[i].Centre;
                o.Add(new BoxCollider { Size = Boxes[i].Size });
            }
            var bay = root.Child("Bay");
            bay.LocalPosition = new Vector3(10, 1, 0);
            bay.Add(new CylinderCollider { Radius = 3.2f, Height = 2f, IsTrigger = true });
            root.SetActive(level == 0);
        }
    }
}

/// <summary>
/// One physics step (0.02 s) of the game's world: a jeep body among the static scenery of 50
/// levels, 49 of them hidden, through the bridge (sync, step, write-back, zone and collision
/// reports), against bare Jitter2 holding only the shown level's bodies, stepped the same way.
/// Goal: the bridge at most 1.5 times the bare library. The jeep is kept sliding back and forth
/// (velocity set before each step) so it never sleeps.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    private static readonly JeepSettings Jeep = JeepCatalogue.Ranger;
    private PhysicsWorld bridge = null!;
    private RigidBody bridgeJeep = null!;
    private World bare = null!;
    private JBody bareJeep = null!;
    private int n;
    private int m;

    private static Vector3 Push(int i) => new((i / 50 % 2 == 0 ? 1f : -1f) * 4f, 0, 3f * ((i / 25 % 2 == 0) ? 1f : -1f));

    [GlobalSetup]
    public void Setup()
    {
        var rt = new Runtime(new SceneCatalogue().Add("S", s =>
        {
            LevelScenery.Build(s);
            var jeep = JeepFactory.Build(s, Jeep, new Vector3(0, 0.05f, 0), Quaternion.Identity);
            jeep.Get<VehicleController>()!.Enabled = false; // the body alone; the controller is measured below
        }));
        bridge = PhysicsWorld.Attach(rt);
        rt.Start("S");
        bridgeJeep = FirstBody(rt);
        bridge.Step(0.02f);

        bare = new World { SolveMode = SolveMode.Deterministic, SubstepCount = bridge.SubstepCount, AllowDeactivation = true, Gravity = new JVector(0, -9.81f, 0) };
        Static(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        foreach (var (c, size) in LevelScenery.Boxes)
        {
            Static(c, size);
        }
        bareJeep = bare.CreateRigidBody();
        var com = new Vector3(0, Jeep.CenterOfMassHeight, Jeep.CenterOfMassForward);
        foreach (var part in bridgeJeep.Owner.Get<CompoundCollider>()!.Parts())
        {
            JVector offset = part.Center - com;
            bareJeep.AddShape(new TransformedShape(new BoxShape(part.Size), offset, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
        }
        bareJeep.SetMassInertia(Jeep.Mass);
        bareJeep.Position = new Vector3(0, 0.05f, 0) + com;
        bareJeep.EnableCcd = true;
        bareJeep.Friction = 0.6f;
        bare.Step(0.01f, false);
    }

    private static RigidBody FirstBody(Runtime rt)
    {
        foreach (var b in rt.CurrentScene!.AllComponents<RigidBody>())
        {
            return b;
        }
        throw new InvalidOperationException("no jeep body");
    }

    private void Static(Vector3 centre, Vector3 size)
    {
        var b = bare.CreateRigidBody();
        b.AddShape(new BoxShape(size));
        b.Position = centre;
        b.MotionType = MotionType.Static;
    }

    [Benchmark(Baseline = true)]
    public void BareJitterOneLevel()
    {
        bareJeep.Velocity = Push(n++);
        bareJeep.SetActivationState(true);
        var steps = bridge.StepsPerFixedStep;
        for (var i = 0; i < steps; i++)
        {
            bare.Step(0.02f / steps, false);
        }
    }

    [Benchmark]
    public void BridgeFiftyLevelsOneShown()
    {
        bridgeJeep.Velocity = Push(m++);
        bridge.Step(0.02f);
    }
}

/// <summary>
/// What the jeep's simulation adds to a physics step: a level's world stepped with the jeep
/// driving round in circles (four wheel rays per sub-step, suspension, tyres, drive line), against
/// the same world with the controller switched off and the body floating clear of the ground
/// (no gravity, kept moving, touching nothing: the driving jeep touches nothing either, it stands
/// on its wheel rays). The difference is the vehicle update cost per 0.02 s step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 40)]
public class VehicleUpdateBenchmark
{
    private PhysicsWorld driving = null!;
    private PhysicsWorld coasting = null!;
    private RigidBody coastBody = null!;
    private int n;

    private static (Runtime, PhysicsWorld, VehicleController) Make()
    {
        var rt = new Runtime(new SceneCatalogue().Add("S", s =>
        {
            LevelScenery.Build(s);
            VehicleSceneManager.AddTo(s);
            // Between the back wall and the parked cars: room for a full-lock circle that touches nothing.
            JeepFactory.Build(s, JeepCatalogue.Ranger, new Vector3(0, 0, -30), Quaternion.Identity);
        }));
        var world = PhysicsWorld.Attach(rt);
        rt.Start("S");
        var jeep = VehicleSceneManager.Of(rt)!.PlayerVehicle!;
        return (rt, world, jeep);
    }

    [GlobalSetup]
    public void Setup()
    {
        var (rt, w, jeep) = Make();
        driving = w;
        jeep.InputOverride = new VehicleInput(0.3f, 0, 1, false);
        for (var i = 0; i < 200; i++)
        {
            rt.Frame(0.02); // up to speed and into the circle
        }
        if (Vector3.Distance(jeep.Owner.Position, new Vector3(-5.5f, 0, -30)) > 8f || jeep.SpeedKmh < 5f)
        {
            throw new InvalidOperationException($"the jeep left its circle: {jeep.Owner.Position}, {jeep.SpeedKmh} km/h");
        }
        var (_, w2, other) = Make();
        coasting = w2;
        other.Enabled = false;
        coastBody = other.Body;
        coastBody.UseGravity = false;
        coastBody.Teleport(new Vector3(0, 3, -30), Quaternion.Identity);
        coasting.Step(0.02f);
    }

    [Benchmark(Baseline = true)]
    public void StepWithFloatingBody()
    {
        coastBody.Velocity = new Vector3((n++ / 50 % 2 == 0 ? 1f : -1f) * 3f, 0, 0);
        coasting.Step(0.02f);
    }

    [Benchmark]
    public void StepWithDrivingJeep() => driving.Step(0.02f);
}
