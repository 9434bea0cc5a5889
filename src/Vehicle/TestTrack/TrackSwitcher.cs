/*
 * Polls the keys each frame; a digit key stores the jeep's index and reloads the scene, skipping
 * the camera check for that frame.
 */
using Vireo.Engine.Core;

namespace Vireo.Vehicle.TestTrack;

/// <summary>Test-track keys: 1–5 choose the jeep (stored, scene reloaded), C cycles the driving cameras.</summary>
public sealed class TrackSwitcher : Behaviour
{
    private int camera;

    public SceneObject[] Cameras = Array.Empty<SceneObject>();

    public int JeepCount;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // Key 1 stores index 0; single-digit keys limit the choice to nine jeeps.
        for (var i = 0; i < JeepCount && i < 9; i++)
        {
            if (input.GetKeyDown((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                Prefs.SetInt(JeepCatalogue.ChosenJeepKey, i);
                Runtime.Scenes.Load(Owner.Scene!.Name);
                return;
            }
        }
        if (input.GetKeyDown("C") && Cameras.Length > 0)
        {
            // Wraps round: with three cameras, 0 goes to 1 and 2 back to 0.
            camera = (camera + 1) % Cameras.Length;
            for (var i = 0; i < Cameras.Length; i++)
            {
                Cameras[i].SetActive(i == camera);
            }
        }
    }
}
