using System.Runtime;
using Vireo.Engine.Persistence;
using Vireo.Game.State;

namespace Vireo.Desktop.Platform;

/// <summary>
/// The runtime's record of the methods the window's start compiles, kept beside the save
/// (<see cref="FileName"/>): each start writes it as it ends, and the next start compiles those
/// methods on a worker thread while the window opens, instead of on the window's thread at their
/// first call (the collections over the game's and the window library's own structs, which the
/// precompiled code cannot hold: some tenths of a second of the first frame). A missing, stale or
/// damaged record costs nothing but that: the runtime checks it and compiles as it goes.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The record's file name, in the save's folder.</summary>
    public const string FileName = "window-start.jitprofile";

    /// <summary>Starts recording (and, when the last start left a record, compiling ahead from it).</summary>
    public static void Begin(string? prefsPath)
    {
        try
        {
            var folder = PreferenceLocation.Resolve(GameInfo.DataFolderName, prefsPath).Folder;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A save folder the runtime cannot use: the start compiles as it goes.
        }
    }
}
