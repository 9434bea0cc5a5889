using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Visuals;

namespace Vireo.Vehicle;

public enum DrivingCameraKind
{
    /// <summary>Behind and above the jeep, swinging round after it.</summary>
    Chase,
    /// <summary>High above and behind, looking down: the parking view.</summary>
    High,
    /// <summary>In the cab at the driver's eyes.</summary>
    Close,
}

/// <summary>
/// A driving camera: follows the jeep smoothly (in unscaled time, so it settles while the game is
/// paused) and keeps it in sight (<see cref="CameraSight"/>): never inside a wall, it rises over
/// barriers and parked cars that would hide the jeep and comes in closer under a deck. With a
/// <see cref="Goal"/> (the bay) ahead of it, the chase and high cameras stand high enough to see it
/// over the jeep's roof. Sits on an object with a <see cref="CameraView"/>.
///
/// Which camera renders: the shown <see cref="CameraView"/> with the highest priority, among equals
/// the last shown one in scene order. The three driving cameras share priority 0 and the game
/// shows one at a time; a camera that must win over them (an intro or completion view) uses a
/// higher priority.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    /// <summary>The highest the chase and high cameras go to see the <see cref="Goal"/> over the jeep, m above their own <see cref="Height"/>.</summary>
    public const float MostGoalRise = 3.5f;

    /// <summary>How far the sight line to the goal passes above the jeep's roof, m.</summary>
    public const float RoofMargin = 0.3f;

    /// <summary>The goal counts as ahead of the camera within this angle of its view, degrees either side (near the jeep, within its length to the side).</summary>
    public const float GoalAngle = 30f;

    /// <summary>Within this distance of the jeep's far end the goal draws the camera to its highest and its aim down toward it, m.</summary>
    public const float GoalNear = 5f;

    /// <summary>How much closer the camera comes with the goal at the jeep's end, share of <see cref="Distance"/> (the view steeper, over the jeep's end).</summary>
    public const float NearCloser = 0.3f;

    /// <summary>How far the aim turns toward a goal at the jeep's end (0 keeps the aim, 1 looks straight at the goal).</summary>
    public const float MostGoalAim = 0.6f;

    private readonly CameraSight sight = new();
    private RigidBody? castBody;
    private Func<Collider, bool>? notCastBody;

    private bool placed;
    private Vector3 follow;
    private Vector3 position;
    private Vector3 lookAt;
    private float swing;

    public DrivingCameraKind Kind { get; set; } = DrivingCameraKind.Chase;

    /// <summary>The followed object; null follows the scene's player jeep.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Distance behind the jeep, m.</summary>
    public float Distance { get; set; } = 7f;

    /// <summary>Height above the jeep's origin, m: high enough that the road ahead shows over the jeep.</summary>
    public float Height { get; set; } = 3.6f;

    /// <summary>The chase camera aims this far ahead of the jeep (the way it looks), m: far enough that the road beyond the jeep shows over its roof.</summary>
    public float LookAhead { get; set; } = 3.5f;

    /// <summary>The chase camera aims this high above the ground there, m.</summary>
    public float LookHeight { get; set; } = 0.5f;

    /// <summary>How quickly the camera catches up, 1/s (higher is stiffer).</summary>
    public float Stiffness { get; set; } = 6f;

    /// <summary>Clearance kept from walls, m.</summary>
    public float Clearance { get; set; } = 0.35f;

    /// <summary>How quickly the chase and high cameras swing round to the other end of the jeep when the gear goes into or out of reverse, 1/s.</summary>
    public float SwingRate { get; set; } = 3f;

    /// <summary>
    /// 0 behind the jeep's nose, 1 swung round to look past its rear: the chase and high cameras
    /// look where the jeep goes, so in reverse they turn round the jeep (smoothly, in unscaled
    /// time) and stand beyond its nose looking back over it; a forward gear turns them back.
    /// </summary>
    public float ReverseSwing => swing;

    /// <summary>
    /// A point the chase and high cameras keep in view over the jeep (the bay), world; null for none.
    /// While it lies ahead of the camera they rise until the line from them to it clears the jeep's
    /// roof (up to <see cref="MostGoalRise"/>), backing up too, where they look past the jeep's rear.
    /// </summary>
    public Vector3? Goal { get; set; }

    /// <summary>Where the camera is after the last frame (world), and where it looks.</summary>
    public Vector3 CameraPosition => position;

    public Vector3 LookPoint => lookAt;

    /// <summary>Builds the three driving cameras (chase shown; high and close hidden) as root objects.</summary>
    public static SceneObject[] CreateSet(Scene scene, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject Make(string name, DrivingCameraKind kind, float distance, float height, float fov)
        {
            var o = scene.CreateRoot(name);
            o.Add(new CameraView { FieldOfView = fov });
            o.Add(new DrivingCamera { Kind = kind, Target = target, Distance = distance, Height = height });
            return o;
        }
        var chase = Make("Chase Camera", DrivingCameraKind.Chase, 8f, 3.4f, 60f);
        var high = Make("High Camera", DrivingCameraKind.High, 9f, 9f, 55f);
        var close = Make("Close Camera", DrivingCameraKind.Close, 0f, 0f, 70f);
        high.SetActive(false);
        close.SetActive(false);
        return new[] { chase, high, close };
    }

    protected override void OnEnabled() => placed = false;

    /// <summary>The camera's place in the jeep's frame (+X left, +Z ahead) in the cab camera: just ahead of the windscreen over the bonnet, so the bonnet's edge shows at the bottom and nothing of the cab is in the way.</summary>
    public static Vector3 BonnetEye(JeepSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var bonnetTop = s.GroundClearance + (s.Height - s.GroundClearance) * 0.48f;
        var windscreen = s.Length * 0.17f;
        return new Vector3(0f, bonnetTop + 0.32f, windscreen + 0.12f);
    }

    protected override void OnLateFrame()
    {
        var target = Target ?? VehicleSceneManager.Of(Runtime)?.PlayerVehicle?.Owner;
        if (target == null || !target.IsShown)
        {
            return;
        }
        var (tp, tr) = PhysicsWorld.InterpolatedPose(target, Runtime.Time.PhysicsBlend);
        var fwd = Vector3.Transform(Vector3.UnitZ, tr);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var vehicle = target.Get<VehicleController>();
        var bodyHeight = vehicle?.Settings.Height ?? 1.8f;
        var dt = Runtime.Time.UnscaledDeltaTime;
        if (vehicle != null && Kind != DrivingCameraKind.Close)
        {
            var want = vehicle.Gear == VehicleGear.Reverse ? 1f : vehicle.Gear == VehicleGear.Forward ? 0f : swing;
            swing = placed ? want + (swing - want) * MathF.Exp(-SwingRate * dt) : want;
            if (MathF.Abs(swing - want) < 1e-3f)
            {
                swing = want;
            }
            // Round the jeep, not through it: the view direction turns about the vertical.
            flat = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.PI * swing));
        }
        Vector3 wanted;
        Vector3 look;
        float height;
        float near;
        var aim = 0f;
        switch (Kind)
        {
            case DrivingCameraKind.Close:
                wanted = tp + Vector3.Transform(vehicle != null ? BonnetEye(vehicle.Settings) : new Vector3(0f, bodyHeight * 0.7f, 0.9f), tr);
                look = wanted + fwd * 10f - Vector3.Transform(MathUtil.Up, tr) * 1.1f;
                position = wanted;
                follow = wanted;
                lookAt = look;
                placed = true;
                Owner.SetPose(position, MathUtil.LookRotation(lookAt - position));
                return;
            case DrivingCameraKind.High:
                (height, aim, near) = HeightFor(tp, flat, vehicle);
                wanted = tp - flat * (Distance * (1f - NearCloser * near)) + MathUtil.Up * height;
                look = tp + flat * 1.5f;
                break;
            default:
                (height, aim, near) = HeightFor(tp, flat, vehicle);
                wanted = tp - flat * (Distance * (1f - NearCloser * near)) + MathUtil.Up * height;
                look = tp + MathUtil.Up * LookHeight + flat * LookAhead;
                break;
        }
        if (aim > 0f && Goal is { } goal)
        {
            look = Vector3.Lerp(look, goal, aim);
        }
        var k = placed ? 1f - MathF.Exp(-Stiffness * dt) : 1f;
        follow = Vector3.Lerp(follow, wanted, k);
        lookAt = Vector3.Lerp(lookAt, look, placed ? 1f - MathF.Exp(-Stiffness * 2f * dt) : 1f);
        placed = true;

        var world = PhysicsWorld.For(Runtime);
        position = vehicle != null ? sight.Keep(world, vehicle, tp, tr, follow, dt) : OutOfWalls(world, target, tp + MathUtil.Up * (bodyHeight * 0.8f), follow);
        Owner.SetPose(position, MathUtil.LookRotation(lookAt - position));
    }

    /// <summary>
    /// The camera's height above the jeep, and how far its aim turns toward the <see cref="Goal"/>
    /// (0–1): its own <see cref="Height"/> and aim, or, while the goal lies in the way it looks, high
    /// enough that the line from the camera to the goal passes over the jeep's roof (its far end,
    /// <see cref="RoofMargin"/> clear). As the goal comes within <see cref="GoalNear"/> of the jeep's
    /// far end the camera stands at its highest, comes closer and aims down toward it, so the last
    /// metres show.
    /// </summary>
    private (float Height, float Aim, float Near) HeightFor(Vector3 jeepAt, Vector3 viewFlat, VehicleController? vehicle)
    {
        if (Goal is not { } goal || vehicle == null)
        {
            return (Height, 0f, 0f);
        }
        var s = vehicle.Settings;
        var to = goal - jeepAt;
        var flatTo = new Vector3(to.X, 0, to.Z);
        var ahead = Vector3.Dot(flatTo, viewFlat);
        var aside = (flatTo - viewFlat * ahead).Length();
        var far = s.Length / 2f;
        if (ahead < -far || aside > Math.Max(ahead * MathF.Tan(GoalAngle * MathUtil.Deg2Rad), s.Length))
        {
            return (Height, 0f, 0f);
        }
        // The line from (−Distance, h) to (ahead, goal height) clears the roof at (far, roof + margin).
        var clear = Math.Max(ahead, far + 1f);
        var roof = s.Height + RoofMargin;
        var need = (roof * (clear + Distance) - to.Y * (far + Distance)) / (clear - far);
        var near = Math.Clamp(1f - (ahead - far) / GoalNear, 0f, 1f);
        return (Math.Clamp(need, Height, Height + MostGoalRise), near * MostGoalAim, near);
    }

    /// <summary>Any followed object that is not a jeep: kept out of walls only, by a sphere cast from above it.</summary>
    private Vector3 OutOfWalls(PhysicsWorld world, SceneObject target, Vector3 pivot, Vector3 place)
    {
        var toCam = place - pivot;
        var dist = toCam.Length();
        castBody = target.Get<RigidBody>();
        notCastBody ??= NotCastBody; // made once: a frame allocates nothing
        return dist > 0.01f && world.SphereCast(pivot, Clearance, toCam, dist, out var hit, notCastBody)
            ? pivot + toCam / dist * Math.Max(0.2f, hit.Distance)
            : place;
    }

    private bool NotCastBody(Collider c) => c.AttachedBody == null || c.AttachedBody != castBody;
}
