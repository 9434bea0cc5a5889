using System.Diagnostics;
using System.Globalization;

namespace Vireo.Robustness.Campaign;

/// <summary>Something done to the save's files while the game plays.</summary>
public sealed record FileMischief(string Name, Action<string> Do, Action<string>? Undo = null)
{
    public override string ToString() => Name;
}

/// <summary>
/// The save's files changed under a running game, in the middle of a level: the index file
/// (<c>-shm</c>) made immutable or cut short — SQLite writes through a memory map of it, so the
/// next write used to end the game with a bus error — or the save's whole folder deleted, after
/// which every write went on being traced as saved while nothing reached a file. The game is held
/// (by strace, just before it looks at its files for its 50th coin) while the change is made.
/// It must go on to complete the level: one notice, then <c>pref-unsaved</c>, exit 0.
/// </summary>
public static class FilesUnderTheGame
{
    /// <summary>The coin the game is held before.</summary>
    private const int HeldBeforeCoin = 50;

    private const int HoldMicroseconds = 3_000_000;

    private static readonly string Script = GameRun.CompleteGroundOne + "quit\n";

    public static IReadOnlyList<FileMischief> Cases { get; } =
    [
        new("the index file made immutable", save => Chattr("+i", save + "-shm"), save => Chattr("-i", save + "-shm")),
        new("the index file cut short", save => File.WriteAllBytes(save + "-shm", [])),
        new("the save's folder deleted", save => Directory.Delete(Path.GetDirectoryName(save)!, recursive: true)),
    ];

    /// <summary>Whether the immutable flag can be set here (root, and a file system that has it).</summary>
    public static bool CanRun(FileMischief c) => !c.Name.Contains("immutable", StringComparison.Ordinal) || ReadOnlyPath.ImmutablePossible;

    /// <summary>Runs one case in <paramref name="folder"/>; null when the game did what it must, else what went wrong.</summary>
    public static string? Trial(FileMischief c, string folder, out string log)
    {
        log = "";
        var saveFolder = Directory.CreateDirectory(Path.Combine(folder, "save")).FullName;
        var save = Path.Combine(saveFolder, "prefs.db");
        var seed = GameRun.Headless(save, "quit\n", folder);
        if (seed.Code != 0)
        {
            return "the save could not be made: " + seed;
        }
        // The game's look at its index file just before its 50th coin is written.
        var hold = Strace.IndexLooksBefore(folder, save, Script, "pref TotalCoins=" + HeldBeforeCoin.ToString(CultureInfo.InvariantCulture) + "\"");
        var script = GameRun.WriteScript(folder, Script);
        GameResult run;
        var coinBefore = "pref TotalCoins=" + (HeldBeforeCoin - 1).ToString(CultureInfo.InvariantCulture);
        var done = false;
        try
        {
            using var game = Strace.StartHeadless(["-o", "/dev/null", "-P", save + "-shm", "-e", "trace=statx", "-e", $"inject=statx:delay_enter={HoldMicroseconds}:when={hold}"], save, script);
            // Once the coin before has been traced, the game's next touch of its files is the
            // look that holds it: nothing of SQLite runs in between, so the change can be made.
            run = GameRun.FinishWatching(game, TimeSpan.FromSeconds(120), line => line.EndsWith(coinBefore, StringComparison.Ordinal), () =>
            {
                c.Do(save);
                done = true;
            });
        }
        finally
        {
            c.Undo?.Invoke(save);
        }
        if (!done)
        {
            return $"the game never traced its coin {HeldBeforeCoin - 1}: " + run;
        }
        log = run.ToString();
        if (run.Code != 0)
        {
            return $"the game ended with exit {run.Code} (135: a bus error)";
        }
        var saved = run.Lines("pref").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal));
        var unsaved = run.Lines("pref-unsaved").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal));
        var notices = run.Lines("error").Where(l => l.StartsWith("progress could not be saved", StringComparison.Ordinal)).ToList();
        if (notices.Count != 1)
        {
            return $"{notices.Count} notices that progress could not be saved, not 1";
        }
        if (saved + unsaved != 194 || unsaved == 0)
        {
            return $"{saved} coins traced as saved and {unsaved} as unsaved; expected the level's 194, the later ones unsaved";
        }
        if (saved > HeldBeforeCoin)
        {
            return $"{saved} coins were traced as saved after the change at coin {HeldBeforeCoin}";
        }
        if (!run.Out.Contains("pref-unsaved UnlockGround=1", StringComparison.Ordinal))
        {
            return "the level's unlock was not traced (as unsaved)";
        }
        return null;
    }

    private static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        p.WaitForExit();
    }
}
