using Vireo.Engine.Core;

namespace Vireo.Desktop;

/// <summary>Starting the game in the scene the command line asks for, shared by the window and the headless runner.</summary>
internal static class StartScene
{
    /// <summary>
    /// Starts <paramref name="runtime"/> in <paramref name="scene"/>, or in the boot scene when it is null.
    /// A scene that does not exist or cannot be built is written to <paramref name="stderr"/> after
    /// <paramref name="prefix"/> and gives false: a bad argument, not a crash.
    /// </summary>
    public static bool TryStart(Runtime runtime, string? scene, TextWriter stderr, string prefix)
    {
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
