using System.Globalization;
using System.Text.RegularExpressions;
using Vireo.Engine.Persistence;

namespace Vireo.Robustness.Campaign;

/// <summary>What a sweep of kills over one completion found.</summary>
/// <param name="Writes">writes to the save's log in the whole run (every one a kill point)</param>
/// <param name="Completion">the kill points of the completion's own commit and its neighbours</param>
/// <param name="Points">kill points tried</param>
/// <param name="Killed">runs the kill ended (a point past the last write lets the run finish)</param>
/// <param name="Faults">points after which the save was not as the game had said: an acknowledged write missing, stars without the unlock or without the completing coin, a save that did not open as ours</param>
public sealed record CompletionKillFigures(int Writes, IReadOnlyList<int> Completion, int Points, int Killed, IReadOnlyList<string> Faults);

/// <summary>
/// The game completes Ground level 1 headless and is killed (SIGKILL, by strace, on entering a
/// system call) at its N-th write to the save's log: before a commit, between a frame's header
/// and its page, after it. After each kill the save must open as ours with every write the game
/// had traced as saved, and the completion must be there whole or not at all: the best stars,
/// the unlock and the completing step's coin (the 144th) together.
/// </summary>
public static class CompletionKills
{
    /// <summary>Coins of the steps before the bar is full (143 steps); the completing step pays the next.</summary>
    private const int CoinsBeforeTheFullStep = 143;

    private static readonly string Script = GameRun.CompleteGroundOne + "quit\n";

    /// <summary>A fresh save (made by a run that only quits) and, from a run under strace, where its writes fall.</summary>
    public static (string Seed, int Writes, int[] Completion) Prepare(string folder)
    {
        var seedFolder = Directory.CreateDirectory(Path.Combine(folder, "seed")).FullName;
        var seed = Path.Combine(seedFolder, "prefs.db");
        var made = GameRun.Headless(seed, "quit\n", folder);
        if (made.Code != 0)
        {
            throw new InvalidOperationException("the seed save could not be made: " + made);
        }

        var dry = Directory.CreateDirectory(Path.Combine(folder, "dry")).FullName;
        var save = Path.Combine(dry, "prefs.db");
        File.Copy(seed, save);
        var log = Path.Combine(dry, "strace.log");
        using (var game = Strace.StartHeadless(["-o", log, "-y", "-e", "trace=pwrite64,write"], save, GameRun.WriteScript(dry, Script)))
        {
            var run = GameRun.Finish(game, TimeSpan.FromSeconds(120));
            if (run.Code != 0)
            {
                throw new InvalidOperationException("the run to count the writes failed: " + run);
            }
        }
        // Count the writes to the log; the completion's commit is the last one before its stars are traced.
        var walWrite = new Regex(@"pwrite64\(\d+<" + Regex.Escape(save + "-wal") + ">", RegexOptions.None, TimeSpan.FromSeconds(5));
        var writes = 0;
        var completing = -1;
        foreach (var line in File.ReadLines(log))
        {
            if (walWrite.IsMatch(line))
            {
                writes++;
            }
            else if (completing < 0 && line.Contains("pref BestStarsGround1=", StringComparison.Ordinal))
            {
                completing = writes;
            }
        }
        if (completing < 2)
        {
            throw new InvalidOperationException($"the completion's writes were not found in {log} ({writes} writes to the log)");
        }
        // The commit before (a coin), the completion's frame header and page, and the commit after.
        var around = Enumerable.Range(completing - 3, 6).Where(p => p >= 1 && p <= writes).ToArray();
        return (seed, writes, around);
    }

    /// <summary>Kills the game at each of <paramref name="points"/> (1-based writes to the log), <paramref name="parallel"/> at a time.</summary>
    public static CompletionKillFigures Run(string folder, string seed, int writes, int[] completion, IEnumerable<int> points, int parallel)
    {
        var faults = new List<string>();
        var list = points.ToList();
        var killed = 0;
        Parallel.ForEach(list, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, point =>
        {
            var (fault, wasKilled) = Trial(folder, seed, point);
            if (wasKilled)
            {
                Interlocked.Increment(ref killed);
            }
            if (fault != null)
            {
                lock (faults)
                {
                    faults.Add($"kill at write {point}: {fault}");
                }
            }
        });
        faults.Sort(StringComparer.Ordinal);
        return new CompletionKillFigures(writes, completion, list.Count, killed, faults);
    }

    /// <summary>SIGKILL's exit status as a shell reports it (128 + 9).</summary>
    private const int KilledExit = 137;

    private static (string? Fault, bool Killed) Trial(string folder, string seed, int point)
    {
        var dir = Directory.CreateDirectory(Path.Combine(folder, "kill-" + point.ToString(CultureInfo.InvariantCulture))).FullName;
        try
        {
            var save = Path.Combine(dir, "prefs.db");
            File.Copy(seed, save);
            GameResult run;
            using (var game = Strace.StartHeadless(["-o", "/dev/null", "-e", "trace=pwrite64", "-P", save + "-wal", "-e", $"inject=pwrite64:signal=KILL:when={point}"], save, GameRun.WriteScript(dir, Script)))
            {
                run = GameRun.Finish(game, TimeSpan.FromSeconds(120));
            }
            return (Check(save, run), run.Code == KilledExit);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string? Check(string save, GameResult run)
    {
        if (run.Code == 0 && run.Out.Contains("pref-unsaved", StringComparison.Ordinal))
        {
            return "the game kept writes in memory only: " + run;
        }
        // Only whole lines count: the kill may cut the line being written.
        var acked = new Dictionary<string, string>(StringComparer.Ordinal);
        var whole = run.Out[..(run.Out.LastIndexOf('\n') + 1)];
        foreach (var line in new GameResult(run.Code, whole, run.Err).Lines("pref"))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            acked[line[..eq]] = line[(eq + 1)..];
        }
        var opened = SqlitePreferenceStore.Open(save);
        using var store = opened.Store;
        if (opened.Status != PreferenceOpenStatus.Opened)
        {
            return $"the save opened as {opened.Status}: {opened.Message}";
        }
        foreach (var (key, value) in acked)
        {
            var held = store.TryGet(key, PrefKind.Int, out var i) ? ((int)i!).ToString(CultureInfo.InvariantCulture)
                : store.TryGet(key, PrefKind.String, out var s) ? (string)s! : null;
            if (held != value)
            {
                return $"\"{key}\" was traced as saved with {value}, the save holds {held ?? "nothing"}";
            }
        }
        var stars = store.TryGet("BestStarsGround1", PrefKind.Int, out var st) ? (int)st! : 0;
        var unlock = store.TryGet("UnlockGround", PrefKind.Int, out var u) ? (int)u! : 0;
        var coins = store.TryGet("TotalCoins", PrefKind.Int, out var c) ? (int)c! : 0;
        if ((stars > 0) != (unlock > 0) || (stars > 0) != (coins > CoinsBeforeTheFullStep))
        {
            return $"half a completion: {stars} best stars, unlock {unlock}, {coins} coins";
        }
        return null;
    }
}
