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

    /// <summary>
    /// The player's input this frame. Keys give full pedal and full lock; the pad's triggers and the
    /// on-screen pedals add their own travel (the stronger counts); the stick steers when no steering
    /// key is held; the on-screen steering steers when nothing else does, and always in tilt mode
    /// (its indicator takes the keys' steering too, so it shows the tilt used). A gear key pressed
    /// this frame, or a gear button held, asks for that gear.
    /// </summary>
    public static VehicleInput Read(InputState input, VehicleControls? screen)
    {
        ArgumentNullException.ThrowIfNull(input);
        float throttle = 0f, brake = 0f, left = 0f, right = 0f;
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
                case DriverAction.Throttle when held:
                    throttle = 1f;
                    break;
                case DriverAction.Brake when held:
                    brake = 1f;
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
                            throttle = Math.Max(throttle, v);
                            break;
                        case DriverAction.Brake:
                            brake = Math.Max(brake, v);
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
        if (screen != null && screen.IsActiveAndEnabled)
        {
            throttle = Math.Max(throttle, screen.Throttle);
            brake = Math.Max(brake, screen.Brake);
            handbrake |= screen.Handbrake;
            if (screen.Mode == MobileControllerMode.Tilt || steer == 0)
            {
                steer = screen.Steer;
            }
        }
        VehicleGear? gear = forward ? VehicleGear.Forward : neutral ? VehicleGear.Neutral : reverse ? VehicleGear.Reverse : null;
        return new VehicleInput(throttle, brake, steer, handbrake) { Gear = gear };
    }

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
