using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// The vehicle package's scene manager: one per scene, it owns the scene-wide recorder and knows
/// the player's jeep (the shown jeep tagged "Player", else the first shown jeep).
/// Reach it with <see cref="Of"/> or <see cref="Instance"/>.
/// </summary>
public sealed class VehicleSceneManager : Behaviour
{
    /// <summary>The tag of the player's jeep.</summary>
    public const string PlayerTag = "Player";

    public VehicleSceneManager() => Recorder = new VehicleRecorder(this);

    /// <summary>The manager of the scene that started last.</summary>
    public static VehicleSceneManager? Instance { get; private set; }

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
            VehicleController? first = null;
            foreach (var v in scene.AllComponents<VehicleController>())
            {
                if (!v.Owner.IsShown)
                {
                    continue;
                }
                if (v.Owner.Tag == PlayerTag)
                {
                    return v;
                }
                first ??= v;
            }
            return first;
        }
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnEnded()
    {
        Recorder.Unhook();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Adds a scene manager object to a scene (builder convenience).</summary>
    public static VehicleSceneManager AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateRoot("Vehicle Scene Manager").Add(new VehicleSceneManager());
    }
}
