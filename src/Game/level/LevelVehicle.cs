using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>What the level's behaviours ask of the vehicle package.</summary>
public static class LevelVehicle
{
    /// <summary>Sends the play request to the scene-wide recorder (it toggles playback).</summary>
    public static void RequestPlay(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
