using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// The parking-lot layout of a level chosen in the Parking Lot selection scene: when the scene
/// starts and "levelGS" holds a level 1–15, it sends that level's "Mode 3 Level N" event, shows
/// the level's layout (and <see cref="N3"/> in level 15), puts the three cars on the level's
/// start marker, closes the instruction panel and starts the countdown one second later. Any
/// other value leaves the scene to the bootstrap.
/// </summary>
public sealed class GroundLM : Behaviour
{
    /// <summary>Levels the behaviour lays out.</summary>
    public const int LevelCount = 15;

    /// <summary>Seconds of game time between the layout and the start of the countdown.</summary>
    public const float CountdownDelay = 1f;

    [Required] public SceneObject InstPanel = null!;

    [Required] public SceneObject Car1 = null!;
    [Required] public SceneObject Car2 = null!;
    [Required] public SceneObject Car3 = null!;

    /// <summary>
    /// Every jeep the player can drive. When the driven jeep is not one of the three cars it is put
    /// on the marker as well; otherwise it would start wherever the bootstrap left it.
    /// </summary>
    public SceneObject[] Jeeps = System.Array.Empty<SceneObject>();

    [Required] public SceneObject NLevel1 = null!;
    [Required] public SceneObject NLevel2 = null!;
    [Required] public SceneObject NLevel3 = null!;
    [Required] public SceneObject NLevel4 = null!;
    [Required] public SceneObject NLevel5 = null!;
    [Required] public SceneObject NLevel6 = null!;
    [Required] public SceneObject NLevel7 = null!;
    [Required] public SceneObject NLevel8 = null!;
    [Required] public SceneObject NLevel9 = null!;
    [Required] public SceneObject NLevel10 = null!;
    [Required] public SceneObject NLevel11 = null!;
    [Required] public SceneObject NLevel12 = null!;
    [Required] public SceneObject NLevel13 = null!;
    [Required] public SceneObject NLevel14 = null!;
    [Required] public SceneObject NLevel15 = null!;

    [Required] public SceneObject NlPosition1 = null!;
    [Required] public SceneObject NlPosition2 = null!;
    [Required] public SceneObject NlPosition3 = null!;
    [Required] public SceneObject NlPosition4 = null!;
    [Required] public SceneObject NlPosition5 = null!;
    [Required] public SceneObject NlPosition6 = null!;
    [Required] public SceneObject NlPosition7 = null!;
    [Required] public SceneObject NlPosition8 = null!;
    [Required] public SceneObject NlPosition9 = null!;
    [Required] public SceneObject NlPosition10 = null!;
    [Required] public SceneObject NlPosition11 = null!;
    [Required] public SceneObject NlPosition12 = null!;
    [Required] public SceneObject NlPosition13 = null!;
    [Required] public SceneObject NlPosition14 = null!;
    [Required] public SceneObject NlPosition15 = null!;

    /// <summary>Shown only in level 15.</summary>
    [Required] public SceneObject N3 = null!;

    /// <summary>The level laid out in this scene load, or 0.</summary>
    public int LaidOut { get; private set; }

    protected override void OnStart()
    {
        LaidOut = 0;
        var n = Prefs.GetInt(Keys.LevelGS);
        if (n < 1 || n > LevelCount || OwnLevelPlay.Of(Runtime).Active)
        {
            return;
        }
        if (Prefs.GetString(Keys.Modes) != ModeTable.ParkingLotButton || Prefs.GetInt(Keys.ModeSelect2) != n)
        {
            // A choice of the selection scene left in the save while another level is played
            // (chosen since in the main menu, or another mode): laying it out too would show two
            // levels at once, the jeep on the wrong one.
            return;
        }
        LevelAnalytics.SendParkingLayoutEvent(Runtime, n);
        LayoutOf(n).SetActive(true);
        if (n == LevelCount)
        {
            N3.SetActive(true);
        }
        var marker = PositionOf(n);
        foreach (var car in new[] { Car1, Car2, Car3 })
        {
            car.Position = marker.Position;
            car.Rotation = marker.Rotation;
        }
        foreach (var jeep in Jeeps)
        {
            if (jeep.IsShown && jeep != Car1 && jeep != Car2 && jeep != Car3)
            {
                jeep.Position = marker.Position;
                jeep.Rotation = marker.Rotation;
                Log($"GroundLM: the driven jeep '{jeep.Name}' is not one of the three cars; put on {marker.Name} as well");
            }
        }
        InstPanel.SetActive(false);
        Invoke(nameof(OkChk), CountdownDelay);
        LaidOut = n;
    }

    /// <summary>Starts the countdown.</summary>
    public void OkChk() => CompFail.TimeStart = true;

    /// <summary>The field NLevel1 … NLevel15 whose number is <paramref name="n"/>.</summary>
    public SceneObject LayoutOf(int n) => n switch
    {
        1 => NLevel1,
        2 => NLevel2,
        3 => NLevel3,
        4 => NLevel4,
        5 => NLevel5,
        6 => NLevel6,
        7 => NLevel7,
        8 => NLevel8,
        9 => NLevel9,
        10 => NLevel10,
        11 => NLevel11,
        12 => NLevel12,
        13 => NLevel13,
        14 => NLevel14,
        15 => NLevel15,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>The field NlPosition1 … NlPosition15 whose number is <paramref name="n"/>.</summary>
    public SceneObject PositionOf(int n) => n switch
    {
        1 => NlPosition1,
        2 => NlPosition2,
        3 => NlPosition3,
        4 => NlPosition4,
        5 => NlPosition5,
        6 => NlPosition6,
        7 => NlPosition7,
        8 => NlPosition8,
        9 => NlPosition9,
        10 => NlPosition10,
        11 => NlPosition11,
        12 => NlPosition12,
        13 => NlPosition13,
        14 => NlPosition14,
        15 => NlPosition15,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>Sets the layout and marker fields from lists in level order (scene building).</summary>
    public void SetLevels(IReadOnlyList<SceneObject> layouts, IReadOnlyList<SceneObject> markers)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        ArgumentNullException.ThrowIfNull(markers);
        if (layouts.Count < LevelCount || markers.Count < LevelCount)
        {
            throw new ArgumentException($"GroundLM needs {LevelCount} layouts and markers, got {layouts.Count} and {markers.Count}");
        }
        NLevel1 = layouts[0];
        NLevel2 = layouts[1];
        NLevel3 = layouts[2];
        NLevel4 = layouts[3];
        NLevel5 = layouts[4];
        NLevel6 = layouts[5];
        NLevel7 = layouts[6];
        NLevel8 = layouts[7];
        NLevel9 = layouts[8];
        NLevel10 = layouts[9];
        NLevel11 = layouts[10];
        NLevel12 = layouts[11];
        NLevel13 = layouts[12];
        NLevel14 = layouts[13];
        NLevel15 = layouts[14];
        NlPosition1 = markers[0];
        NlPosition2 = markers[1];
        NlPosition3 = markers[2];
        NlPosition4 = markers[3];
        NlPosition5 = markers[4];
        NlPosition6 = markers[5];
        NlPosition7 = markers[6];
        NlPosition8 = markers[7];
        NlPosition9 = markers[8];
        NlPosition10 = markers[9];
        NlPosition11 = markers[10];
        NlPosition12 = markers[11];
        NlPosition13 = markers[12];
        NlPosition14 = markers[13];
        NlPosition15 = markers[14];
    }
}
