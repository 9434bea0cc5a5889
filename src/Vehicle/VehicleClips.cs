using Vireo.Engine.Audio;

namespace Vireo.Vehicle;

/// <summary>The sounds the jeep plays; the window synthesises clips by these names.</summary>
public static class VehicleClips
{
    /// <summary>Engine hum, looped; pitch follows rpm.</summary>
    public static readonly AudioClip Engine = new("engine", 1.0f);

    /// <summary>Tyre squeal, looped; volume follows slip.</summary>
    public static readonly AudioClip Squeal = new("squeal", 0.8f);

    /// <summary>Brake hiss on pressing the brake.</summary>
    public static readonly AudioClip Brake = new("brake", 0.6f);

    /// <summary>A knock on hitting something solid.</summary>
    public static readonly AudioClip Impact = new("impact", 0.5f);
}
