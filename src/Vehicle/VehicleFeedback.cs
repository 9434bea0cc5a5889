using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// What the player sees and hears of a jeep: the drawn wheels turned by strut, steer and spin, the
/// brake lights, the engine hum, tyre squeal, brake hiss and the knock of an impact. It reads the
/// simulation and never touches it.
/// </summary>
internal sealed class VehicleFeedback
{
    private const float Rad = MathF.PI / 180f;

    /// <summary>How fast a driven wheel spins on top of the road speed while it slides under gas, rad/s.</summary>
    private const float WheelspinSpeed = 12f;

    /// <summary>Sliding this fast (m/s) is full squeal.</summary>
    private const float FullSquealSlide = 4f;

    /// <summary>Impacts slower than this (m/s) make no sound; at <see cref="LoudestImpact"/> the knock is loudest.</summary>
    private const float QuietestImpact = 1.5f;

    private const float LoudestImpact = 10f;

    private readonly IReadOnlyList<Wheel> wheels;
    private AudioSource? engineSound;
    private AudioSource? squealSound;
    private AudioSource? brakeSound;
    private AudioSource? impactSound;
    private float displayRpm;
    private bool wasBraking;

    public VehicleFeedback(IReadOnlyList<Wheel> wheels) => this.wheels = wheels;

    /// <summary>Brake-light objects shown while the brake is pressed (when <see cref="DrivesBrakeLights"/>).</summary>
    public List<SceneObject> BrakeLights { get; } = new();

    public bool DrivesBrakeLights { get; set; } = true;

    /// <summary>Finds the drawn wheels and the sounds under the jeep's object.</summary>
    public void FindParts(SceneObject owner)
    {
        foreach (var w in wheels)
        {
            w.Visual ??= owner.Find(w.Name);
        }
        engineSound = owner.Find("Engine Sound")?.Get<AudioSource>();
        squealSound = owner.Find("Tyre Sound")?.Get<AudioSource>();
        brakeSound = owner.Find("Brake Sound")?.Get<AudioSource>();
        impactSound = owner.Find("Impact Sound")?.Get<AudioSource>();
    }

    public void Impact(float relativeSpeed)
    {
        if (impactSound != null && relativeSpeed > QuietestImpact)
        {
            impactSound.Volume = Math.Clamp(relativeSpeed / LoudestImpact, 0.2f, 1f);
            impactSound.Play();
        }
    }

    /// <summary>The largest slide of any tyre as a squeal level, 0–1.</summary>
    public float SquealLevel()
    {
        var maxSlip = 0f;
        foreach (var w in wheels)
        {
            if (w.GripUsed >= 1f)
            {
                maxSlip = MathF.Max(maxSlip, MathF.Min(1f, w.SlideSpeed / FullSquealSlide));
            }
        }
        return maxSlip;
    }

    /// <summary>Rolls the wheels on after a physics step: with the road, locked under brakes, spinning under gas when they slide.</summary>
    public void SpinWheels(float dt, float forwardSpeed, bool asleep, in VehicleInput input, bool brakePressed, bool holding, float driveForce, bool fourWheelDrive)
    {
        foreach (var w in wheels)
        {
            var locked = !w.IsFront && input.Handbrake || holding || (w.GripUsed >= 1f && brakePressed);
            var spin = locked ? 0f : forwardSpeed / w.Radius;
            if (w.GripUsed >= 1f && input.Throttle > 0 && !brakePressed && (fourWheelDrive || !w.IsFront))
            {
                spin += MathF.Sign(driveForce) * WheelspinSpeed;
            }
            w.SpinSpeed = asleep ? 0f : spin;
            w.SpinAngle = (w.SpinAngle + w.SpinSpeed * dt / Rad) % 360f;
        }
    }

    /// <summary>Puts the wheel objects where the struts and steering have them, and the brake lights.</summary>
    public void ApplyVisuals(bool brakePressed)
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
                light.SetActive(brakePressed);
            }
        }
    }

    /// <summary>Engine pitch and volume, squeal and brake hiss for this frame.</summary>
    public void UpdateSounds(float dt, float rpm, float redlineRpm, float throttleAsked, float slip, bool brakePressed, float speedKmh)
    {
        displayRpm += (rpm - displayRpm) * MathUtil.Clamp01(dt * 8f);
        if (engineSound != null)
        {
            engineSound.Pitch = 0.55f + 1.45f * MathUtil.Clamp01(displayRpm / redlineRpm);
            engineSound.Volume = 0.35f + 0.45f * throttleAsked;
        }
        if (squealSound != null)
        {
            squealSound.Volume = slip;
            if (slip > 0.05f && !squealSound.IsPlaying)
            {
                squealSound.Play();
            }
            else if (slip <= 0.05f && squealSound.IsPlaying)
            {
                squealSound.Stop();
            }
        }
        if (brakeSound != null && brakePressed && !wasBraking && speedKmh > 3f)
        {
            brakeSound.Play();
        }
        wasBraking = brakePressed;
    }
}
