namespace Vireo.Game.State;

/// <summary>What the game calls itself (window title, save folder).</summary>
public static class GameInfo
{
    public const string Title = "Vireo Jeep Parking";

    /// <summary>Folder name under the player's data folder.</summary>
    public const string DataFolderName = "vireo-jeep-parking";
}
