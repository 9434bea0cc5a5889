namespace Vireo.Vehicle;

/// <summary>
/// How the pedal keys work for a parker. A key is all or nothing, so its meaning grows with how
/// long it is held:
///
/// - Used as the gas, it asks for a road speed (<see cref="TargetSpeed"/>): a creep at the press,
///   rising by <see cref="ParkingAcceleration"/> while the key is held, then quickly to full gas.
///   The gas follows that speed, so a tap moves the jeep about in proportion to its length, the
///   same for a light jeep and a heavy one, on the level and up a ramp. Shift gives full gas at once.
/// - Used as the brake, its travel builds up from <see cref="BrakeStart"/> to full over
///   <see cref="BrakeBuildUp"/>: a tap slows, a hold stops. Shift brakes fully at once.
/// - Backing up, the gas key alone asks for at most <see cref="ReverseKeySpeed"/>; Shift lifts that
///   limit to the jeep's own reverse speed.
/// - Let go and pressed again within <see cref="RePressWindow"/>, a key goes on from where it was;
///   after that it starts from the creep again, as it does when its role changes (the brake key
///   becoming the gas once the jeep has stopped and gone into reverse).
///
/// Only the keys go through here: the pad's triggers, the on-screen pedals and an autopilot keep
/// their own travel. One per jeep.
/// </summary>
public sealed class KeyFeel
{
    /// <summary>Road speed a gas key asks for the moment it is pressed, m/s (a slow walk).</summary>
    public const float CreepSpeed = 0.35f;

    /// <summary>How fast the asked speed rises while the gas key is held in its first <see cref="ParkingPhase"/>, m/s².</summary>
    public const float ParkingAcceleration = 0.5f;

    /// <summary>Seconds of holding after which the asked speed rises ever faster (a held key drives off).</summary>
    public const float ParkingPhase = 0.8f;

    /// <summary>How the asked speed's rise grows after <see cref="ParkingPhase"/>, m/s³ (full gas about a second later).</summary>
    public const float PullAway = 3f;

    /// <summary>The fastest the gas key alone backs the jeep up, m/s (10 km/h); Shift lifts it.</summary>
    public const float ReverseKeySpeed = 10f / 3.6f;

    /// <summary>Below <see cref="ReverseKeySpeed"/> by this much the gas key alone starts to ease off backing up, m/s.</summary>
    public const float ReverseEaseOff = 1f;

    /// <summary>Gas travel per m/s the jeep is slower than asked.</summary>
    public const float SpeedGain = 2f;

    /// <summary>How fast the gas gathers while the jeep stays slower than asked (a slope, a heavy jeep), travel per (m/s · s).</summary>
    public const float GatherGain = 1.5f;

    /// <summary>The least gas while a gas key is held at a crawl (below <see cref="CrawlSpeed"/>), enough to keep the hill hold off.</summary>
    public const float LeastGas = 0.06f;

    /// <summary>Below this road speed a held gas key gives at least <see cref="LeastGas"/>, m/s (the hill hold's own speed).</summary>
    public const float CrawlSpeed = 0.4f;

    /// <summary>How much gas the key gathers at most beyond what the speed difference asks (a slope's share).</summary>
    public const float MostGathered = 0.6f;

    /// <summary>How many times faster gathered gas lets go than it gathers, once the jeep is faster than asked.</summary>
    public const float LetGoFactor = 4f;

    /// <summary>The most gas the key gives at the press, 0–1; it opens to full over <see cref="OpenUp"/> (a key held against a kerb does not floor it).</summary>
    public const float FirstGas = 0.8f;

    /// <summary>Seconds of holding until the gas key may give full travel.</summary>
    public const float OpenUp = 1.5f;

    /// <summary>How much faster than asked the jeep may roll before the gas comes off altogether, m/s.</summary>
    public const float OverSpeed = 0.3f;

    /// <summary>Travel of the brake key the moment it is pressed, 0–1.</summary>
    public const float BrakeStart = 0.25f;

    /// <summary>Seconds of holding the brake key to full travel.</summary>
    public const float BrakeBuildUp = 0.6f;

    /// <summary>Seconds a let-go key keeps its build-up for a re-press.</summary>
    public const float RePressWindow = 0.3f;

    private float held;
    private float gasReleased = float.PositiveInfinity;
    private float gathered;
    private bool wasBackwards;
    private float brakeHeld;
    private float brakeReleased = float.PositiveInfinity;

    /// <summary>Seconds the gas key has counted as held (kept over a quick re-press).</summary>
    public float Held => held;

    /// <summary>Seconds the brake key has counted as held.</summary>
    public float BrakeHeld => brakeHeld;

    /// <summary>
    /// The gas key's travel this frame. <paramref name="speed"/> is the jeep's speed the way its
    /// gear drives it, m/s (negative rolling the other way); <paramref name="holdingGas"/> the gas
    /// that would just hold it where it stands (a slope's share, 0–1); <paramref name="dt"/> the
    /// frame's seconds.
    /// </summary>
    public float Gas(bool pressed, bool backwards, bool full, float speed, float holdingGas, float dt)
    {
        dt = Math.Max(0f, dt);
        if (backwards != wasBackwards)
        {
            ResetGas();
        }
        wasBackwards = backwards;
        if (!pressed)
        {
            gasReleased += dt;
            if (gasReleased > RePressWindow)
            {
                ResetGas();
            }
            return 0f;
        }
        var pressedNow = gasReleased > 0f;
        gasReleased = 0f;
        if (pressedNow && speed > TargetSpeed(held))
        {
            // Pressed while rolling: the asked speed starts from the jeep's own, so the gas never holds it back.
            held = HeldFor(speed);
        }
        var target = TargetSpeed(held);
        var ceiling = full ? 1f : Ceiling(held);
        if (backwards && !full)
        {
            // Backing up on the key alone: the gas fades out over the last stretch below the limit, so the jeep settles under it.
            target = Math.Min(target, ReverseKeySpeed);
            ceiling = Math.Min(ceiling, Math.Max(LeastGas, (ReverseKeySpeed - speed) / ReverseEaseOff));
        }
        var error = target - speed;
        // Gathered gas lets go faster than it gathers, so reaching the asked speed does not overshoot it.
        gathered = Math.Clamp(gathered + GatherGain * error * (error < 0 ? LetGoFactor : 1f) * dt, 0f, Math.Min(ceiling, MostGathered));
        held += dt;
        if (full)
        {
            return 1f;
        }
        var feed = error > -OverSpeed ? Math.Clamp(float.IsFinite(holdingGas) ? holdingGas : 0f, 0f, 1f) : 0f;
        var gas = Math.Clamp(feed + SpeedGain * error + gathered, 0f, Math.Max(ceiling, feed + LeastGas));
        // At a crawl, some gas stays on, or the hill hold would catch a jeep whose driver asks it to roll.
        return speed < CrawlSpeed && error > -OverSpeed ? Math.Max(gas, LeastGas) : gas;
    }

    /// <summary>The brake key's travel this frame, after <paramref name="dt"/> s more of it held.</summary>
    public float Brake(bool pressed, bool full, float dt)
    {
        dt = Math.Max(0f, dt);
        if (!pressed)
        {
            brakeReleased += dt;
            if (brakeReleased > RePressWindow)
            {
                brakeHeld = 0f;
            }
            return 0f;
        }
        brakeReleased = 0f;
        var travel = full ? 1f : BrakeTravel(brakeHeld);
        brakeHeld += dt;
        return travel;
    }

    /// <summary>Road speed the gas key asks for after <paramref name="seconds"/> held, m/s.</summary>
    public static float TargetSpeed(float seconds)
    {
        var t = Math.Max(0f, seconds);
        var late = Math.Max(0f, t - ParkingPhase);
        return CreepSpeed + ParkingAcceleration * t + PullAway * late * late;
    }

    /// <summary>Brake key travel after <paramref name="seconds"/> held: from <see cref="BrakeStart"/> along a smooth curve to 1 at <see cref="BrakeBuildUp"/>.</summary>
    public static float BrakeTravel(float seconds)
    {
        var t = Math.Clamp(seconds / BrakeBuildUp, 0f, 1f);
        return BrakeStart + (1f - BrakeStart) * t * t * (3f - 2f * t);
    }

    /// <summary>The most gas the key gives after <paramref name="seconds"/> held.</summary>
    private static float Ceiling(float seconds) => FirstGas + (1f - FirstGas) * Math.Clamp(seconds / OpenUp, 0f, 1f);

    /// <summary>The seconds held at which <see cref="TargetSpeed"/> reaches <paramref name="speed"/>.</summary>
    private static float HeldFor(float speed)
    {
        var atPhaseEnd = TargetSpeed(ParkingPhase);
        if (speed <= atPhaseEnd)
        {
            return Math.Max(0f, (speed - CreepSpeed) / ParkingAcceleration);
        }
        // Solve PullAway·u² + ParkingAcceleration·u = speed − atPhaseEnd for u = seconds past the phase.
        var c = speed - atPhaseEnd;
        var u = (-ParkingAcceleration + MathF.Sqrt(ParkingAcceleration * ParkingAcceleration + 4f * PullAway * c)) / (2f * PullAway);
        return ParkingPhase + u;
    }

    private void ResetGas()
    {
        held = 0f;
        gathered = 0f;
        gasReleased = float.PositiveInfinity;
    }
}
