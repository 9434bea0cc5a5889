using Vireo.Engine.Input;

namespace Vireo.Vehicle;

/// <summary>
/// Turns what the player presses into a <see cref="VehicleInput"/>: keys, the first gamepad and the
/// scene's on-screen controls, the strongest of them. The binding table below is the one place the
/// jeep's key and pad names live.
/// </summary>
public static class DriverInputMapping
{
    /// <summary>A stick moved less than this (of its full travel) steers nothing.</summary>
    public const float StickDeadZone = 0.12f;

    private static readonly DriverBinding[] bindings =
    {
        DriverBinding.ForKey("Up", DriverAction.Throttle),
        DriverBinding.ForKey("W", DriverAction.Throttle),
        DriverBinding.ForKey("Down", DriverAction.Brake),
        DriverBinding.ForKey("S", DriverAction.Brake),
        DriverBinding.ForKey("Left", DriverAction.SteerLeft),
        DriverBinding.ForKey("A", DriverAction.SteerLeft),
        DriverBinding.ForKey("Right", DriverAction.SteerRight),
        DriverBinding.ForKey("D", DriverAction.SteerRight),
        DriverBinding.ForKey("Space", DriverAction.Handbrake),
        DriverBinding.ForKey("F", DriverAction.GearForward),
        DriverBinding.ForKey("N", DriverAction.GearNeutral),
        DriverBinding.ForKey("R", DriverAction.GearReverse),
        DriverBinding.ForKey("LeftShift", DriverAction.FullPedal),
        DriverBinding.ForKey("RightShift", DriverAction.FullPedal),
        DriverBinding.ForAxis(PadAxis.RightTrigger, DriverAction.Throttle),
        DriverBinding.ForAxis(PadAxis.LeftTrigger, DriverAction.Brake),
        DriverBinding.ForAxis(PadAxis.LeftStickX, DriverAction.Steer),
        DriverBinding.ForButton("A", DriverAction.Handbrake),
        DriverBinding.ForButton("RB", DriverAction.GearForward),
        DriverBinding.ForButton("X", DriverAction.GearNeutral),
        DriverBinding.ForButton("LB", DriverAction.GearReverse),
    };

    /// <summary>Every binding: keys (held, gears on the press), pad axes, pad buttons (held).</summary>
    public static IReadOnlyList<DriverBinding> Bindings => bindings;

    /// <summary>Below this speed (m/s, either way) the jeep counts as standing: the pedal keys and triggers may swap the gear.</summary>
    public const float StandstillSpeed = 0.25f;

    /// <summary>How fast the steering keys turn the wheel standing, full locks per second (full lock in 0.31 s); let go, it comes back to the centre as fast at any speed.</summary>
    public const float KeySteerRate = 3.2f;

    /// <summary>Seconds the steering keys take to full lock at <see cref="KeySteerSlowSpeed"/> and above (a light touch at speed does not throw the jeep aside).</summary>
    public const float KeySteerTimeAtSpeed = 1f;

    /// <summary>Road speed from which the steering keys turn at their slowest, m/s (30 km/h).</summary>
    public const float KeySteerSlowSpeed = 30f / 3.6f;

    /// <summary>How fast the steering keys turn the wheel at a road speed (m/s, either way), full locks per second: the time to full lock grows in a straight line from 0.31 s standing to <see cref="KeySteerTimeAtSpeed"/>.</summary>
    public static float KeySteerRateAt(float speed)
    {
        var share = Math.Clamp(MathF.Abs(float.IsFinite(speed) ? speed : 0f) / KeySteerSlowSpeed, 0f, 1f);
        var seconds = 1f / KeySteerRate + (KeySteerTimeAtSpeed - 1f / KeySteerRate) * share;
        return 1f / seconds;
    }

    /// <summary>The player's input this frame, the pedal keys at their full travel and no gear swapped at a standstill (the stateless reading).</summary>
    public static VehicleInput Read(InputState input, VehicleControls? screen) => Read(input, screen, null, null, 0f);

    /// <summary>
    /// The player's input this frame. The strongest of keys, pad and on-screen controls counts:
    ///
    /// - The pedal keys (Up/W ahead, Down/S back) and the pad's triggers (right ahead, left back)
    ///   work as in a driving game: the one toward where the jeep points its gear is the gas, the
    ///   other the brake; at a standstill, back engages reverse and ahead engages first gear, so
    ///   holding Down brakes, stops, and then backs the jeep up. With <paramref name="feel"/>, the
    ///   pedal keys build up as they are held (<see cref="KeyFeel"/>): a gas tap nudges the jeep, a
    ///   brake tap slows it, Down alone backs up at walking pace; Shift gives full travel at once.
    ///   The triggers keep their own travel.
    /// - The on-screen pedals are the gas and brake of the selected gear, as the pedals of a car.
    /// - The steering keys give full lock, reached the slower the faster the jeep goes
    ///   (<see cref="KeySteerRateAt"/>; <see cref="KeySteerRate"/> without a jeep); the stick steers
    ///   when no steering key is held; the on-screen steering when nothing else does, and always in
    ///   tilt mode (its indicator takes the keys' steering too, so it shows the tilt used).
    /// - A gear key pressed this frame, or a gear button held, asks for that gear.
    /// </summary>
    public static VehicleInput Read(InputState input, VehicleControls? screen, KeyFeel? feel, VehicleController? vehicle, float dt)
    {
        ArgumentNullException.ThrowIfNull(input);
        float left = 0f, right = 0f;
        bool keyAhead = false, keyBack = false, fullPedal = false;
        var handbrake = false;
        bool forward = false, neutral = false, reverse = false;
        foreach (var b in bindings)
        {
            if (b.Key == null)
            {
                continue;
            }
            var held = input.GetKey(b.Key);
            switch (b.Action)
            {
                case DriverAction.Throttle:
                    keyAhead |= held;
                    break;
                case DriverAction.Brake:
                    keyBack |= held;
                    break;
                case DriverAction.SteerLeft when held:
                    left = 1f;
                    break;
                case DriverAction.SteerRight when held:
                    right = 1f;
                    break;
                case DriverAction.Handbrake:
                    handbrake |= held;
                    break;
                case DriverAction.FullPedal:
                    fullPedal |= held;
                    break;
                case DriverAction.GearForward:
                    forward |= input.GetKeyDown(b.Key);
                    break;
                case DriverAction.GearNeutral:
                    neutral |= input.GetKeyDown(b.Key);
                    break;
                case DriverAction.GearReverse:
                    reverse |= input.GetKeyDown(b.Key);
                    break;
            }
        }
        var steer = right - left;
        var steerRate = steer == 0 ? 0f : vehicle != null ? KeySteerRateAt(vehicle.ForwardSpeed) : KeySteerRate;
        float padAhead = 0f, padBack = 0f;
        var pad = input.Gamepad;
        if (pad.Connected)
        {
            foreach (var b in bindings)
            {
                if (b.PadAxis != PadAxis.None)
                {
                    var v = AxisValue(pad, b.PadAxis);
                    switch (b.Action)
                    {
                        case DriverAction.Throttle:
                            padAhead = Math.Max(padAhead, v);
                            break;
                        case DriverAction.Brake:
                            padBack = Math.Max(padBack, v);
                            break;
                        case DriverAction.Steer when MathF.Abs(v) > StickDeadZone && steer == 0:
                            steer = v;
                            break;
                    }
                }
                else if (b.PadButton != null)
                {
                    var held = pad.Button(b.PadButton);
                    switch (b.Action)
                    {
                        case DriverAction.Handbrake:
                            handbrake |= held;
                            break;
                        case DriverAction.GearForward:
                            forward |= held;
                            break;
                        case DriverAction.GearNeutral:
                            neutral |= held;
                            break;
                        case DriverAction.GearReverse:
                            reverse |= held;
                            break;
                    }
                }
            }
        }
        VehicleGear? gear = forward ? VehicleGear.Forward : neutral ? VehicleGear.Neutral : reverse ? VehicleGear.Reverse : null;

        // Which way the pedal keys and triggers push, and whether a stop swaps the gear.
        var aheadAsked = keyAhead || padAhead > 0f;
        var backAsked = keyBack || padBack > 0f;
        if (gear == null && vehicle != null && MathF.Abs(vehicle.ForwardSpeed) < StandstillSpeed)
        {
            if (backAsked && !aheadAsked && vehicle.Gear != VehicleGear.Reverse)
            {
                gear = VehicleGear.Reverse;
            }
            else if (aheadAsked && !backAsked && vehicle.Gear != VehicleGear.Forward)
            {
                gear = VehicleGear.Forward;
            }
        }
        var backwards = (gear ?? vehicle?.Gear ?? VehicleGear.Forward) == VehicleGear.Reverse && vehicle != null;
        var keyGas = backwards ? keyBack : keyAhead;
        var keyBrake = backwards ? keyAhead : keyBack;
        var speedAlongGear = (vehicle?.ForwardSpeed ?? 0f) * (backwards ? -1f : 1f);
        var holdingGas = keyGas && vehicle != null ? vehicle.GasAgainstSlope() : 0f;
        var gasTravel = feel?.Gas(keyGas, backwards, fullPedal, speedAlongGear, holdingGas, dt) ?? (keyGas ? 1f : 0f);
        var brakeTravel = feel?.Brake(keyBrake, fullPedal, dt) ?? (keyBrake ? 1f : 0f);
        var throttle = Math.Max(gasTravel, backwards ? padBack : padAhead);
        var brake = Math.Max(brakeTravel, backwards ? padAhead : padBack);

        if (screen != null && screen.IsActiveAndEnabled)
        {
            throttle = Math.Max(throttle, screen.Throttle);
            brake = Math.Max(brake, screen.Brake);
            handbrake |= screen.Handbrake;
            if (screen.Mode == MobileControllerMode.Tilt || steer == 0)
            {
                steer = screen.Steer;
                steerRate = 0f;
            }
        }
        if (steer == 0f && feel != null)
        {
            // Let go, the wheel comes back to the centre as quickly as the keys turned it.
            steerRate = KeySteerRate;
        }
        return new VehicleInput(ToStep(throttle), ToStep(brake), ToStep(steer), handbrake) { Gear = gear, SteerRate = steerRate };
    }

    /// <summary>
    /// The controls' positions are taken to the nearest 1/<see cref="Steps"/> of their travel: finer
    /// than a stick, a trigger or a finger tells, and what the jeep then drives on exactly, so a
    /// kept drive holds each position in a few bits (a stick that never rests costs a few bytes a
    /// step, not a float's every digit).
    /// </summary>
    public const int Steps = 4096;

    /// <summary>A control's position taken to the nearest 1/<see cref="Steps"/>.</summary>
    public static float ToStep(float v) => float.IsFinite(v) ? MathF.Round(v * Steps) / Steps : v;

    /// <summary>The steering keys alone: −1 (left held), 0, +1 (right held); both held cancel.</summary>
    public static float KeySteer(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        float left = 0f, right = 0f;
        foreach (var b in bindings)
        {
            if (b.Key != null && input.GetKey(b.Key))
            {
                if (b.Action == DriverAction.SteerLeft)
                {
                    left = 1f;
                }
                else if (b.Action == DriverAction.SteerRight)
                {
                    right = 1f;
                }
            }
        }
        return right - left;
    }

    private static float AxisValue(GamepadState pad, PadAxis axis) => axis switch
    {
        PadAxis.RightTrigger => pad.RightTrigger,
        PadAxis.LeftTrigger => pad.LeftTrigger,
        PadAxis.LeftStickX => pad.LeftStick.X,
        _ => 0f,
    };
}
