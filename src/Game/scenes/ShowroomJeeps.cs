using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Scenes;

/// <summary>
/// The jeeps of the showroom, in the order and under the object names of the gameplay scene's
/// jeep list: a jeep's name is its ownership key and its position is what "JeepValue1" holds.
/// </summary>
internal static class ShowroomJeeps
{
    /// <summary>Object names (ownership keys) and the names the player reads, in showroom order.</summary>
    public static IReadOnlyList<(string Name, string Caption)> Lineup { get; } = new[]
    {
        ("Jeep1", "Trail Scout"),
        ("Jeep2", "Ridge Runner"),
        ("Jeep3", "Canyon Crawler"),
        ("Jeep4", "Desert Hawk"),
        ("Jeep5", "Summit King"),
    };

    /// <summary>Builds every jeep on <paramref name="stand"/>, each hidden but the first.</summary>
    public static List<SceneObject> Build(SceneObject stand)
    {
        var jeeps = new List<SceneObject>();
        for (var i = 0; i < Lineup.Count; i++)
        {
            var jeep = DisplayCars.Build(stand, Lineup[i].Name, DisplayCars.Style.Jeep, Vector3.Zero, 0f);
            jeep.SetActive(i == 0);
            jeeps.Add(jeep);
        }
        return jeeps;
    }
}
