using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>What the level's behaviours ask of the vehicle package: its scene-wide recorder.</summary>
public static class LevelVehicle
{
    /// <summary>The recorder of the running scene, or null when the scene has no vehicle scene manager.</summary>
    public static VehicleRecorder? Recorder(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return VehicleSceneManager.Of(runtime)?.Recorder;
    }

    /// <summary>Sends the play request (it toggles playback).</summary>
    public static void RequestPlay(Runtime runtime) => Recorder(runtime)?.Play();

    /// <summary>Sends the record request (it toggles recording).</summary>
    public static void RequestRecord(Runtime runtime) => Recorder(runtime)?.Record();
}
