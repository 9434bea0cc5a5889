using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// The jeep's steering: the wheel follows the driver at a finite rate, the lock narrows with speed,
/// and the front wheels turn by Ackermann geometry (the inner wheel more).
/// </summary>
internal static class Steering
{
    private const float Rad = MathF.PI / 180f;

    /// <summary>The steering position after <paramref name="dt"/> s of following <paramref name="asked"/> (both −1…+1); back to centre a little faster.</summary>
    public static float Follow(float steer, float asked, JeepSettings s, float dt)
    {
        var rate = s.SteerSpeed * dt * (asked == 0 || MathF.Sign(asked) != MathF.Sign(steer) ? s.SteerReturnFactor : 1f);
        return steer + Math.Clamp(asked - steer, -rate, rate);
    }

    /// <summary>Turns the front wheels for a steering position at a road speed (m/s); the rear ones stay straight.</summary>
    public static void TurnWheels(List<Wheel> wheels, float steer, float speed, JeepSettings s)
    {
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
    }
}
