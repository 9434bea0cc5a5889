using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

// Process-wide state of the menu behaviours that other scenes read. The behaviours themselves
// (their operations and fields) are built in their own files as partial classes.

public partial class MainMenu : Behaviour
{
    /// <summary>The main menu of the current "MainMenu" scene; set when that scene starts.</summary>
    public static MainMenu? instance;

    /// <summary>Set by a selection scene's back button: the main menu then opens on the mode panel, for the rest of the run.</summary>
    public static bool IsMode;

    static MainMenu() => ProcessState.RegisterReset(() =>
    {
        instance = null;
        IsMode = false;
    });

    /// <summary>An ended main menu is not kept alive through <see cref="instance"/>.</summary>
    protected override void OnEnded()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

public partial class GroundLevelSelection : LevelSelection
{
    public static GroundLevelSelection? instance;

    /// <summary>A level of the Ground selection scene was chosen in this run.</summary>
    public static bool IsGroundmode;


    static GroundLevelSelection() => ProcessState.RegisterReset(() =>
    {
        instance = null;
        IsGroundmode = false;
    });
}

public partial class MultiLevelSelection : LevelSelection
{
    public static MultiLevelSelection? instance;

    public static bool IsMultilevel;


    static MultiLevelSelection() => ProcessState.RegisterReset(() =>
    {
        instance = null;
        IsMultilevel = false;
    });
}

public partial class GroundLS : LevelSelection
{
    public static GroundLS? instance;

    public static bool IsGroundLS;


    static GroundLS() => ProcessState.RegisterReset(() =>
    {
        instance = null;
        IsGroundLS = false;
    });
}

public partial class VolumeSlider : Behaviour
{
    /// <summary>The settings slider's value, copied every frame; 0 until a slider has run in this process.</summary>
    public static float mysound;

    static VolumeSlider() => ProcessState.RegisterReset(() => mysound = 0f);
}
