namespace Vireo.Game.State;

/// <summary>Every preference key of the game, written once. Keys are compared exactly.</summary>
public static class Keys
{
    // Economy and jeeps
    /// <summary>Coin balance (int).</summary>
    public const string TotalCoins = "TotalCoins";
    /// <summary>Showroom position of the jeep last shown, the one the player drives (int).</summary>
    public const string JeepValue1 = Vireo.Vehicle.JeepCatalogue.ChosenJeepKey;
    /// <summary>Copy of <see cref="JeepValue1"/> taken when a jeep is confirmed (int; nothing reads it).</summary>
    public const string JeepNumber = "JeepNumber";

    // Mode and level choice
    /// <summary>Mode button name of the chosen mode (string).</summary>
    public const string Modes = "Modes";
    public const string ModeSelect1 = "modeselect1";
    public const string ModeSelect2 = "modeselect2";
    public const string ModeSelect3 = "modeselect3";
    /// <summary>Mode chosen in the mode-selection scene (int; nothing reads it).</summary>
    public const string LM = "LM";
    public const string LevelG = "levelG";
    public const string LevelM = "levelM";
    public const string LevelGS = "levelGS";

    // Progress
    public const string UnlockGround = "UnlockGround";
    public const string UnlockParking = "UnlockParking";
    public const string UnlockMulti = "UnlockMulti";
    /// <summary>Lock keys of the selection scenes; nothing writes them.</summary>
    public const string GroundLevel = "GroundLevel";
    public const string MultiLevel = "MultiLevel";
    public const string GroundLS = "GroundLS";

    // Other
    /// <summary>Which speed needle the dashboard uses (int; nothing writes it).</summary>
    public const string CarDone = "CarDone";
    public const string Rated = "Rated";
    /// <summary>Reward balance for watched rewarded videos (float).</summary>
    public const string Stars = "Stars";

    // Settings the player makes in the main menu, kept across runs
    /// <summary>1 while the player has switched the sound off (int).</summary>
    public const string SoundOff = "SoundOff";
    /// <summary>The master volume the player set, 0 to 1 (float); missing until the slider is first moved.</summary>
    public const string Volume = "Volume";

    // Driving aids (the game's own additions)
    /// <summary>1 while the player has switched the guide lines off (int; missing reads as on).</summary>
    public const string AidGuideLinesOff = "AidGuideLinesOff";
    /// <summary>1 while the player has switched the parking sensors' beeps off (int; missing reads as on).</summary>
    public const string AidSensorSoundOff = "AidSensorSoundOff";

    /// <summary>1 while "Ghost of your best" is on: a see-through jeep drives the level's best run beside the player (int; missing reads as off).</summary>
    public const string GhostOfBest = "GhostOfBest";

    // Graphics (the game's own additions, for weaker machines)
    /// <summary>1 while the player has switched the sun's shadows off (int; missing reads as on).</summary>
    public const string GraphicsShadowsOff = "GraphicsShadowsOff";
    /// <summary>The 3D view's render scale in percent, 100, 75 or 50; 0 or missing: chosen to hold 60 frames a second (int).</summary>
    public const string GraphicsRenderScale = "GraphicsRenderScale";

    /// <summary>The start of every best-result key.</summary>
    public const string BestStarsPrefix = "BestStars";

    /// <summary>The best result of a level, 0 (none yet) to 3 stars (int): "BestStars" + the mode's words without blanks + the level number.</summary>
    public static string BestStars(Mode mode, int level) => BestStarsPrefix + mode switch
    {
        Mode.Ground => "Ground",
        Mode.ParkingLot => "ParkingLot",
        _ => "MultiStory",
    } + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
