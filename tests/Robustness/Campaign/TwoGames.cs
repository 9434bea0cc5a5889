using System.Globalization;
using System.Diagnostics;
using Vireo.Engine.Persistence;

namespace Vireo.Robustness.Campaign;

/// <summary>What rounds of two games on one save came to.</summary>
/// <param name="Rounds">rounds played, each two copies of the game at once on a new save</param>
/// <param name="Coins">coins in the save after the last round, against the coins both copies traced as earned</param>
/// <param name="Faults">rounds after which the save lost what a copy had earned, or a copy failed</param>
public sealed record TwoGamesFigures(int Rounds, int Coins, int Earned, IReadOnlyList<string> Faults);

/// <summary>
/// Two copies of the game on one save, as a player gets there: two completions of Ground 1 at
/// once (headless, or in two windows), and a copy left in the main menu while the other plays,
/// which then plays itself. Whatever either earned must be in the save afterwards: the coins of
/// both, the higher unlock and best stars; and the copy that reads again sees the other's.
/// </summary>
public static class TwoGames
{
    private static readonly string CompleteAndQuit = GameRun.CompleteGroundOne + "quit\n";

    /// <summary>Two copies complete Ground 1 at the same time on one new save, <paramref name="rounds"/> times over.</summary>
    public static TwoGamesFigures AtOnce(string folder, int rounds, bool windows = false)
    {
        var faults = new List<string>();
        var coins = 0;
        var earned = 0;
        for (var round = 1; round <= rounds; round++)
        {
            var dir = Directory.CreateDirectory(Path.Combine(folder, "round-" + round.ToString(CultureInfo.InvariantCulture))).FullName;
            var save = Path.Combine(dir, "prefs.db");
            var script = GameRun.WriteScript(dir, CompleteAndQuit);
            using var a = windows ? GameRun.StartWindow(save, script) : GameRun.StartHeadless(save, script);
            using var b = windows ? GameRun.StartWindow(save, script) : GameRun.StartHeadless(save, script);
            var limit = TimeSpan.FromSeconds(windows ? 240 : 120);
            var ra = Task.Run(() => GameRun.Finish(a, limit));
            var rb = Task.Run(() => GameRun.Finish(b, limit));
            var runs = new[] { ra.Result, rb.Result };
            earned = runs.Sum(r => r.Lines("pref").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal)));
            // Every copy that went wrong, with the error lines of its trace: one copy moving the
            // save aside shows in the other as a write that failed, and both halves tell the story.
            var wrong = runs.Select((r, i) => r.Code != 0 || Noticed(r) || r.Out.Contains("pref-unsaved", StringComparison.Ordinal)
                ? $"copy {i + 1} {(r.Code != 0 ? $"ended with exit {r.Code}" : Noticed(r) ? "said something about its save" : "kept writes in memory only")}: {string.Concat(r.Lines("error").Take(3).Select(l => "error " + l + "\n"))}{r}" : null).Where(f => f != null).ToList();
            var fault = wrong.Count > 0 ? string.Join("\n", wrong) : null;
            var (held, unlock, stars) = Progress(save);
            coins = held;
            if (fault == null && (held != earned || unlock != 1 || stars != 3))
            {
                fault = $"the save holds {held} coins (both earned {earned}), unlock {unlock}, best stars {stars}";
            }
            if (fault != null)
            {
                faults.Add($"round {round}: {fault}");
            }
            Directory.Delete(dir, recursive: true);
        }
        return new TwoGamesFigures(rounds, coins, earned, faults);
    }

    /// <summary>The script of the copy left behind: the main menu, a while there, then Ground 1 from its level list, then the menu again.</summary>
    private const string LeftBehind =
        "wait 2.2\n" +
        "report CoinsText\n" +
        // Its first write: the copy is held here while the other plays.
        "set-pref menu-mark int 1\n" +
        "press Play\n" +
        "press SelectBtn\n" +
        "press GroundLevelBtn\n" +
        "press GroundLevelPanel/Level1\n" +
        "frames 1\n" +
        "expect scene GamePlay\n" +
        "press OkBut\n" +
        "place @player at \"Ground Level 1 Bay Lines\"\n" +
        "wait 5\n" +
        "expect shown _levelCompletePanel\n" +
        "press AdClose\n" +
        "load MainMenu\n" +
        "frames 2\n" +
        "report CoinsText\n" +
        "press Play\n" +
        "press SelectBtn\n" +
        "press GroundLevelBtn\n" +
        "report GroundLevelPanel/LockLevel3\n" +
        "quit\n";

    /// <summary>The other copy: Ground 1 and Ground 2, which opens Ground 3.</summary>
    private static readonly string PlaysTwo = GameRun.CompleteGroundOne +
        "press AdClose\n" +
        "set-pref modeselect1 int 2\n" +
        "load GamePlay\n" +
        "frames 2\n" +
        "press OkBut\n" +
        "place @player at \"Ground Level 2 Bay Lines\"\n" +
        "wait 5\n" +
        "expect shown _levelCompletePanel\n" +
        "quit\n";

    /// <summary>How long the copy in the menu is held while the other plays, µs (the other takes a few seconds, more on a busy machine).</summary>
    private const int HoldMicroseconds = 25_000_000;

    /// <summary>
    /// A copy opens the main menu and is held there (strace stops it on its first write) while
    /// another copy earns its coins and opens Ground 3; then it plays Ground 1 itself. Null when
    /// the save and the menu are as they should be, else what is wrong.
    /// </summary>
    public static string? LeftInTheMenu(string folder)
    {
        var save = Path.Combine(folder, "prefs.db");
        var seed = GameRun.Headless(save, "quit\n", folder);
        if (seed.Code != 0)
        {
            return "the save could not be made: " + seed;
        }
        // The look at the save's index file that comes just before the left-behind copy's first write.
        var hold = Strace.IndexLooksBefore(folder, save, LeftBehind, "pref menu-mark=1");
        var leftScript = GameRun.WriteScript(folder, LeftBehind);
        using var left = Strace.StartHeadless(["-o", "/dev/null", "-P", save + "-shm", "-e", "trace=statx", "-e", $"inject=statx:delay_enter={HoldMicroseconds}:when={hold}"], save, leftScript);
        var leftRun = Task.Run(() => GameRun.Finish(left, TimeSpan.FromSeconds(120)));
        var held = Stopwatch.StartNew();
        var other = GameRun.Headless(save, PlaysTwo, folder);
        var otherTook = held.Elapsed;
        var behind = leftRun.Result;
        if (other.Code != 0 || behind.Code != 0)
        {
            return $"a copy failed\n--- the one that played\n{other}\n--- the one left in the menu\n{behind}";
        }
        if (otherTook.TotalMicroseconds > HoldMicroseconds - 2_000_000)
        {
            return $"the copy that played took {otherTook.TotalSeconds:0.0} s, too long for the other to be held in the menu meanwhile";
        }
        var earned = new[] { other, behind }.Sum(r => r.Lines("pref").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal)));
        var (coins, unlock, stars) = Progress(save);
        var menus = behind.Lines("report").Where(l => l.StartsWith("CoinsText ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("text=\"", StringComparison.Ordinal) + 6)..^1]).ToList();
        var lock3 = behind.Lines("report").FirstOrDefault(l => l.StartsWith("GroundLevelPanel/LockLevel3 ", StringComparison.Ordinal)) ?? "";
        if (coins != earned || unlock != 2 || stars != 3)
        {
            return $"the save holds {coins} coins (both earned {earned}), unlock {unlock} (the other opened Ground 3: 2), best stars {stars}";
        }
        if (menus.Count != 2 || menus[0] != "0" || menus[1] != coins.ToString(CultureInfo.InvariantCulture))
        {
            return $"the menu left behind showed coins {string.Join(" then ", menus)}; expected 0, then the save's {coins} after its own level";
        }
        if (!lock3.Contains("shown=false", StringComparison.Ordinal))
        {
            return $"the level list after the level does not show Ground 3 open: {lock3}";
        }
        return null;
    }

    /// <summary>Whether a copy said something about its save (the window echoes its log lines on standard error too; those are no notice).</summary>
    private static bool Noticed(GameResult r) =>
        r.Err.Contains("progress can", StringComparison.Ordinal) || r.Err.Contains("progress could", StringComparison.Ordinal) || r.Err.Contains(".corrupt-", StringComparison.Ordinal);

    private static (int Coins, int Unlock, int Stars) Progress(string save)
    {
        var opened = SqlitePreferenceStore.Open(save);
        using var store = opened.Store;
        int Int(string key) => store.TryGet(key, PrefKind.Int, out var v) ? (int)v! : 0;
        return (Int("TotalCoins"), Int("UnlockGround"), Int("BestStarsGround1"));
    }
}
