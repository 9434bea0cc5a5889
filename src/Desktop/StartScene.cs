using Vireo.Engine.Core;
using Vireo.Game.Files;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Desktop;

/// <summary>Starting the game in the scene the command line asks for, shared by the window and the headless runner.</summary>
internal static class StartScene
{
    /// <summary>
    /// Starts <paramref name="runtime"/> in <paramref name="scene"/>, or in the boot scene when it is null.
    /// A scene that does not exist or cannot be built is written to <paramref name="stderr"/> after
    /// <paramref name="prefix"/> and gives false: a bad argument, not a crash.
    /// </summary>
    public static bool TryStart(Runtime runtime, string? scene, TextWriter stderr, string prefix) => TryStart(runtime, scene, null, stderr, prefix);

    /// <summary>
    /// As above; with <paramref name="level"/> (a level file) the gameplay scene plays that level.
    /// A file that cannot be read or fails the level checks is named with its first bad field
    /// ("my.json: Own Level: start.at: …") and gives false.
    /// </summary>
    public static bool TryStart(Runtime runtime, string? scene, string? level, TextWriter stderr, string prefix)
    {
        runtime.Services.Set(DesktopExecutable.Find());
        if (level != null)
        {
            var file = FileExchange.Read(level);
            if (file.Text == null)
            {
                stderr.WriteLine($"{prefix}{level}: {file.Error}");
                return false;
            }
            try
            {
                var (layout, _) = LevelFile.ParseOwn(level, file.Text);
                OwnLevelPlay.Of(runtime).Play(layout, OwnLevelOrigin.CommandLine);
            }
            catch (SceneBuildException e)
            {
                stderr.WriteLine(prefix + e.Message);
                return false;
            }
            scene = SceneNames.GamePlay;
        }
        try
        {
            if (scene != null)
            {
                runtime.Start(scene);
            }
            else
            {
                runtime.Start(0);
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or SceneBuildException)
        {
            stderr.WriteLine(prefix + e.Message);
            return false;
        }
    }
}
