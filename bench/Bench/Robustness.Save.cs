/*
 * Runs the campaign steps that damage, share or starve a save and returns how many faults they
 * found. SaveSteps hands each trial to Step as a lambda; the lambda gives back one line of figures
 * and a list of faults, and the list's length is what is added up. InFolder wraps each trial in a
 * temporary folder that is deleted afterwards, and the trials put their own subfolders in it so
 * that their saves do not meet. Where a trial depends on a tool or mount the machine may lack,
 * Skipped answers in its place with the reason and an empty list. The cuts at random moments give
 * figures only and never add to the faults.
 */
using System.Diagnostics;
using Vireo.Robustness.Campaign;

namespace Vireo.Bench;

// The save's trials at full length: a kill at every write of a completion, two games on one save,
// the save's files changed under the game, a disk that fills, damaged content files.
public static partial class Robustness
{
    /// <summary>
    /// Called by Run both for the whole campaign and for only=save. The steps run one after the
    /// other, and the sum returned decides the exit code together with what Run counted before.
    /// </summary>
    private static int SaveSteps(TextWriter o, string[] args)
    {
        var two = Arg(args, "two", 10);
        var faults = 0;
        // Skipped gives null when the tool is there, and only then does ?? go on to InFolder;
        // otherwise its reason becomes the step's figures and the step counts zero faults.
        faults += Step(o, "kill -9 at every write of a completion", () => Skipped(Strace.Available ? null : Strace.WhyNot) ?? InFolder("kill-completion", folder =>
        {
            // Prepare must come first: it gives the seed, the number of writes and the place of
            // the completion among them, from which the kill points are made. Range takes a start
            // and a count, so 40 writes give the points 1 to 41. Half the cores run at once, and
            // at least one, as 1 / 2 is 0 on a single core.
            var (seed, writes, completion) = CompletionKills.Prepare(folder);
            // Every write of the run is a kill point, and one past the last (the run completes).
            var f = CompletionKills.Run(folder, seed, writes, completion, Enumerable.Range(1, writes + 1), parallel: Math.Max(1, Environment.ProcessorCount / 2));
            return ($"{f.Writes} writes to the log in a completion of Ground 1 (its own commit: writes {f.Completion[2]}–{f.Completion[3]}); killed at each: {f.Killed} of {f.Points} runs ended by the kill; faults: {f.Faults.Count}", f.Faults);
        }));
        faults += Step(o, "two games on one save", () => InFolder("two", folder =>
        {
            var headless = TwoGames.AtOnce(Directory.CreateDirectory(Path.Combine(folder, "headless")).FullName, two);
            // Copied to a list of its own because the faults of the windowed rounds and of the
            // held copy are added to it below, while the headless count in the figures stays that
            // of the headless rounds.
            var list = headless.Faults.ToList();
            var figures = $"{headless.Rounds} rounds of two headless completions of Ground 1 at once: {headless.Rounds - headless.Faults.Count} kept both copies' coins ({headless.Coins} in the last)";
            if (GameRun.CanOpenWindows)
            {
                // A fifth of the headless rounds, but never none: 10 gives 2, and 4 gives 0,
                // raised to 1.
                var windows = TwoGames.AtOnce(Directory.CreateDirectory(Path.Combine(folder, "windows")).FullName, Math.Max(1, two / 5), windows: true);
                list.AddRange(windows.Faults.Select(f => "windows: " + f));
                figures += $"; {windows.Rounds} rounds in two windows: {windows.Rounds - windows.Faults.Count} kept both ({windows.Coins})";
            }
            if (Strace.Available)
            {
                // Null means that nothing was lost; a text is the fault, which goes into the list
                // and turns the figures to FAULT.
                var held = TwoGames.LeftInTheMenu(Directory.CreateDirectory(Path.Combine(folder, "held")).FullName);
                if (held != null)
                {
                    list.Add("held in the menu: " + held);
                }
                figures += $"; a copy held in the menu while the other opens Ground 3: {(held == null ? "both kept, its menu shows the other's progress" : "FAULT")}";
            }
            return (figures + $"; faults: {list.Count}", list);
        }));
        faults += Step(o, "the save's files changed under the game", () => Skipped(Strace.Available ? null : Strace.WhyNot) ?? InFolder("files-under", folder =>
        {
            var list = new List<string>();
            var tried = new List<string>();
            foreach (var c in FilesUnderTheGame.Cases.Where(FilesUnderTheGame.CanRun))
            {
                // The folder is named by how many cases have been tried so far (0, 1, 2 and on),
                // so the name must be added to the list after the trial, whether or not it failed.
                // Each case adds at most one fault, which lets the figures subtract one count from
                // the other.
                var dir = Directory.CreateDirectory(Path.Combine(folder, tried.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
                if (FilesUnderTheGame.Trial(c, dir, out _) is { } fault)
                {
                    list.Add($"{c.Name}: {fault}");
                }
                tried.Add(c.Name);
            }
            // Goes into the figures only: where a random cut lands is a matter of timing, so its
            // outcomes cannot be held against the game.
            var random = TamperAtRandomMoments(folder, runs: 20);
            return ($"held at a write: {string.Join(", ", tried)}: {tried.Count - list.Count} of {tried.Count} said once and completed; {random}; faults: {list.Count}", list);
        }));
        faults += Step(o, "a disk that fills", () => Skipped(SmallDisk.WhyNot) ?? InFolder("full-disk", folder =>
        {
            var list = new List<string>();
            foreach (var free in FullDisk.Long)
            {
                // The pattern matches only a text that is not null, so a trial without a fault
                // adds nothing. One entry at most for each size keeps the count of completed runs
                // below correct.
                if (FullDisk.Trial(folder, free, out _) is { } fault)
                {
                    list.Add($"{free} kB free: {fault}");
                }
            }
            return ($"Ground 1 on a 2 MB disk filled to {string.Join(", ", FullDisk.Long)} kB free: {FullDisk.Long.Length - list.Count} of {FullDisk.Long.Length} completed with 194 coins, each failure said once, the save sound; faults: {list.Count}", list);
        }));
        faults += Step(o, "damaged content files", () => InFolder("content", folder =>
        {
            var list = new List<string>();
            var files = new[] { "ground-01.json", "ground-15.json", "parking-01.json", "parking-15.json", "multi-01.json", "multi-20.json" };
            // Numbers the folders through both loops without starting again. Its value after the
            // first loop is kept as levelTrials, so the second loop's trials are the difference:
            // 42 after the first and 50 at the end would mean 8 files beside the save.
            var n = 0;
            foreach (var file in files)
            {
                foreach (var c in ContentFiles.LevelCases)
                {
                    var dir = Directory.CreateDirectory(Path.Combine(folder, "level-" + (n++).ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
                    if (ContentFiles.LevelTrial(c, file, dir) is { } fault)
                    {
                        list.Add($"{file} as {c.Name}: {fault}");
                    }
                }
            }
            var levelTrials = n;
            foreach (var file in ContentFiles.AppendedFiles)
            {
                foreach (var c in ContentFiles.BesideTheSaveCases)
                {
                    var dir = Directory.CreateDirectory(Path.Combine(folder, "beside-" + (n++).ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
                    if (ContentFiles.BesideTheSaveTrial(c, file, dir, out _) is { } fault)
                    {
                        list.Add($"{file} as {c.Name}: {fault}");
                    }
                }
            }
            return ($"{levelTrials} level files replaced (pipe, folder, device, dangling link, empty, cut, random): refused naming the file; {n - levelTrials} files beside the save replaced: named once, the level completed; faults: {list.Count}", list);
        }));
        return faults;
    }

    /// <summary>
    /// The index file cut short at a random moment of a level (no hold): how often the cut lands
    /// between the game's writes (said once, level completed) and how often inside one, where
    /// SQLite's memory map of the file ends the game with a bus error. A figure, not a fault: the
    /// look before each write cannot close the write's own few microseconds.
    /// </summary>
    private static string TamperAtRandomMoments(string folder, int runs)
    {
        // The fixed seed gives the same waits in each campaign; which write a cut meets still
        // depends on the machine's speed.
        var random = new Random(23);
        int said = 0, busErrors = 0, finishedFirst = 0, other = 0;
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateDirectory(Path.Combine(folder, "random-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
            var save = Path.Combine(dir, "prefs.db");
            GameRun.Headless(save, "quit\n", dir);
            using var game = GameRun.StartHeadless(save, GameRun.WriteScript(dir, GameRun.CompleteGroundOne + "quit\n"));
            // Waited for on another thread, so that this one is free to sleep and cut the file
            // while the game plays.
            var run = Task.Run(() => GameRun.Finish(game, TimeSpan.FromSeconds(120)));
            // The upper bound is exclusive: 200 to 899 ms.
            Thread.Sleep(random.Next(200, 900));
            // SQLite keeps this index beside the database in write-ahead mode. Writing no bytes
            // cuts the existing file to length zero rather than replacing it, so a game that has
            // it mapped is left with pages that have nothing behind them. When the file is not
            // there nothing is cut, and a run that then ends well counts as finished first.
            if (File.Exists(save + "-shm"))
            {
                File.WriteAllBytes(save + "-shm", []);
            }
            var r = run.Result;
            // 128 plus signal 7, which is SIGBUS on Linux. It is looked at before the codes of 0,
            // which are then split by whether the game printed the error line.
            if (r.Code == 135)
            {
                busErrors++;
            }
            else if (r.Code == 0 && r.Lines("error").Any(l => l.StartsWith("progress could not be saved", StringComparison.Ordinal)))
            {
                said++;
            }
            else if (r.Code == 0)
            {
                finishedFirst++;
            }
            else
            {
                other++;
            }
        }
        return $"the index file cut short at a random moment of {runs} levels: {said} said once and completed, {finishedFirst} finished before the cut, {busErrors} bus errors (the cut landed inside a write), {other} other";
    }

    /// <summary>
    /// The result is a nullable tuple so that the caller can chain it with ??: null means go ahead,
    /// a value stands for the whole trial.
    /// </summary>
    private static (string, IReadOnlyList<string>)? Skipped(string? why) => why == null ? null : ($"skipped: {why}", Array.Empty<string>());

    /// <summary>
    /// The folder is deleted even when the trial throws, and the exception still reaches the
    /// caller. An IOException from the deletion is swallowed so that it cannot hide the trial's
    /// result; other exceptions from it are not.
    /// </summary>
    private static (string, IReadOnlyList<string>) InFolder(string name, Func<string, (string, IReadOnlyList<string>)> trial)
    {
        var folder = Directory.CreateTempSubdirectory("vireo-bench-" + name + "-").FullName;
        try
        {
            return trial(folder);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A mount left busy; the system's temp cleaning takes it.
            }
        }
    }
}
