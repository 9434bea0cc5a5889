namespace Vireo.Vehicle;

/// <summary>The gamepad's analogue controls a <see cref="DriverBinding"/> can name.</summary>
public enum PadAxis
{
    None,

    /// <summary>Right trigger, 0–1.</summary>
    RightTrigger,

    /// <summary>Left trigger, 0–1.</summary>
    LeftTrigger,

    /// <summary>Left stick across, −1 (left) to +1 (right).</summary>
    LeftStickX,
}
