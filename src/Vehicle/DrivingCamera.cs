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
/// paused) and never ends up inside a wall — a sphere cast from the jeep to the wanted spot pulls
/// it in front of whatever lies between. Sits on an object with a <see cref="CameraView"/>.
///
/// Which camera renders: the shown <see cref="CameraView"/> with the highest priority, among equals
/// the last shown one in scene order. The three driving cameras share priority 0 and the game
/// shows one at a time; a camera that must win over them (an intro or completion view) uses a
/// higher priority.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    private bool placed;
    private Vector3 position;
    private Vector3 lookAt;

    public DrivingCameraKind Kind { get; set; } = DrivingCameraKind.Chase;

    /// <summary>The followed object; null follows the scene's player jeep.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Distance behind the jeep, m.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the jeep's origin, m.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>How quickly the camera catches up, 1/s (higher is stiffer).</summary>
    public float Stiffness { get; set; } = 6f;

    /// <summary>Clearance kept from walls, m.</summary>
    public float Clearance { get; set; } = 0.35f;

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
        var chase = Make("Chase Camera", DrivingCameraKind.Chase, 6.5f, 2.6f, 60f);
        var high = Make("High Camera", DrivingCameraKind.High, 9f, 9f, 55f);
        var close = Make("Close Camera", DrivingCameraKind.Close, 0f, 0f, 70f);
        high.SetActive(false);
        close.SetActive(false);
        return new[] { chase, high, close };
    }

    protected override void OnEnabled() => placed = false;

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
        Vector3 wanted;
        Vector3 look;
        switch (Kind)
        {
            case DrivingCameraKind.Close:
                wanted = tp + Vector3.Transform(new Vector3(0.35f, bodyHeight * 0.78f, 0.1f), tr);
                look = wanted + fwd * 10f - MathUtil.Up * 0.8f;
                position = wanted;
                lookAt = look;
                placed = true;
                Owner.SetPose(position, MathUtil.LookRotation(lookAt - position));
                return;
            case DrivingCameraKind.High:
                wanted = tp - flat * Distance + MathUtil.Up * Height;
                look = tp + flat * 1.5f;
                break;
            default:
                wanted = tp - flat * Distance + MathUtil.Up * Height;
                look = tp + MathUtil.Up * 1.1f + flat * 2f;
                break;
        }
        var dt = Runtime.Time.UnscaledDeltaTime;
        var k = placed ? 1f - MathF.Exp(-Stiffness * dt) : 1f;
        position = Vector3.Lerp(position, wanted, k);
        lookAt = Vector3.Lerp(lookAt, look, placed ? 1f - MathF.Exp(-Stiffness * 2f * dt) : 1f);
        placed = true;

        // Keep out of walls: from a point above the jeep toward the camera.
        var pivot = tp + MathUtil.Up * (bodyHeight * 0.8f);
        var toCam = position - pivot;
        var dist = toCam.Length();
        if (dist > 0.01f)
        {
            var world = PhysicsWorld.For(Runtime);
            var body = target.Get<RigidBody>();
            if (world.SphereCast(pivot, Clearance, toCam, dist, out var hit, c => c.AttachedBody == null || c.AttachedBody != body))
            {
                position = pivot + toCam / dist * Math.Max(0.2f, hit.Distance);
            }
        }
        Owner.SetPose(position, MathUtil.LookRotation(lookAt - position));
    }
}
