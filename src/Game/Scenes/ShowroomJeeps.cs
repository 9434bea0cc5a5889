using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Scenes;

/// <summary>
/// The jeeps of the showroom: the vehicle package's catalogue, in its order and under its object
/// names, so a jeep's name is the same ownership key and its position the same "JeepValue1" as
/// in the gameplay scene. On the turntable they are models only: no body, collider, controller
/// or engine sound.
/// </summary>
internal static class ShowroomJeeps
{
    /// <summary>What the player reads for each jeep, in showroom order.</summary>
    public static IReadOnlyList<string> Captions { get; } = JeepCatalogue.All.Select(j => j.DisplayName).ToList();

    /// <summary>Builds every jeep on <paramref name="stand"/>, each hidden but the first.</summary>
    public static List<SceneObject> Build(SceneObject stand)
    {
        var jeeps = new List<SceneObject>();
        for (var i = 0; i < JeepCatalogue.All.Count; i++)
        {
            var jeep = DisplayModel(stand, JeepCatalogue.All[i]);
            jeep.SetActive(i == 0);
            jeeps.Add(jeep);
        }
        return jeeps;
    }

    /// <summary>
    /// The drawn parts of the factory's jeep (model and wheels) moved onto a plain object of the
    /// same name; the driving parts stay behind on a jeep that never joins a scene.
    /// </summary>
    private static SceneObject DisplayModel(SceneObject stand, JeepSettings settings)
    {
        var workshop = new SceneObject("Workshop");
        var full = JeepFactory.Build(workshop, settings, Vector3.Zero, Quaternion.Identity);
        var display = stand.Child(settings.ObjectName);
        foreach (var part in full.Children.ToArray())
        {
            if (part.Get<AudioSource>() == null && part.ActiveSelf)
            {
                display.AddChild(part);
            }
        }
        return display;
    }
}
