using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// The vehicle package's scene manager: one per scene, it owns the scene-wide recorder and knows
/// the player's jeep (the shown jeep tagged "Player", else the first shown jeep).
/// Reach it with <see cref="Of"/>. The lookups go through the scene's index (components by type,
/// the shown ones kept apart), so they cost the jeeps shown, not the scene's objects.
/// </summary>
public sealed class VehicleSceneManager : Behaviour
{
    /// <summary>The tag of the player's jeep.</summary>
    public const string PlayerTag = "Player";

    public VehicleSceneManager() => Recorder = new VehicleRecorder(this);

    public VehicleRecorder Recorder { get; }

    /// <summary>The manager of the runtime's current scene, or null.</summary>
    public static VehicleSceneManager? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.CurrentScene;
        if (scene == null)
        {
            return null;
        }
        foreach (var m in scene.AllComponents<VehicleSceneManager>())
        {
            return m;
        }
        return null;
    }

    /// <summary>The jeep the player drives: the shown jeep tagged "Player", else the first shown jeep.</summary>
    public VehicleController? PlayerVehicle
    {
        get
        {
            var scene = Owner.Scene;
            if (scene == null)
            {
                return null;
            }
            var shown = scene.ShownComponents<VehicleController>();
            foreach (var v in shown)
            {
                if (v.Owner.Tag == PlayerTag)
                {
                    return v;
                }
            }
            return shown.First;
        }
    }

    // The recorder's room is taken as the scene starts, with its level loading: a recording
    // started mid-drive (a replay trigger touched) then costs the frame nothing.
    protected override void OnStart() => Recorder.TakeRoom();

    protected override void OnEnded() => Recorder.Unhook();

    /// <summary>Adds a scene manager object to a scene (builder convenience).</summary>
    public static VehicleSceneManager AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateRoot("Vehicle Scene Manager").Add(new VehicleSceneManager());
    }
}
