using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// The level bootstrap of the gameplay scene. When created it shows the chosen jeep and the
/// chosen level of the chosen mode, puts the jeep on that level's start marker and fills in the
/// instruction text; it also raises the unlock counter of the mode (<see cref="NextLevel"/>).
/// The scene holds every level and jeep hidden; this behaviour only shows, it never hides.
/// </summary>
public sealed class Gameply_Menu : Behaviour
{
    /// <summary>The bootstrap of the current gameplay scene; set when it is created.</summary>
    public static Gameply_Menu? instance;

    static Gameply_Menu() => ProcessState.RegisterReset(() => instance = null);

    /// <summary>Read only while its scene is loaded; an ended scene is not kept alive through it.</summary>
    protected override void OnEnded()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    [Required] public UiText logGesture = null!;

    /// <summary>Instruction texts of the Ground levels; entry n−1 is level n.</summary>
    [Required(MinCount = 15)] public string[] instructions = null!;

    /// <summary>
    /// Instruction texts of the Parking Lot levels; entry n−1 is level n. Each lot's bay is entered
    /// its own way (nose first or backing in), so a lot never shows the text of the Ground level of
    /// its number.
    /// </summary>
    [Required(MinCount = 15)] public string[] instructionsParking = null!;

    [Required(MinCount = 20)] public string[] instructionsMulty = null!;

    [Required] public SceneObject[] JeepsArray = null!;

    [Required(MinCount = 15)] public SceneObject[] GroundLevels = null!;
    [Required(MinCount = 15)] public SceneObject[] ParkingLevels = null!;
    [Required(MinCount = 20)] public SceneObject[] MultyStoryLevels = null!;

    [Required(MinCount = 15)] public SceneObject[] GroundLevelPositions = null!;
    [Required(MinCount = 15)] public SceneObject[] ParkingLevelPositions = null!;
    [Required(MinCount = 20)] public SceneObject[] LevelPositionsMulty = null!;

    [Required] public SceneObject InstPanel = null!;

    /// <summary>A player's own level and its start marker, when the scene was built to play one (<see cref="OwnLevelPlay"/>); it is played instead of the stored mode's level.</summary>
    public SceneObject? OwnLevel;
    public SceneObject? OwnStart;

    /// <summary>The log line of a player's own level: this, then its name.</summary>
    public const string OwnLevelLog = "OwnLevel ";

    /// <summary>The 1-based level of the chosen mode, read when the behaviour is created.</summary>
    public int currentLevel;

    /// <summary>The position in <see cref="JeepsArray"/> of the jeep being driven.</summary>
    public int currentJeep;

    /// <summary>The jeep shown by the bootstrap, or null before it ran.</summary>
    public SceneObject? ChosenJeep { get; private set; }

    protected override void OnCreated()
    {
        instance = this;

        // The jeep the player last confirmed in the showroom, if it is owned; else the first,
        // which every player owns. (The jeep last stepped to may be one still for sale.)
        currentJeep = Prefs.GetInt(Keys.JeepNumber);
        if (currentJeep < 0 || currentJeep >= JeepsArray.Length)
        {
            // A save from a build with more jeeps, or a damaged value: drive the first jeep.
            Log($"stored jeep {currentJeep.ToString(CultureInfo.InvariantCulture)} is not in the showroom (0 to {(JeepsArray.Length - 1).ToString(CultureInfo.InvariantCulture)}); driving jeep 0");
            currentJeep = 0;
        }
        else if (currentJeep != 0 && Prefs.GetInt(JeepsArray[currentJeep].Name) == 0)
        {
            Log($"stored jeep {currentJeep.ToString(CultureInfo.InvariantCulture)} ({JeepsArray[currentJeep].Name}) is not owned; driving jeep 0");
            currentJeep = 0;
        }
        var jeep = JeepsArray[currentJeep];
        ChosenJeep = jeep;
        jeep.SetActive(true);

        var mode = OwnLevel != null ? null : ModeTable.ByButtonName(Prefs.GetString(Keys.Modes));
        if (OwnLevel != null && OwnStart != null)
        {
            currentLevel = LevelNames.Own;
            OwnLevel.SetActive(true);
            logGesture.Text = OwnLevel.Get<LevelInfo>()?.Layout.Instruction ?? LevelFile.OwnInstruction;
            jeep.Position = OwnStart.Position;
            jeep.Rotation = OwnStart.Rotation;
            Log(OwnLevelLog + (OwnLevelPlay.Of(Runtime).Name ?? "(unsaved)"));
        }
        if (mode != null)
        {
            var (levels, markers, texts) = RowOf(mode.Mode);
            currentLevel = Prefs.GetInt(mode.ChosenLevelKey);
            if (levels.Length > 0 && (currentLevel < 1 || currentLevel > levels.Length))
            {
                // Never chosen (0) or out of the mode's range: play level 1 rather than nothing.
                Log($"stored {mode.ChosenLevelKey}={currentLevel.ToString(CultureInfo.InvariantCulture)} is not a level of the mode (1 to {levels.Length.ToString(CultureInfo.InvariantCulture)}); playing level 1");
                currentLevel = 1;
            }
            var line = mode.BootstrapLogPrefix + currentLevel.ToString(CultureInfo.InvariantCulture);
            for (var i = 0; i < levels.Length; i++)
            {
                if (i + 1 == currentLevel)
                {
                    levels[i].SetActive(true);
                }
                logGesture.Text = texts[currentLevel - 1];
                var marker = markers[currentLevel - 1];
                jeep.Position = marker.Position;
                jeep.Rotation = marker.Rotation;
                Log(line);
            }
        }

        Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideSmallAdmobBanner));
    }

    private (SceneObject[] Levels, SceneObject[] Markers, string[] Texts) RowOf(Mode mode) => mode switch
    {
        Mode.Ground => (GroundLevels, GroundLevelPositions, instructions),
        Mode.ParkingLot => (ParkingLevels, ParkingLevelPositions, instructionsParking),
        _ => (MultyStoryLevels, LevelPositionsMulty, instructionsMulty),
    };

    /// <summary>Closes the instruction panel and starts the countdown.</summary>
    public void OkBut()
    {
        InstPanel.SetActive(false);
        CompFail.TimeStart = true;
    }

    public void LogGesture(string text) => logGesture.Text = text;

    public void CustomLink(string link) => Runtime.Devices.OpenUrl(link);

    /// <summary>
    /// Raises the unlock counter of the stored mode by one while it is below the level being
    /// played; a level played again leaves it as it is.
    /// </summary>
    public void NextLevel()
    {
        var mode = ModeTable.ByButtonName(Prefs.GetString(Keys.Modes));
        if (mode == null || OwnLevel != null)
        {
            return;
        }
        var a = Prefs.GetInt(mode.UnlockKey);
        if (currentLevel > a)
        {
            Prefs.SetInt(mode.UnlockKey, a + 1);
            if (mode.Mode == Mode.Ground)
            {
                Log(LogTexts.NextValue + a.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
