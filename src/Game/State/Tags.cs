/*
 * Names scene tags as constants, taking the player's from the vehicle code so both match.
 */
namespace Vireo.Game.State;

/// <summary>Tags of scene objects.</summary>
public static class Tags
{
    public const string Player = Vireo.Vehicle.VehicleSceneManager.PlayerTag;
    public const string Player2 = "Player2";
    public const string GameOver = "GameOver";
}
