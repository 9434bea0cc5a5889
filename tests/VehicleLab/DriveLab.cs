using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Vehicle;
using Vireo.Vehicle.TestTrack;

namespace Vireo.VehicleLab;

/// <summary>
/// Drives one jeep on the real test track, headless, with real physics, and measures what a
/// player would notice. Frames of 1/50 s: one physics step per frame.
/// </summary>
public sealed class DriveLab
{
    public const double Frame = 0.02;

    /// <param name="jeepIndex">The jeep driven, by its place in the catalogue.</param>
    /// <param name="controllerMode">The on-screen controls' mode the track starts with (else the package's default).</param>
    public DriveLab(int jeepIndex, MobileControllerMode? controllerMode = null)
    {
        var catalogue = new SceneCatalogue().Add(TestTrackScene.SceneName, TestTrackScene.Build);
        Runtime = new Runtime(catalogue);
        Runtime.Prefs.SetInt(JeepCatalogue.ChosenJeepKey, jeepIndex);
        if (controllerMode != null)
        {
            VehicleSettings.Of(Runtime).ControllerMode = controllerMode.Value;
        }
        Runtime.Start(TestTrackScene.SceneName);
        Jeep = VehicleSceneManager.Of(Runtime)!.PlayerVehicle!;
    }

    public Runtime Runtime { get; }
    public VehicleController Jeep { get; }
    public SceneObject Body => Jeep.Owner;
    public Vector3 Position => Body.Position;
    public float Speed => Jeep.ForwardSpeed;
    public double Now => Runtime.Time.Now;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    public void Seconds(double s) => Step((int)Math.Round(s / Frame));

    public void Drive(float throttle = 0, float brake = 0, float steer = 0, bool handbrake = false) =>
        Jeep.InputOverride = new VehicleInput(throttle, brake, steer, handbrake);

    public void Key(string key, bool down) => Runtime.Input.SetKey(key, down);

    /// <summary>Steps until <paramref name="until"/> holds; fails with <paramref name="what"/> after <paramref name="timeout"/> s.</summary>
    public double RunUntil(Func<bool> until, double timeout, string what)
    {
        var start = Now;
        while (!until())
        {
            if (Now - start > timeout)
            {
                throw new TimeoutException($"{Jeep.Settings.ObjectName}: {what} not reached within {timeout} s (speed {Speed * 3.6f:F1} km/h at {Position})");
            }
            Step();
        }
        return Now - start;
    }

    public void Place(Vector3 position, Quaternion rotation) => Jeep.Body.Teleport(position, rotation);

    /// <summary>Seconds from standing to 20 km/h with full gas.</summary>
    public double ZeroTo20()
    {
        Drive();
        Seconds(1);
        Drive(throttle: 1);
        return RunUntil(() => Speed >= 20f / 3.6f, 10, "20 km/h");
    }

    /// <summary>Metres from 20 km/h to a stop on the foot brake (gas released as the brake goes on).</summary>
    public double BrakingDistanceFrom20()
    {
        ZeroTo20();
        var start = Position;
        Drive(brake: 1);
        RunUntil(() => MathF.Abs(Speed) < 0.01f, 10, "a stop");
        Seconds(0.5);
        return Vector3.Distance(Flat(start), Flat(Position));
    }

    /// <summary>Kerb-to-kerb turning circle: diameter of the path of the outer front wheel at full lock, walking pace.</summary>
    public double TurningCircle()
    {
        Drive();
        Seconds(1);
        var outer = Jeep.Wheels[0]; // front left: the outer wheel in a right turn
        var points = new List<Vector3>();
        double yawTurned = 0;
        var lastYaw = Body.Yaw;
        var steps = 0;
        while (yawTurned < 720 && steps < 50 * 120)
        {
            var target = 6f / 3.6f;
            Drive(throttle: Math.Clamp((target - Speed) * 1.5f, 0, 1), brake: Speed > target * 1.3f ? 0.3f : 0, steer: 1);
            Step();
            steps++;
            var yaw = Body.Yaw;
            var d = yaw - lastYaw;
            d = d > 180 ? d - 360 : d < -180 ? d + 360 : d;
            lastYaw = yaw;
            if (Speed > target * 0.8f)
            {
                yawTurned += Math.Abs(d);
                if (yawTurned > 360)
                {
                    points.Add(Flat(Body.TransformPoint(new Vector3(Jeep.Settings.TrackWidth / 2 + Jeep.Settings.WheelWidth / 2, 0, Jeep.Settings.WheelBase / 2))));
                }
            }
        }
        _ = outer;
        if (points.Count < 10)
        {
            throw new InvalidOperationException($"{Jeep.Settings.ObjectName}: no full circle driven");
        }
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        return 2 * points.Average(p => Vector3.Distance(p, centre));
    }

    /// <summary>Where on the test track's ramp a jeep stands at <paramref name="along"/> metres up the slope, and how it is turned.</summary>
    public static (Vector3 Position, Quaternion Rotation) OnRamp(float along)
    {
        var angle = TestTrackScene.RampAngle * MathF.PI / 180f;
        var p = TestTrackScene.RampFoot + new Vector3(0, MathF.Sin(angle) * along, MathF.Cos(angle) * along);
        return (p, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
    }

    /// <summary>Horizontal movement of the jeep over <paramref name="seconds"/> while the given input is held, after 2 s to settle.</summary>
    public double Drift(double seconds, VehicleInput hold)
    {
        Jeep.InputOverride = hold;
        Seconds(2);
        var start = Position;
        Seconds(seconds);
        return Vector3.Distance(start, Position);
    }

    /// <summary>Reverse selected, gas held for <paramref name="seconds"/>: metres back (positive) and the speed then, km/h (negative).</summary>
    public (double Metres, double Kmh) Reverse(double seconds)
    {
        Jeep.SetGear(VehicleGear.Reverse);
        Seconds(0.5);
        var start = Position;
        Drive(throttle: 1);
        Seconds(seconds);
        return (start.Z - Position.Z, Speed * 3.6);
    }

    /// <summary>
    /// On the ramp 2 m up from its foot: the foot brake for 2 s (how far it slid, m), then gas
    /// from standstill until the deck at the top (seconds; NaN if it never gets there in 15 s),
    /// and how far it rolled back before it pulled away (m).
    /// </summary>
    public (double HoldSlip, double ClimbSeconds, double Rollback) RampStart()
    {
        var (p, q) = OnRamp(2f);
        Place(p, q);
        Drive(brake: 1);
        Seconds(2);
        var slip = Vector3.Distance(p, Position);
        var held = Position.Z;
        var lowest = held;
        Drive(throttle: 1);
        var top = TestTrackScene.RampFoot.Z + TestTrackScene.RampRun + 2f;
        var start = Now;
        while (Position.Z <= top)
        {
            if (Now - start > 15)
            {
                return (slip, double.NaN, held - lowest);
            }
            Step();
            lowest = Math.Min(lowest, Position.Z);
        }
        return (slip, Now - start, held - lowest);
    }

    /// <summary>
    /// Put 25 m before the wall at the jeep's top speed, gas held, for 3 s: the furthest the nose
    /// got past the wall's face (m, negative while short of it) and whether the pose stayed finite.
    /// <paramref name="x"/> picks the line across the road (the test track's wall spans x −20…20).
    /// </summary>
    public (double NosePastWall, bool Finite) WallAtTopSpeed(float x = 0)
    {
        var s = Jeep.Settings;
        Place(new Vector3(x, 0, TestTrackScene.WallZ - 25f), Quaternion.Identity);
        Seconds(0.5);
        Jeep.Body.Velocity = new Vector3(0, 0, s.TopSpeedKmh / 3.6f);
        Drive(throttle: 1);
        var front = float.MinValue;
        var finite = true;
        for (var i = 0; i < 150; i++)
        {
            Step();
            front = Math.Max(front, Position.Z + s.Length / 2);
            finite &= float.IsFinite(Position.X + Position.Y + Position.Z);
        }
        return (front - TestTrackScene.WallZ, finite);
    }

    /// <summary>
    /// The parking touch: from standing, the gas key tapped for <paramref name="tap"/> seconds, then
    /// let go. The fastest it went (km/h) and how far it rolled before it stood again (m).
    /// </summary>
    public (double PeakKmh, double Metres) Tap(double tap)
    {
        Drive();
        Seconds(1);
        var start = Position;
        var peak = 0f;
        Drive(throttle: 1);
        var frames = (int)Math.Round(tap / Frame);
        for (var i = 0; i < frames; i++)
        {
            Step();
            peak = Math.Max(peak, Speed);
        }
        Drive();
        RunUntil(() =>
        {
            peak = Math.Max(peak, Speed);
            return Jeep.IsHolding && MathF.Abs(Speed) < 0.01f;
        }, 10, "standing after the tap");
        return (peak * 3.6, Vector3.Distance(Flat(start), Flat(Position)));
    }

    /// <summary>
    /// The player's touch: from standing, <paramref name="keys"/> pressed together for
    /// <paramref name="seconds"/>, then let go. How far the jeep went before it stood again (m,
    /// along the ground).
    /// </summary>
    public double KeyTap(double seconds, params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Jeep.InputOverride = null;
        Seconds(1);
        var start = Position;
        Press(keys, true);
        Seconds(seconds);
        Press(keys, false);
        RunUntil(() => Jeep.IsHolding && MathF.Abs(Speed) < 0.01f, 10, "standing after the key tap");
        return Vector3.Distance(Flat(start), Flat(Position));
    }

    /// <summary>Holds <paramref name="keys"/> (down) or lets them go.</summary>
    public void Press(IEnumerable<string> keys, bool down)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
        {
            Key(k, down);
        }
    }

    /// <summary>On the keys (Shift and Up), from standing up to <paramref name="speed"/> m/s; the keys are let go there.</summary>
    public void KeysUpTo(float speed)
    {
        Jeep.InputOverride = null;
        Key("LeftShift", true);
        Key("Up", true);
        RunUntil(() => Speed >= speed, 10, $"{speed} m/s on the keys");
        Key("Up", false);
        Key("LeftShift", false);
    }

    /// <summary>Held at walking pace (5 km/h), then the foot brake: metres to a stop.</summary>
    public double StopFromWalkingPace()
    {
        Drive();
        Seconds(1);
        const float target = 5f / 3.6f;
        Drive(throttle: 0.5f);
        RunUntil(() => Speed >= target, 10, "walking pace");
        var start = Position;
        Drive(brake: 1);
        RunUntil(() => MathF.Abs(Speed) < 0.01f, 5, "a stop");
        return Vector3.Distance(Flat(start), Flat(Position));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
