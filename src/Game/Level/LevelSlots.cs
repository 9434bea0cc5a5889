using System.Numerics;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// Where each level's layout stands in the gameplay scene. The data files lay every level out
/// round the origin; the scene moves each to a place of its own on a grid 300 m apart (wider than
/// any level with its grass), Ground level 1 at the origin and the others round it within
/// 1.5 km, where single-precision positions are still finer than a tenth of a millimetre.
/// </summary>
public static class LevelSlots
{
    /// <summary>Distance between neighbouring places, metres.</summary>
    public const float Spacing = 300f;

    private static readonly Vector3[] Places = BuildPlaces();

    private static Vector3[] BuildPlaces()
    {
        var cells = new List<(int X, int Z)>();
        for (var x = -5; x <= 4; x++)
        {
            for (var z = -2; z <= 2; z++)
            {
                cells.Add((x, z));
            }
        }
        return cells
            .OrderBy(c => Math.Abs(c.X) + Math.Abs(c.Z))
            .ThenBy(c => c.Z)
            .ThenBy(c => c.X)
            .Select(c => new Vector3(c.X * Spacing, 0, c.Z * Spacing))
            .ToArray();
    }

    /// <summary>The offset of level <paramref name="number"/> of a mode from the data's origin.</summary>
    public static Vector3 Of(Mode mode, int number)
    {
        if (number == LevelNames.Own)
        {
            // A player's own level: a place of its own beyond the rows of the game's levels.
            return new Vector3(0, 0, -3 * Spacing);
        }
        var index = mode switch
        {
            Mode.Ground => 0,
            Mode.ParkingLot => ModeTable.Of(Mode.Ground).LevelCount,
            _ => ModeTable.Of(Mode.Ground).LevelCount + ModeTable.Of(Mode.ParkingLot).LevelCount,
        } + number - 1;
        return index >= 0 && index < Places.Length ? Places[index] : new Vector3(index * Spacing, 0, 3 * Spacing);
    }
}
