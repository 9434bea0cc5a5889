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
/// The player's own level the gameplay scene plays instead of the chosen mode's: one per runtime,
/// kept with its services (<see cref="Of"/>). Set just before "GamePlay" is loaded; kept while the
/// gameplay scene reloads itself (restart), dropped when any other scene loads.
/// </summary>
public sealed class OwnLevelPlay
{
    private OwnLevelPlay()
    {
    }

    /// <summary>The own level of <paramref name="runtime"/>: made empty on first use, and from then on dropped whenever a scene other than the gameplay scene loads.</summary>
    public static OwnLevelPlay Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<OwnLevelPlay>() is { } play)
        {
            return play;
        }
        var made = new OwnLevelPlay();
        runtime.Services.Set(made);
        runtime.SceneLoaded += scene =>
        {
            if (scene.Name != SceneNames.GamePlay)
            {
                made.Clear();
            }
        };
        return made;
    }

    public LevelLayout? Layout { get; private set; }

    /// <summary>Its name in "My levels" (its best result is kept under it), or null.</summary>
    public string? Name { get; private set; }

    public OwnLevelOrigin Origin { get; private set; }

    public bool Active => Layout != null;

    /// <summary>Set when a level of "My levels" is left: the main menu then opens on that list (and clears it).</summary>
    public bool OpenMyLevels { get; set; }

    /// <summary>The scene Back leads to: the editor for a test drive, else null (the main menu).</summary>
    public string? ReturnScene => Active && Origin == OwnLevelOrigin.Editor ? SceneNames.LevelEditor : null;

    public void Play(LevelLayout layout, OwnLevelOrigin origin, string? name = null)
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

    public void Clear()
    {
        Layout = null;
        Name = null;
        Origin = OwnLevelOrigin.CommandLine;
    }

    /// <summary>Makes the runtime's own level follow its scene loads from the start (the host calls it once).</summary>
    public static void Follow(Runtime runtime) => Of(runtime);
}
