using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>
/// Simulates and drives one jeep: four ray-cast wheels on springs and dampers, tyres with grip
/// and slip, an engine driving through an automatic forward box (first gear upward), neutral and
/// reverse, brakes, handbrake, speed-sensitive steering with Ackermann geometry, sounds and brake
/// lights. Sits on the body object next to its <see cref="RigidBody"/> and one collider.
///
/// Input: each frame the controller reads the keyboard (Up/W gas, Down/S brake, Left/A and
/// Right/D steer, Space handbrake, F first gear, N neutral, R reverse), the first gamepad (right
/// trigger gas, left trigger brake, left stick steer, A handbrake, RB forward, LB reverse, X neutral)
/// and the scene's on-screen controls, and uses the strongest of them. <see cref="InputOverride"/>
/// replaces all of them (autopilots, tests). Forces act on every physics sub-step.
///
/// At standstill with no gas in a gear, the jeep holds itself (hill hold), so it neither creeps
/// nor rolls back; in neutral it rolls freely.
/// </summary>
public sealed class VehicleController : Behaviour
{
    private const float Rad = MathF.PI / 180f;
    private readonly List<Wheel> wheels = new();
    private readonly Func<Collider, bool> groundFilter;
    private PhysicsWorld? world;
    private RigidBody? body;
    private VehicleInput input;
    private float steer;
    private int forwardGear = 1;
    private float shiftCooldown;
    private float driveForce;
    private float engineBrakeForce;
    private float frontBrake;
    private float rearBrake;
    private float rearHandbrake;
    private float displayRpm;
    private float displayLoad;
    private float throttle;
    private float brakePedal;
    private bool wasBraking;
    private bool subscribed;
    private VehicleControls? controls;
    private AudioSource? engineSound;
    private AudioSource? squealSound;
    private AudioSource? brakeSound;
    private AudioSource? impactSound;

    public VehicleController(JeepSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        groundFilter = c => c.AttachedBody == null || c.AttachedBody != body;
        var s = settings;
        var halfBase = s.WheelBase / 2;
        var halfTrack = s.TrackWidth / 2;
        // Mounts sit so that the jeep stands at rest with its origin on the ground.
        var staticSag = s.Mass * 9.81f / 4f / s.SpringRate;
        var mountY = s.WheelRadius + s.SuspensionTravel - Math.Min(staticSag, s.SuspensionTravel * 0.8f);
        // Left is +X, front is +Z.
        wheels.Add(new Wheel("Wheel FL", true, true, new Vector3(halfTrack, mountY, halfBase), s.WheelRadius));
        wheels.Add(new Wheel("Wheel FR", true, false, new Vector3(-halfTrack, mountY, halfBase), s.WheelRadius));
        wheels.Add(new Wheel("Wheel RL", false, true, new Vector3(halfTrack, mountY, -halfBase), s.WheelRadius));
        wheels.Add(new Wheel("Wheel RR", false, false, new Vector3(-halfTrack, mountY, -halfBase), s.WheelRadius));
        foreach (var w in wheels)
        {
            w.StrutLength = s.SuspensionTravel;
        }
    }

    public JeepSettings Settings { get; }

    /// <summary>The jeep's body (on the same object).</summary>
    public RigidBody Body => body ?? Owner.Get<RigidBody>() ?? throw new InvalidOperationException($"jeep '{Owner.Path}' has no RigidBody on its object");

    public IReadOnlyList<Wheel> Wheels => wheels;

    /// <summary>The selected gear position.</summary>
    public VehicleGear Gear { get; private set; } = VehicleGear.Forward;

    /// <summary>The gear in use: 1… forward, 0 neutral, −1 reverse.</summary>
    public int GearNumber => Gear switch
    {
        VehicleGear.Forward => forwardGear,
        VehicleGear.Reverse => -1,
        _ => 0,
    };

    /// <summary>Raised when the selected gear changes.</summary>
    public event Action<VehicleGear>? GearChanged;

    /// <summary>Engine speed, rpm.</summary>
    public float Rpm { get; private set; }

    /// <summary>Speed along the jeep's nose, m/s (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Road speed, km/h (never negative).</summary>
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    /// <summary>Brake pedal, handbrake or hill hold acting.</summary>
    public bool IsBraking { get; private set; }

    /// <summary>The brake pedal or handbrake is pressed (what brake lights show).</summary>
    public bool BrakePressed { get; private set; }

    /// <summary>Standing and held by the hill hold.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>Steering position −1 (full left) to +1 (full right) after the steering's own delay.</summary>
    public float Steer => steer;

    /// <summary>The input used for the current step.</summary>
    public VehicleInput Input => input;

    /// <summary>When set, replaces the player's keys, pad and on-screen controls.</summary>
    public VehicleInput? InputOverride { get; set; }

    /// <summary>Reads keyboard, gamepad and on-screen controls when no override is set.</summary>
    public bool ReadsPlayerInput { get; set; } = true;

    /// <summary>The on-screen controls read; null finds the scene's own.</summary>
    public VehicleControls? Controls
    {
        get => controls;
        set => controls = value;
    }

    /// <summary>Brake-light objects shown while braking (when <see cref="DrivesBrakeLights"/>).</summary>
    public List<SceneObject> BrakeLights { get; } = new();

    /// <summary>Whether the controller shows and hides <see cref="BrakeLights"/> itself.</summary>
    public bool DrivesBrakeLights { get; set; } = true;

    /// <summary>Largest slide of any tyre, 0–1 (squeal).</summary>
    public float Slip { get; private set; }

    /// <summary>True while the recorder plays a drive back: the jeep follows the recording.</summary>
    public bool IsReplaying { get; internal set; }

    /// <summary>Selects a gear position.</summary>
    public void SetGear(VehicleGear gear)
    {
        if (!Enum.IsDefined(gear))
        {
            throw new ArgumentOutOfRangeException(nameof(gear), $"no gear {(int)gear}");
        }
        if (Gear == gear)
        {
            return;
        }
        Gear = gear;
        forwardGear = 1;
        shiftCooldown = 0;
        if (body?.IsInWorld == true)
        {
            body.WakeUp();
        }
        GearChanged?.Invoke(gear);
    }

    /// <summary>Takes the slider value the gear slider reports: round(2 × value) → 0 first forward gear, 1 neutral, 2 reverse.</summary>
    public void SetGearFromSlider(float value)
    {
        var n = (int)MathF.Round(2f * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f), MidpointRounding.AwayFromZero);
        SetGear((VehicleGear)n);
    }

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        body = Owner.Get<RigidBody>() ?? throw new InvalidOperationException($"jeep '{Owner.Path}' has no RigidBody on its object");
        foreach (var w in wheels)
        {
            w.Visual ??= Owner.Find(w.Name);
        }
        engineSound = Owner.Find("Engine Sound")?.Get<AudioSource>();
        squealSound = Owner.Find("Tyre Sound")?.Get<AudioSource>();
        brakeSound = Owner.Find("Brake Sound")?.Get<AudioSource>();
        impactSound = Owner.Find("Impact Sound")?.Get<AudioSource>();
    }

    protected override void OnEnabled()
    {
        world = PhysicsWorld.For(Runtime);
        if (!subscribed)
        {
            world.BeforeStep += BeforeStep;
            world.SubStep += SubStep;
            world.AfterStep += AfterStep;
            subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        if (subscribed && world != null)
        {
            world.BeforeStep -= BeforeStep;
            world.SubStep -= SubStep;
            world.AfterStep -= AfterStep;
            subscribed = false;
        }
        input = VehicleInput.None;
    }

    protected override void OnEnded() => OnDisabled();

    protected override void OnFrame()
    {
        input = (InputOverride ?? (ReadsPlayerInput ? ReadPlayer() : VehicleInput.None)).Clamped();
        ReadGearKeys();
        UpdateSounds();
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (impactSound != null && collision.RelativeSpeed > 1.5f)
        {
            impactSound.Volume = Math.Clamp(collision.RelativeSpeed / 10f, 0.2f, 1f);
            impactSound.Play();
        }
    }

    private VehicleInput ReadPlayer()
    {
        var keys = Runtime.Input;
        float throttle = keys.GetKey("Up") || keys.GetKey("W") ? 1f : 0f;
        float brake = keys.GetKey("Down") || keys.GetKey("S") ? 1f : 0f;
        float left = keys.GetKey("Left") || keys.GetKey("A") ? 1f : 0f;
        float right = keys.GetKey("Right") || keys.GetKey("D") ? 1f : 0f;
        var handbrake = keys.GetKey("Space");
        var steerIn = right - left;
        var pad = keys.Gamepad;
        if (pad.Connected)
        {
            throttle = Math.Max(throttle, pad.RightTrigger);
            brake = Math.Max(brake, pad.LeftTrigger);
            if (MathF.Abs(pad.LeftStick.X) > 0.12f && steerIn == 0)
            {
                steerIn = pad.LeftStick.X;
            }
            handbrake |= pad.Button("A");
        }
        var screen = controls ??= FindControls();
        if (screen != null && screen.IsActiveAndEnabled)
        {
            throttle = Math.Max(throttle, screen.Throttle);
            brake = Math.Max(brake, screen.Brake);
            handbrake |= screen.Handbrake;
            if (screen.Mode == MobileControllerMode.Tilt)
            {
                // The level indicator takes the keys' steering too, so it always shows the tilt used.
                steerIn = screen.Steer;
            }
            else if (steerIn == 0)
            {
                steerIn = screen.Steer;
            }
        }
        return new VehicleInput(throttle, brake, steerIn, handbrake);
    }

    private VehicleControls? FindControls()
    {
        var scene = Owner.Scene;
        if (scene == null)
        {
            return null;
        }
        foreach (var c in scene.AllComponents<VehicleControls>())
        {
            if (c.Owner.IsShown)
            {
                return c;
            }
        }
        return null;
    }

    private void ReadGearKeys()
    {
        if (InputOverride != null || !ReadsPlayerInput)
        {
            return;
        }
        var keys = Runtime.Input;
        var pad = keys.Gamepad;
        if (keys.GetKeyDown("F") || (pad.Connected && pad.Button("RB")))
        {
            SetGear(VehicleGear.Forward);
        }
        else if (keys.GetKeyDown("N") || (pad.Connected && pad.Button("X")))
        {
            SetGear(VehicleGear.Neutral);
        }
        else if (keys.GetKeyDown("R") || (pad.Connected && pad.Button("LB")))
        {
            SetGear(VehicleGear.Reverse);
        }
    }

    // ---- simulation ----

    private void BeforeStep(float dt)
    {
        if (body == null || !body.IsInWorld || IsReplaying)
        {
            return;
        }
        var s = Settings;
        var (_, rot) = body.LivePose;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var v = body.Velocity;
        ForwardSpeed = Vector3.Dot(v, fwd);
        var speed = MathF.Abs(ForwardSpeed);
        // A resting jeep sleeps; gas, a gear change or letting it roll in neutral wakes it.
        if (input.Throttle > 0 || (Gear == VehicleGear.Neutral && input.Brake <= 0 && !input.Handbrake))
        {
            body.WakeUp();
        }
        // Pedals take a moment to go down (a tapped key gives a gentle push) and come up quickly.
        throttle = MathUtil.MoveTowards(throttle, input.Throttle, (input.Throttle > throttle ? 3f : 8f) * dt);
        brakePedal = MathUtil.MoveTowards(brakePedal, input.Brake, (input.Brake > brakePedal ? 6f : 10f) * dt);

        // Steering: the wheel follows the input at a finite rate, back to centre a little faster.
        var rate = s.SteerSpeed * dt * (input.Steer == 0 || MathF.Sign(input.Steer) != MathF.Sign(steer) ? 1.5f : 1f);
        steer += Math.Clamp(input.Steer - steer, -rate, rate);
        var fade = MathUtil.Clamp01(speed * 3.6f / s.SteerFadeSpeedKmh);
        fade = fade * fade * (3 - 2 * fade);
        var lockDeg = s.SteerLock + (s.SteerLockAtSpeed - s.SteerLock) * fade;
        var inner = steer * lockDeg;
        var outer = 0f;
        if (MathF.Abs(inner) > 0.01f)
        {
            var rInner = s.WheelBase / MathF.Tan(MathF.Abs(inner) * Rad);
            outer = MathF.Sign(inner) * MathF.Atan(s.WheelBase / (rInner + s.TrackWidth)) / Rad;
        }
        foreach (var w in wheels)
        {
            if (!w.IsFront)
            {
                w.SteerAngle = 0;
                continue;
            }
            // Turning right, the right wheel is on the inside.
            var isInner = steer > 0 ? !w.IsLeft : w.IsLeft;
            w.SteerAngle = isInner ? inner : outer;
        }

        // Gearbox and engine.
        shiftCooldown = Math.Max(0, shiftCooldown - dt);
        var ratio = Gear switch
        {
            VehicleGear.Forward => s.GearRatios[forwardGear - 1],
            VehicleGear.Reverse => s.ReverseRatio,
            _ => 0f,
        };
        var wheelRpm = speed / s.WheelRadius * 60f / (2 * MathF.PI);
        if (Gear == VehicleGear.Neutral)
        {
            Rpm = s.IdleRpm + throttle * (s.RedlineRpm * 0.9f - s.IdleRpm);
        }
        else
        {
            var launch = s.IdleRpm + throttle * (s.PeakTorqueRpm * 0.7f - s.IdleRpm);
            Rpm = Math.Max(wheelRpm * ratio * s.FinalDrive, Math.Max(s.IdleRpm, launch));
        }
        if (Gear == VehicleGear.Forward && shiftCooldown <= 0)
        {
            if (Rpm > s.RedlineRpm * 0.9f && forwardGear < s.GearRatios.Length && throttle > 0)
            {
                forwardGear++;
                shiftCooldown = 0.5f;
            }
            else if (forwardGear > 1 && wheelRpm * s.GearRatios[forwardGear - 2] * s.FinalDrive < s.RedlineRpm * 0.6f)
            {
                forwardGear--;
                shiftCooldown = 0.5f;
            }
        }
        var torque = Rpm > s.RedlineRpm ? 0f : EngineTorqueAt(Rpm);
        var sign = Gear == VehicleGear.Reverse ? -1f : 1f;
        var limited = speed * 3.6f >= (Gear == VehicleGear.Reverse ? Math.Min(s.ReverseTopSpeedKmh, s.TopSpeedKmh) : s.TopSpeedKmh);
        driveForce = limited ? 0f : sign * throttle * torque * ratio * s.FinalDrive * s.DrivetrainEfficiency / s.WheelRadius;
        // Off the gas in a gear the engine holds the jeep back, down to a standstill: let go at
        // walking pace and it comes to rest within a metre, smoothly.
        engineBrakeForce = throttle <= 0 && ratio > 0 ? 0.12f * s.EngineTorque * ratio * s.FinalDrive / s.WheelRadius : 0f;

        // Brakes and hill hold. The hold grips as hard as the slope needs plus a gentle 1.5 m/s²,
        // so a jeep crawling off the gas settles instead of snapping to a stop.
        // Pulling away on a slope, the hold lets go only once the engine out-pulls gravity, so the
        // jeep does not roll back first (hill-start assist).
        var pull = Vector3.Dot(world!.Gravity, fwd) * s.Mass;
        var engineWins = throttle >= 0.05f && driveForce != 0 && MathF.Sign(driveForce + pull) == MathF.Sign(driveForce);
        IsHolding = Gear != VehicleGear.Neutral && !engineWins && speed < 0.4f;
        var pedal = brakePedal;
        frontBrake = s.BrakeForce * 0.6f * pedal / 2f;
        rearBrake = s.BrakeForce * 0.4f * pedal / 2f;
        rearHandbrake = input.Handbrake ? s.HandbrakeForce / 2f : 0f;
        if (IsHolding)
        {
            var perWheel = s.Mass * (SlopeAcceleration() + HoldDeceleration) / 4f;
            frontBrake = Math.Max(frontBrake, perWheel);
            rearBrake = Math.Max(rearBrake, perWheel);
        }
        BrakePressed = input.Brake > 0.05f || input.Handbrake;
        IsBraking = BrakePressed || IsHolding;
    }

    /// <summary>What the hill hold adds to the slope's pull when it stops a crawling jeep, m/s².</summary>
    private const float HoldDeceleration = 1.5f;

    /// <summary>Gravity's pull along the ground under the wheels (as of the last sub-step), m/s².</summary>
    private float SlopeAcceleration()
    {
        var normal = Vector3.Zero;
        foreach (var w in wheels)
        {
            if (w.IsGrounded)
            {
                normal += w.ContactNormal;
            }
        }
        if (normal.LengthSquared() < 1e-6f || world == null)
        {
            return 0f;
        }
        normal = Vector3.Normalize(normal);
        var g = world.Gravity;
        return (g - normal * Vector3.Dot(g, normal)).Length();
    }

    private float EngineTorqueAt(float rpm)
    {
        var s = Settings;
        if (rpm <= s.PeakTorqueRpm)
        {
            var t = MathUtil.Clamp01((rpm - s.IdleRpm) / (s.PeakTorqueRpm - s.IdleRpm));
            return s.EngineTorque * (0.72f + 0.28f * t);
        }
        var u = MathUtil.Clamp01((rpm - s.PeakTorqueRpm) / (s.RedlineRpm - s.PeakTorqueRpm));
        return s.EngineTorque * (1f - 0.25f * u);
    }

    private void SubStep(float dt)
    {
        if (body == null || !body.IsInWorld || IsReplaying || body.IsSleeping || body.IsKinematic)
        {
            return;
        }
        var s = Settings;
        var (pos, rot) = body.LivePose;
        var up = Vector3.Transform(MathUtil.Up, rot);
        var gravityStep = (body.UseGravity ? world!.Gravity : Vector3.Zero) * dt;

        // 1. Suspension: ray down from each mount, spring and damper push the body up.
        var maxLen = s.SuspensionTravel + s.WheelRadius;
        foreach (var w in wheels)
        {
            var mount = pos + Vector3.Transform(w.Mount, rot);
            if (world!.RayCast(mount, -up, maxLen, out var hit, groundFilter))
            {
                w.IsGrounded = true;
                w.StrutLength = Math.Max(0f, hit.Distance - s.WheelRadius);
                w.Compression = s.SuspensionTravel - (hit.Distance - s.WheelRadius);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                w.Ground = hit.Collider;
            }
            else
            {
                w.IsGrounded = false;
                w.StrutLength = s.SuspensionTravel;
                w.Compression = 0;
                w.Ground = null;
                w.Load = 0;
            }
        }
        for (var axle = 0; axle < 2; axle++)
        {
            var l = wheels[axle * 2];
            var r = wheels[axle * 2 + 1];
            var roll = s.AntiRollRate * (l.Compression - r.Compression);
            SpringForce(l, roll, up, dt);
            SpringForce(r, -roll, up, dt);
        }
        foreach (var w in wheels)
        {
            if (w.IsGrounded && w.Load > 0)
            {
                body.AddImpulse(up * (w.Load * dt), w.ContactPoint);
            }
        }

        // 2. Tyres. Drive and rolling resistance act as forces; brakes and side grip act as
        // constraints solved over a few symmetric passes, each tyre within its friction circle.
        var driven = s.FourWheelDrive ? 4 : 2;
        Span<Vector3> fwdDir = stackalloc Vector3[4];
        Span<Vector3> sideDir = stackalloc Vector3[4];
        Span<float> drive = stackalloc float[4];
        Span<float> cap = stackalloc float[4];
        Span<float> accL = stackalloc float[4];
        Span<float> accS = stackalloc float[4];
        Span<float> latMass = stackalloc float[4];
        Span<bool> active = stackalloc bool[4];
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            accL[i] = accS[i] = drive[i] = 0;
            active[i] = false;
            w.GripUsed = 0;
            w.SlideSpeed = 0;
            if (!w.IsGrounded || w.Load <= 0)
            {
                continue;
            }
            var n = w.ContactNormal;
            var f0 = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathUtil.Up, -w.SteerAngle * Rad)), rot);
            var f = f0 - n * Vector3.Dot(f0, n);
            if (f.LengthSquared() < 1e-6f)
            {
                continue;
            }
            f = Vector3.Normalize(f);
            fwdDir[i] = f;
            sideDir[i] = Vector3.Cross(n, f);
            active[i] = true;
            var isDriven = s.FourWheelDrive || !w.IsFront;
            var vf = Vector3.Dot(body.GetPointVelocity(w.ContactPoint) + gravityStep, f);
            var mf = body.EffectiveMass(w.ContactPoint, f);
            var rolling = MathF.Min(s.RollingResistance * w.Load * dt, MathF.Abs(vf) * mf) * -MathF.Sign(vf);
            drive[i] = (isDriven ? driveForce / driven * dt : 0f) + rolling;
            cap[i] = (w.IsFront ? frontBrake : rearBrake + rearHandbrake) * dt + (isDriven ? engineBrakeForce / driven * dt : 0f);
            var budget = s.TyreGrip * w.Load * dt;
            var applyDrive = MathF.Min(MathF.Abs(drive[i]), budget) * MathF.Sign(drive[i]);
            body.AddImpulse(f * applyDrive, w.ContactPoint);
            drive[i] = applyDrive;
            // Side grip: a slip-angle tyre (cornering stiffness 10 × load per radian) at speed,
            // a rolling constraint when slow, so it neither creeps nor drifts at a crawl.
            var ms = body.EffectiveMass(w.ContactPoint, sideDir[i]);
            latMass[i] = MathF.Min(ms, 10f * w.Load * dt / MathF.Max(MathF.Abs(vf), 0.5f));
        }
        const int passes = 4;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var k = 0; k < wheels.Count; k++)
            {
                var i = pass % 2 == 0 ? k : wheels.Count - 1 - k;
                if (!active[i])
                {
                    continue;
                }
                var w = wheels[i];
                var f = fwdDir[i];
                var side = sideDir[i];
                var p = w.ContactPoint;
                var vc = body.GetPointVelocity(p) + gravityStep;
                var vf = Vector3.Dot(vc, f);
                var vs = Vector3.Dot(vc, side);
                var ms = body.EffectiveMass(p, side);
                var constraint = latMass[i] >= ms * 0.999f;
                var newL = cap[i] > 0 ? Math.Clamp(accL[i] - vf * body.EffectiveMass(p, f), -cap[i], cap[i]) : 0f;
                var newS = constraint || pass == 0 ? accS[i] - vs * (constraint ? ms : latMass[i]) : accS[i];
                var budget = s.TyreGrip * w.Load * dt;
                var totalL = drive[i] + newL;
                var asked = MathF.Sqrt(totalL * totalL + newS * newS);
                if (asked > budget && asked > 0)
                {
                    var scale = budget / asked;
                    newL = totalL * scale - drive[i];
                    newS *= scale;
                    w.GripUsed = 1f;
                    w.SlideSpeed = MathF.Sqrt((cap[i] > 0 ? vf * vf : 0f) + vs * vs);
                }
                else if (pass == passes - 1)
                {
                    w.GripUsed = budget > 0 ? asked / budget : 0f;
                }
                var dl = newL - accL[i];
                var ds = newS - accS[i];
                accL[i] = newL;
                accS[i] = newS;
                if (dl != 0 || ds != 0)
                {
                    body.AddImpulse(f * dl + side * ds, p);
                }
            }
        }
        // Held still (brake, handbrake or hill hold at a crawl): the tyres' static grip locks the
        // jeep to the ground, so it stands exactly, on a slope too, as long as the grip can hold it.
        var grounded = 0;
        var normal = Vector3.Zero;
        foreach (var w in wheels)
        {
            if (w.IsGrounded && w.Load > 0)
            {
                grounded++;
                normal += w.ContactNormal;
            }
        }
        var held = (IsHolding || ((brakePedal > 0.3f || input.Handbrake) && throttle < 0.05f)) && grounded >= 3;
        if (held && body.Velocity.Length() < 0.05f)
        {
            normal = Vector3.Normalize(normal);
            var g = gravityStep;
            var gn = MathF.Abs(Vector3.Dot(g, normal));
            var gt = (g - normal * Vector3.Dot(g, normal)).Length();
            if (gt <= s.TyreGrip * 0.9f * gn + 1e-6f)
            {
                var predicted = body.Velocity + g;
                var tangential = predicted - normal * Vector3.Dot(predicted, normal);
                var w = body.AngularVelocity;
                body.AddVelocityChange(-tangential, -normal * Vector3.Dot(w, normal));
            }
        }

        var maxSlip = 0f;
        foreach (var w in wheels)
        {
            if (w.GripUsed >= 1f)
            {
                maxSlip = MathF.Max(maxSlip, MathF.Min(1f, w.SlideSpeed / 4f));
            }
        }
        Slip = maxSlip;

        // 3. Air drag.
        var v = body.Velocity;
        var sp = v.Length();
        if (sp > 0.1f && s.DragArea > 0)
        {
            body.AddImpulse(-v * (0.5f * 1.2f * s.DragArea * sp * dt));
        }
    }

    private void SpringForce(Wheel w, float antiRoll, Vector3 up, float dt)
    {
        if (!w.IsGrounded)
        {
            w.Load = 0;
            return;
        }
        var s = Settings;
        var mountWorld = w.ContactPoint + up * (w.Compression + s.WheelRadius);
        var closing = -Vector3.Dot(body!.GetPointVelocity(mountWorld), up);
        var force = s.SpringRate * w.Compression + s.DamperRate * closing + antiRoll;
        if (w.Compression > s.SuspensionTravel)
        {
            // Past the bump stop: a much stiffer spring.
            force += s.SpringRate * 12f * (w.Compression - s.SuspensionTravel);
        }
        w.Load = Math.Clamp(force, 0f, s.Mass * 9.81f * 6f);
    }

    private void AfterStep(float dt)
    {
        if (body == null || !body.IsInWorld)
        {
            return;
        }
        if (!IsReplaying)
        {
            var fwd = Owner.Forward;
            ForwardSpeed = Vector3.Dot(body.Velocity, fwd);
            foreach (var w in wheels)
            {
                var locked = !w.IsFront && input.Handbrake || IsHolding || (w.GripUsed >= 1f && BrakePressed);
                var spin = locked ? 0f : ForwardSpeed / w.Radius;
                if (w.GripUsed >= 1f && input.Throttle > 0 && !BrakePressed && (Settings.FourWheelDrive || !w.IsFront))
                {
                    spin += MathF.Sign(driveForce) * 12f; // wheelspin
                }
                w.SpinSpeed = body.IsSleeping ? 0f : spin;
                w.SpinAngle = (w.SpinAngle + w.SpinSpeed * dt / Rad) % 360f;
            }
        }
        ApplyVisuals();
    }

    /// <summary>Puts the wheel objects where the struts and steering have them, and the brake lights.</summary>
    internal void ApplyVisuals()
    {
        foreach (var w in wheels)
        {
            if (w.Visual == null)
            {
                continue;
            }
            var centre = w.Mount - MathUtil.Up * w.StrutLength;
            var rot = Quaternion.CreateFromAxisAngle(MathUtil.Up, -w.SteerAngle * Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * Rad);
            w.Visual.LocalPosition = centre;
            w.Visual.LocalRotation = rot;
        }
        if (DrivesBrakeLights)
        {
            foreach (var light in BrakeLights)
            {
                light.SetActive(BrakePressed);
            }
        }
    }

    /// <summary>State the recorder restores on playback (steering, wheels, engine, brakes).</summary>
    internal void RestoreVisualState(in VehicleFrame frame)
    {
        steer = frame.Steer;
        Rpm = frame.Rpm;
        BrakePressed = frame.BrakePressed;
        IsBraking = frame.BrakePressed;
        ForwardSpeed = frame.ForwardSpeed;
        for (var i = 0; i < wheels.Count && i < 4; i++)
        {
            var w = wheels[i];
            w.SteerAngle = frame.SteerAngle(i);
            w.StrutLength = frame.Strut(i);
            w.SpinAngle = frame.Spin(i);
        }
        ApplyVisuals();
    }

    private void UpdateSounds()
    {
        var dt = Runtime.Time.UnscaledDeltaTime;
        displayRpm += (Rpm - displayRpm) * MathUtil.Clamp01(dt * 8f);
        displayLoad = VehicleClips.FollowLoad(displayLoad, input.Throttle, dt);
        if (engineSound != null)
        {
            engineSound.Pitch = VehicleClips.EnginePitch(displayRpm);
            engineSound.Intensity = displayLoad;
            engineSound.Volume = VehicleClips.EngineVolume(displayLoad);
        }
        if (squealSound != null)
        {
            squealSound.Volume = Slip;
            if (Slip > 0.05f && !squealSound.IsPlaying)
            {
                squealSound.Play();
            }
            else if (Slip <= 0.05f && squealSound.IsPlaying)
            {
                squealSound.Stop();
            }
        }
        if (brakeSound != null && BrakePressed && !wasBraking && SpeedKmh > 3f)
        {
            brakeSound.Play();
        }
        wasBraking = BrakePressed;
    }
}
