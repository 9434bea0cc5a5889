using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>
/// Simulates and drives one jeep: four ray-cast wheels on springs and dampers, tyres with grip
/// and slip, an engine driving through an automatic forward box (first gear upward), neutral and
/// reverse, brakes, handbrake, speed-sensitive steering with Ackermann geometry, sounds and brake
/// lights. Sits on the body object next to its <see cref="RigidBody"/> and one collider.
///
/// It orchestrates the parts: each frame it takes one <see cref="VehicleInput"/> — from
/// <see cref="InputOverride"/>, else the <see cref="Driver"/>, else the player's keys, pad and
/// on-screen controls (<see cref="DriverInputMapping"/>) — and on every physics step hands it to the
/// <see cref="Vehicle.Drivetrain"/>, the steering, the suspension and the <see cref="TyreSolver"/>;
/// the feedback (wheels, lights, sounds) follows what they did. Nothing else sets the jeep's forces.
///
/// At standstill with no gas in a gear, the jeep holds itself (hill hold), so it neither creeps
/// nor rolls back; in neutral it rolls freely.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Air density, kg/m³.</summary>
    private const float AirDensity = 1.2f;

    private readonly List<Wheel> wheels = new();
    private readonly Func<Collider, bool> groundFilter;
    private readonly VehicleFeedback feedback;
    private PhysicsWorld? world;
    private RigidBody? body;
    private VehicleInput input;
    private float steer;
    private float frontBrake;
    private float rearBrake;
    private float rearHandbrake;
    private float throttle;
    private readonly KeyFeel keyFeel = new();
    private float brakePedal;
    private bool subscribed;
    private VehicleControls? controls;
    private bool gearReselected;

    public VehicleController(JeepSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        Drivetrain = new Drivetrain(settings);
        groundFilter = c => c.AttachedBody == null || c.AttachedBody != body;
        var s = settings;
        var halfBase = s.WheelBase / 2;
        var halfTrack = s.TrackWidth / 2;
        var mountY = Suspension.MountHeight(s);
        // Left is +X, front is +Z.
        wheels.Add(new Wheel("Wheel FL", true, true, new Vector3(halfTrack, mountY, halfBase), s.WheelRadius));
        wheels.Add(new Wheel("Wheel FR", true, false, new Vector3(-halfTrack, mountY, halfBase), s.WheelRadius));
        wheels.Add(new Wheel("Wheel RL", false, true, new Vector3(halfTrack, mountY, -halfBase), s.WheelRadius));
        wheels.Add(new Wheel("Wheel RR", false, false, new Vector3(-halfTrack, mountY, -halfBase), s.WheelRadius));
        foreach (var w in wheels)
        {
            w.StrutLength = s.SuspensionTravel;
        }
        feedback = new VehicleFeedback(wheels);
    }

    public JeepSettings Settings { get; }

    /// <summary>Engine and gearbox.</summary>
    public Drivetrain Drivetrain { get; }

    /// <summary>The jeep's body (on the same object).</summary>
    public RigidBody Body => body ?? Owner.Get<RigidBody>() ?? throw new InvalidOperationException($"jeep '{Owner.Path}' has no RigidBody on its object");

    public IReadOnlyList<Wheel> Wheels => wheels;

    /// <summary>The selected gear position.</summary>
    public VehicleGear Gear => Drivetrain.Gear;

    /// <summary>The gear in use: 1… forward, 0 neutral, −1 reverse.</summary>
    public int GearNumber => Drivetrain.GearNumber;

    /// <summary>Raised when the selected gear changes.</summary>
    public event Action<VehicleGear>? GearChanged;

    /// <summary>Engine speed, rpm.</summary>
    public float Rpm => Drivetrain.Rpm;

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

    /// <summary>When set, replaces every other source of input (tests, demos); its <see cref="VehicleInput.Gear"/> selects the gear.</summary>
    public VehicleInput? InputOverride { get; set; }

    /// <summary>When set (and no <see cref="InputOverride"/>), drives the jeep in the player's place, asked once a frame.</summary>
    public IVehicleDriver? Driver { get; set; }

    /// <summary>
    /// Reads keyboard, gamepad and on-screen controls when no override or driver is set, while the
    /// game's time runs: with it stopped (a level paused, crashed out, behind an advertisement) a key
    /// pressed meanwhile neither swaps the gear of the standing jeep nor revs its engine.
    /// </summary>
    public bool ReadsPlayerInput { get; set; } = true;

    /// <summary>The on-screen controls read; null finds the scene's own.</summary>
    public VehicleControls? Controls
    {
        get => controls;
        set => controls = value;
    }

    /// <summary>Brake-light objects shown while braking (when <see cref="DrivesBrakeLights"/>).</summary>
    public List<SceneObject> BrakeLights => feedback.BrakeLights;

    /// <summary>Whether the controller shows and hides <see cref="BrakeLights"/> itself.</summary>
    public bool DrivesBrakeLights
    {
        get => feedback.DrivesBrakeLights;
        set => feedback.DrivesBrakeLights = value;
    }

    /// <summary>Largest slide of any tyre, 0–1 (squeal).</summary>
    public float Slip { get; private set; }

    /// <summary>True while the recorder plays a drive back: the jeep follows the recording.</summary>
    public bool IsReplaying { get; internal set; }

    /// <summary>
    /// When set, drives the jeep step by step from a kept drive: asked at the start of every physics
    /// step for that step's input and gear, it replaces every other source of input, and no other
    /// gear change (a key, the gear slider) takes while it is set.
    /// </summary>
    public IStepFeed? Feed { get; set; }

    /// <summary>
    /// Raised at the start of every physics step the jeep drives, with what it drives on in that step
    /// (the input, the gear, whether a gear was selected since the last step): the one record a kept
    /// drive needs of its driver.
    /// </summary>
    public event Action<VehicleController, DriveStep>? StepStarting;

    /// <summary>Raised at the end of every physics step the jeep drives, once its pose is written back.</summary>
    public event Action<VehicleController>? StepEnded;

    /// <summary>
    /// A gear was selected since the jeep was put in its level — by the player's keys, pad or
    /// gear selector, or by a driver — so the level's own gear set-up (<see cref="OfferGear"/>)
    /// leaves it as it is.
    /// </summary>
    public bool GearChosen { get; private set; }

    /// <summary>Selects a gear position: a choice, which a later <see cref="OfferGear"/> does not undo.</summary>
    public void SetGear(VehicleGear gear)
    {
        if (!Enum.IsDefined(gear))
        {
            throw new ArgumentOutOfRangeException(nameof(gear), $"no gear {(int)gear}");
        }
        if (Feed != null)
        {
            return; // a kept drive sets the gear itself, step by step
        }
        GearChosen = true;
        Select(gear);
    }

    /// <summary>
    /// The level's own gear set-up: selects a gear position unless one was chosen since the jeep
    /// was put in its level (a reverse the player or a driver engaged stays engaged).
    /// </summary>
    public void OfferGear(VehicleGear gear)
    {
        if (!Enum.IsDefined(gear))
        {
            throw new ArgumentOutOfRangeException(nameof(gear), $"no gear {(int)gear}");
        }
        if (Feed == null && !GearChosen)
        {
            Select(gear);
        }
    }

    private void Select(VehicleGear gear)
    {
        if (!Drivetrain.Select(gear))
        {
            return;
        }
        gearReselected = true;
        if (body?.IsInWorld == true)
        {
            body.WakeUp();
        }
        GearChanged?.Invoke(gear);
    }

    /// <summary>Takes the slider value the gear slider reports: round(2 × value) → 0 first forward gear, 1 neutral, 2 reverse.</summary>
    public void SetGearFromSlider(float value) => SetGear(SliderGear(value));

    /// <summary>As <see cref="SetGearFromSlider"/>, as the level's gear set-up: see <see cref="OfferGear"/>.</summary>
    public void OfferGearFromSlider(float value) => OfferGear(SliderGear(value));

    private static VehicleGear SliderGear(float value) =>
        (VehicleGear)(int)MathF.Round(2f * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f), MidpointRounding.AwayFromZero);

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        body = Owner.Get<RigidBody>() ?? throw new InvalidOperationException($"jeep '{Owner.Path}' has no RigidBody on its object");
        feedback.FindParts(Owner);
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
        if (Feed == null)
        {
            input = ReadInput().Clamped();
            if (input.Gear is { } gear)
            {
                SetGear(gear);
            }
        }
        feedback.UpdateSounds(Runtime.Time.UnscaledDeltaTime, Rpm, input.Throttle, Slip, BrakePressed, SpeedKmh);
    }

    protected override void OnCollisionBegin(Collision collision) => feedback.Impact(collision.RelativeSpeed);

    private VehicleInput ReadInput()
    {
        if (InputOverride is { } fixedInput)
        {
            return fixedInput;
        }
        if (Driver != null)
        {
            return Driver.Drive(this);
        }
        return ReadsPlayerInput && Runtime.Time.TimeScale > 0f ? DriverInputMapping.Read(Runtime.Input, controls ??= FindControls(), keyFeel, this, Runtime.Time.DeltaTime) : VehicleInput.None;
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

    // ---- simulation ----

    private void BeforeStep(float dt)
    {
        if (body == null || !body.IsInWorld || IsReplaying)
        {
            return;
        }
        if (Feed != null)
        {
            TakeFedStep(Feed.Next(this));
        }
        StepStarting?.Invoke(this, new DriveStep(input, Gear, gearReselected));
        gearReselected = false;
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
        throttle = MathUtil.MoveTowards(throttle, input.Throttle, (input.Throttle > throttle ? s.ThrottleRiseRate : s.ThrottleFallRate) * dt);
        brakePedal = MathUtil.MoveTowards(brakePedal, input.Brake, (input.Brake > brakePedal ? s.BrakeRiseRate : s.BrakeFallRate) * dt);

        steer = Steering.Follow(steer, input.Steer, s, dt, input.SteerRate);
        Steering.TurnWheels(wheels, steer, speed, s);
        Drivetrain.Step(dt, speed, throttle);

        // Brakes and hill hold. The hold grips as hard as the slope needs plus a gentle deceleration,
        // so a jeep crawling off the gas settles instead of snapping to a stop.
        // Pulling away on a slope, the hold lets go only once the engine out-pulls gravity, so the
        // jeep does not roll back first (hill-start assist).
        var driveForce = Drivetrain.DriveForce;
        var pull = Vector3.Dot(world!.Gravity, fwd) * s.Mass;
        var engineWins = throttle >= 0.05f && driveForce != 0 && MathF.Sign(driveForce + pull) == MathF.Sign(driveForce);
        IsHolding = Gear != VehicleGear.Neutral && !engineWins && speed < s.HillHoldSpeed;
        var pedal = brakePedal;
        frontBrake = s.BrakeForce * s.FrontBrakeShare * pedal / 2f;
        rearBrake = s.BrakeForce * s.RearBrakeShare * pedal / 2f;
        rearHandbrake = input.Handbrake ? s.HandbrakeForce / 2f : 0f;
        if (IsHolding)
        {
            var perWheel = s.Mass * (SlopeAcceleration() + s.HillHoldDeceleration) / 4f;
            frontBrake = Math.Max(frontBrake, perWheel);
            rearBrake = Math.Max(rearBrake, perWheel);
        }
        BrakePressed = input.Brake > 0.05f || input.Handbrake;
        IsBraking = BrakePressed || IsHolding;
    }

    /// <summary>
    /// The share of gas (0–1) that holds the jeep against the slope it stands on in the selected
    /// gear, pulling away: gravity's pull against the way the gear drives plus rolling resistance,
    /// over the drive force of full gas at a launch. 0 in neutral; rolling resistance alone on the level.
    /// </summary>
    internal float GasAgainstSlope()
    {
        var s = Settings;
        var ratio = Gear switch
        {
            VehicleGear.Forward => s.GearRatios[0],
            VehicleGear.Reverse => s.ReverseRatio,
            _ => 0f,
        };
        if (body == null || world == null || ratio <= 0f)
        {
            return 0f;
        }
        var (_, rot) = body.LivePose;
        var along = Vector3.Transform(Vector3.UnitZ, rot) * (Gear == VehicleGear.Reverse ? -1f : 1f);
        var resist = s.Mass * (s.RollingResistance * world.Gravity.Length() - Vector3.Dot(world.Gravity, along));
        var launchRpm = (s.IdleRpm + s.PeakTorqueRpm * s.LaunchRpmShare) / 2f;
        var full = Drivetrain.TorqueAt(launchRpm) * ratio * s.FinalDrive * s.DrivetrainEfficiency / s.WheelRadius;
        return full > 0f ? Math.Clamp(resist / full, 0f, 1f) : 0f;
    }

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

        Suspension.Step(body, world!, wheels, s, pos, rot, up, groundFilter, dt);

        Span<TyreSolver.Contact> tyres = stackalloc TyreSolver.Contact[4];
        Span<TyreSolver.Result> grip = stackalloc TyreSolver.Result[4];
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            tyres[i] = new TyreSolver.Contact(w.IsFront, w.IsGrounded, w.Load, w.ContactPoint, w.ContactNormal, w.SteerAngle);
        }
        var demand = new TyreSolver.Demand(Drivetrain.DriveForce, Drivetrain.EngineBrakeForce, frontBrake, rearBrake, rearHandbrake);
        TyreSolver.Solve(new BodyUnderTyres(body), tyres, rot, gravityStep, demand, s, dt, grip);
        for (var i = 0; i < wheels.Count; i++)
        {
            wheels[i].GripUsed = grip[i].GripUsed;
            wheels[i].SlideSpeed = grip[i].SlideSpeed;
        }

        LockWhenHeld(gravityStep);
        Slip = feedback.SquealLevel();

        // Air drag.
        var v = body.Velocity;
        var sp = v.Length();
        if (sp > 0.1f && s.DragArea > 0)
        {
            body.AddImpulse(-v * (0.5f * AirDensity * s.DragArea * sp * dt));
        }
    }

    /// <summary>
    /// Held still (brake, handbrake or hill hold at a crawl): the tyres' static grip locks the jeep to
    /// the ground, so it stands exactly, on a slope too, as long as the grip can hold it.
    /// </summary>
    private void LockWhenHeld(Vector3 gravityStep)
    {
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
        if (held && body!.Velocity.Length() < 0.05f)
        {
            normal = Vector3.Normalize(normal);
            var g = gravityStep;
            var gn = MathF.Abs(Vector3.Dot(g, normal));
            var gt = (g - normal * Vector3.Dot(g, normal)).Length();
            if (gt <= Settings.TyreGrip * 0.9f * gn + 1e-6f)
            {
                var predicted = body.Velocity + g;
                var tangential = predicted - normal * Vector3.Dot(predicted, normal);
                var w = body.AngularVelocity;
                body.AddVelocityChange(-tangential, -normal * Vector3.Dot(w, normal));
            }
        }
    }

    private void AfterStep(float dt)
    {
        if (body == null || !body.IsInWorld)
        {
            return;
        }
        if (!IsReplaying)
        {
            ForwardSpeed = Vector3.Dot(body.Velocity, Owner.Forward);
            feedback.SpinWheels(dt, ForwardSpeed, body.IsSleeping, input, BrakePressed, IsHolding, Drivetrain.DriveForce, Settings.FourWheelDrive);
        }
        ApplyVisuals();
        if (!IsReplaying)
        {
            StepEnded?.Invoke(this);
        }
    }

    /// <summary>A step of a kept drive: its input, and its gear selected as the drive selected it (a selection starts the forward box from first gear, also when it ends on the gear it left).</summary>
    private void TakeFedStep(in DriveStep step)
    {
        input = step.Input;
        if (!step.GearReselected && step.Gear == Gear)
        {
            return;
        }
        Drivetrain.Reselect(step.Gear);
        gearReselected = true;
        body!.WakeUp();
        GearChanged?.Invoke(step.Gear);
    }

    /// <summary>Puts the wheel objects where the struts and steering have them, and the brake lights.</summary>
    internal void ApplyVisuals() => feedback.ApplyVisuals(BrakePressed);

    /// <summary>State the recorder restores on playback (steering, wheels, engine, brakes).</summary>
    internal void RestoreVisualState(in VehicleFrame frame)
    {
        steer = frame.Steer;
        Drivetrain.Rpm = frame.Rpm;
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

    /// <summary>The jeep's body as the tyre solver sees it.</summary>
    private readonly struct BodyUnderTyres(RigidBody body) : TyreSolver.IBody
    {
        public Vector3 PointVelocity(Vector3 worldPoint) => body.GetPointVelocity(worldPoint);

        public float EffectiveMass(Vector3 worldPoint, Vector3 direction) => body.EffectiveMass(worldPoint, direction);

        public void AddImpulse(Vector3 impulse, Vector3 worldPoint) => body.AddImpulse(impulse, worldPoint);
    }
}
