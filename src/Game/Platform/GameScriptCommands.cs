using Vireo.Engine.Headless;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Editor;
using Vireo.Game.Level.Replays;

namespace Vireo.Game.Platform;

/// <summary>
/// The commands the game adds to the script language of the headless runner and the window. Put
/// together here, above the parts that bring them (the autopilot, the editor, the replays), so
/// none of those parts needs to know the others' commands.
/// </summary>
public static class GameScriptCommands
{
    public static readonly ScriptCommandSet All = new(new AutoparkCommand(), new EditCommand(), new ReplayCommand());
}
