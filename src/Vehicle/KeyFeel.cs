namespace Vireo.Vehicle;

/// <summary>
/// How a pedal key used as the gas goes down: a key is all or nothing, so its travel builds up the
/// longer it is held — a tap gives <see cref="Creep"/> (the jeep creeps at walking pace), a second
/// and a half gives full gas — and Shift gives full gas at once. It starts again from a creep when
/// the key is let go or when its role changes (the brake key that becomes the gas once the jeep
/// has stopped and gone into reverse). One per jeep.
/// </summary>
public sealed class KeyFeel
{
    /// <summary>Travel of a pedal key the moment it is pressed, 0–1.</summary>
    public const float Creep = 0.12f;

    /// <summary>Seconds of holding to full travel.</summary>
    public const float BuildUp = 1.5f;

    private float held;
    private bool wasBackwards;

    /// <summary>Seconds the gas key has been held.</summary>
    public float Held => held;

    /// <summary>The gas key's travel this frame, after <paramref name="dt"/> s more of it held (<paramref name="pressed"/>).</summary>
    public float Gas(bool pressed, bool backwards, bool full, float dt)
    {
        if (!pressed || backwards != wasBackwards)
        {
            held = 0f;
        }
        wasBackwards = backwards;
        if (!pressed)
        {
            return 0f;
        }
        var travel = Travel(held, full);
        held += Math.Max(0f, dt);
        return travel;
    }

    /// <summary>Travel after <paramref name="seconds"/> held: from <see cref="Creep"/> along a smooth curve to 1 at <see cref="BuildUp"/>.</summary>
    public static float Travel(float seconds, bool full = false)
    {
        if (full)
        {
            return 1f;
        }
        var t = Math.Clamp(seconds / BuildUp, 0f, 1f);
        return Creep + (1f - Creep) * t * t * (3f - 2f * t);
    }
}
