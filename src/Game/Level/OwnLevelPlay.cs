using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>Where a player's own level was started from, and so where its Back goes.</summary>
public enum OwnLevelOrigin
{
    /// <summary><c>--level FILE</c>: back to the main menu.</summary>
    CommandLine,
    /// <summary>The level editor's test drive: back to the editor, as it was.</summary>
    Editor,
    /// <summary>"My levels": back to the main menu's list.</summary>
    MyLevels,
}

/// <summary>
/// The player's own level the gameplay scene plays instead of the chosen mode's (process-wide,
/// like the game's other choices between scenes). Set just before "GamePlay" is loaded; kept
/// while the gameplay scene reloads itself (restart), dropped when any other scene loads.
/// </summary>
public static class OwnLevelPlay
{
    static OwnLevelPlay() => ProcessState.RegisterReset(ResetAll);

    public static LevelLayout? Layout { get; private set; }

    /// <summary>Its name in "My levels" (its best result is kept under it), or null.</summary>
    public static string? Name { get; private set; }

    public static OwnLevelOrigin Origin { get; private set; }

    public static bool Active => Layout != null;

    /// <summary>Set when a level of "My levels" is left: the main menu then opens on that list (and clears it).</summary>
    public static bool OpenMyLevels { get; set; }

    /// <summary>The scene Back leads to: the editor for a test drive, else null (the main menu).</summary>
    public static string? ReturnScene => Active && Origin == OwnLevelOrigin.Editor ? SceneNames.LevelEditor : null;

    public static void Play(LevelLayout layout, OwnLevelOrigin origin, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (layout.Number != LevelNames.Own)
        {
            throw new ArgumentException($"{layout.Name} is one of the game's levels, not a player's own", nameof(layout));
        }
        Layout = layout;
        Origin = origin;
        Name = name;
    }

    public static void Clear()
    {
        Layout = null;
        Name = null;
        Origin = OwnLevelOrigin.CommandLine;
    }

    private static void ResetAll()
    {
        Clear();
        OpenMyLevels = false;
    }

    /// <summary>Hooks the runtime's scene loads: any scene but the gameplay scene ends the own level's play.</summary>
    public static void Follow(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SceneLoaded += scene =>
        {
            if (scene.Name != SceneNames.GamePlay)
            {
                Clear();
            }
        };
    }
}
