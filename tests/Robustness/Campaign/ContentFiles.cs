using System.Diagnostics;
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.Platform;

namespace Vireo.Robustness.Campaign;

/// <summary>One odd thing in place of a file the game reads or writes: how to make it.</summary>
public sealed record OddFile(string Name, Action<string> Make)
{
    public override string ToString() => Name;
}

/// <summary>
/// Damaged and odd content files: a level file, or the analytics or log file beside the save,
/// replaced by a named pipe, a folder, a device, a link to nowhere, nothing, half of itself or
/// random bytes. A pipe used to stop the game for good (opening it waits for a writer). Each must
/// be named and left alone — a level refused naming its file, the analytics or log file said
/// once while the game plays on — and never take more than a moment.
/// </summary>
public static class ContentFiles
{
    public static IReadOnlyList<OddFile> LevelCases { get; } =
    [
        new("a named pipe", path => MakeFifo(path)),
        new("a folder", path => Directory.CreateDirectory(path)),
        new("a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero")),
        new("a link to nowhere", path => File.CreateSymbolicLink(path, path + ".gone")),
        new("an empty file", path => File.WriteAllBytes(path, [])),
        new("half of itself", path => File.WriteAllBytes(path, File.ReadAllBytes(Path.Combine(LevelFile.DefaultFolder, Path.GetFileName(path)))[..200])),
        new("random bytes", path => File.WriteAllBytes(path, RandomBytes(3000))),
    ];

    public static IReadOnlyList<OddFile> BesideTheSaveCases { get; } =
    [
        new("a named pipe", path => MakeFifo(path)),
        new("a folder", path => Directory.CreateDirectory(path)),
        new("a link to /dev/full", path => File.CreateSymbolicLink(path, "/dev/full")),
        new("a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero")),
    ];

    /// <summary>The files beside the save the game appends to.</summary>
    public static readonly string[] AppendedFiles = [GameHost.AnalyticsFileName, "game.log"];

    /// <summary>A copy of the game's levels with <paramref name="file"/> replaced; null when the levels were refused naming it in time, else what went wrong.</summary>
    public static string? LevelTrial(OddFile c, string file, string folder)
    {
        var levels = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName;
        foreach (var f in Directory.GetFiles(LevelFile.DefaultFolder, "*.json"))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }
        var path = Path.Combine(levels, file);
        File.Delete(path);
        c.Make(path);
        var load = Task.Run(() => LevelFile.LoadAll(levels));
        if (!((IAsyncResult)load).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)))
        {
            return "reading the levels hung";
        }
        return load.Exception?.InnerException switch
        {
            null => "the levels were read as sound",
            SceneBuildException e when e.Message.StartsWith(file + ": ", StringComparison.Ordinal) => null,
            SceneBuildException e => $"the refusal does not start with the file's name: {e.Message}",
            var e => $"{e.GetType().Name}: {e.Message}",
        };
    }

    /// <summary>
    /// The game plays Ground 1 (reached through its selection scene, so events are sent) with
    /// <paramref name="file"/> beside the save replaced; null when it named the file once and
    /// completed the level with its coins saved, else what went wrong.
    /// </summary>
    public static string? BesideTheSaveTrial(OddFile c, string file, string folder, out string log)
    {
        var save = Path.Combine(folder, "prefs.db");
        c.Make(Path.Combine(folder, file));
        const string Script =
            "load ModeSelection\nframes 1\npress GroundLevel\nframes 1\npress Level1\nwait 5.5\nexpect scene GamePlay\nframes 2\npress OkBut\n" +
            "place @player at \"Ground Level 1 Bay Lines\"\nwait 5\nexpect shown _levelCompletePanel\nquit\n";
        var run = GameRun.Headless(save, Script, folder, TimeSpan.FromSeconds(60));
        log = run.ToString();
        if (run.Code != 0)
        {
            return $"the game ended with exit {run.Code}";
        }
        var named = run.Err.Split('\n').Count(l => l.Contains(Path.Combine(folder, file), StringComparison.Ordinal));
        if (named != 1)
        {
            return $"the file was named {named} times on starting, not once";
        }
        var saved = run.Lines("pref").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal));
        return saved == 194 ? null : $"{saved} coins saved, not the level's 194";
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(23).NextBytes(bytes);
        return bytes;
    }
}
