using Vireo.Engine.Audio;

namespace Vireo.Vehicle;

/// <summary>The sounds the jeep plays; the window synthesises clips by these names.</summary>
public static class VehicleClips
{
    /// <summary>The engine, made live by the window: pitch 1 is <see cref="EngineClipRpm"/>, intensity is the load.</summary>
    public static readonly AudioClip Engine = new("engine", 1.0f);

    /// <summary>Engine speed the engine sound runs at with pitch 1, rpm.</summary>
    public const float EngineClipRpm = 2000f;

    /// <summary>The engine sound's pitch at an engine speed (rpm): its firing rate follows the rpm exactly.</summary>
    public static float EnginePitch(float rpm) => Math.Max(rpm, 0f) / EngineClipRpm;

    /// <summary>The load the engine sound follows: the throttle, taken up over about a sixth of a second (<paramref name="dt"/> in seconds).</summary>
    public static float FollowLoad(float load, float throttle, float dt) =>
        load + (Math.Clamp(throttle, 0f, 1f) - load) * Math.Clamp(dt * 6f, 0f, 1f);

    /// <summary>The engine sound's volume at a load (0–1): a little louder under load (3.5 dB), the timbre does the rest.</summary>
    public static float EngineVolume(float load) => 0.6f + 0.3f * Math.Clamp(load, 0f, 1f);

    /// <summary>Tyre squeal, looped; volume follows slip.</summary>
    public static readonly AudioClip Squeal = new("squeal", 0.8f);

    /// <summary>Brake hiss on pressing the brake.</summary>
    public static readonly AudioClip Brake = new("brake", 0.6f);

    /// <summary>A knock on hitting something solid.</summary>
    public static readonly AudioClip Impact = new("impact", 0.5f);
}
