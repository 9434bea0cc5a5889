using System.Text.RegularExpressions;
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>Two copies of the game on one save keep what both earned, and every drive either drove.</summary>
public sealed partial class TwoGamesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-two-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TwoCompletionsOfGroundOneAtOnce_LeaveTheCoinsOfBoth()
    {
        var f = TwoGames.AtOnce(folder, rounds: 3);
        output.WriteLine($"{f.Rounds} rounds (each on a new save: two first starts at once); last: {f.Coins} coins in the save, {f.Earned} earned by both");
        Assert.True(f.Faults.Count == 0, string.Join("\n", f.Faults));
        Assert.Equal(388, f.Coins);
    }

    [StraceFact]
    public void ACopyLeftInTheMenu_WhileTheOtherOpensGroundThree_KeepsBothCopiesProgress_AndShowsItAfterItsLevel()
    {
        var fault = TwoGames.LeftInTheMenu(folder);
        Assert.True(fault == null, fault);
    }

    [WindowFact]
    public void TwoWindowsOnOneSave_CompletingGroundOneAtOnce_LeaveTheCoinsOfBoth()
    {
        var f = TwoGames.AtOnce(folder, rounds: 1, windows: true);
        output.WriteLine($"two windows: {f.Coins} coins in the save, {f.Earned} earned by both");
        Assert.True(f.Faults.Count == 0, string.Join("\n", f.Faults));
        Assert.Equal(388, f.Coins);
    }

    [GeneratedRegex(@" drive end fingerprint=([0-9a-f]{16}) file=(\S+)\n")]
    private static partial Regex DriveEnd();

    [GeneratedRegex(@" replay end fingerprint=([0-9a-f]{16})\n")]
    private static partial Regex ReplayEnd();

    /// <summary>
    /// Two copies on one save, each completing Ground 1 and then driving it three times more, keep
    /// their drives in one replays folder at the same moments under the same numbers: each drive has
    /// a file of its own (none took over another's), the level's best run is a whole file, and
    /// each file drives again to the fingerprint its copy traced.
    /// </summary>
    [Fact]
    public async Task TwoCopiesKeepingDrivesIntoOneFolder_EachDriveKeepsAFileOfItsOwn_ThatReplaysToItsFingerprint()
    {
        var save = Path.Combine(folder, "prefs.db");
        var script = GameRun.CompleteGroundOne + "press AdClose\n"
            + string.Concat(Enumerable.Repeat("load GamePlay\nframes 2\npress OkBut\nkey Up down\nwait 0.6\nkey Up up\n", 3)) + "quit\n";
        GameRun.Headless(save, "quit\n", folder); // the save made first, as a player's first start would
        var path = GameRun.WriteScript(folder, script);
        using var a = GameRun.StartHeadless(save, path);
        using var b = GameRun.StartHeadless(save, path);
        var ra = Task.Run(() => GameRun.Finish(a, TimeSpan.FromSeconds(120)));
        var rb = Task.Run(() => GameRun.Finish(b, TimeSpan.FromSeconds(120)));
        var runs = await Task.WhenAll(ra, rb);
        Assert.All(runs, r => Assert.True(r.Code == 0, r.ToString()));

        var ends = runs.SelectMany(r => DriveEnd().Matches(r.Out)).Select(m => (Fingerprint: m.Groups[1].Value, File: m.Groups[2].Value)).ToList();
        Assert.Equal(8, ends.Count);
        Assert.Equal(8, ends.Select(e => e.File).Distinct().Count());
        Assert.Equal(8, Directory.GetFiles(Path.Combine(folder, "replays", "recent"), "*.vrp").Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "replays"), "*.part", SearchOption.AllDirectories));
        var best = Vireo.Game.Level.Replays.ReplayFile.Load(Path.Combine(folder, "replays", "best", "ground-01.vrp"));
        Assert.Contains(Vireo.Vehicle.Drives.PoseFingerprint.Hex(best.Header.Fingerprint), ends.Select(e => e.Fingerprint));

        var replays = ends.AsParallel().Select(e =>
        {
            var info = new System.Diagnostics.ProcessStartInfo(GameRun.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { GameRun.Dll, "--headless", "--prefs", Path.Combine(folder, "replay-" + Path.GetFileNameWithoutExtension(e.File), "prefs.db"), "--replay", e.File })
            {
                info.ArgumentList.Add(arg);
            }
            using var p = System.Diagnostics.Process.Start(info)!;
            return (e, r: GameRun.Finish(p, TimeSpan.FromSeconds(120)));
        }).ToList();
        foreach (var (e, r) in replays)
        {
            output.WriteLine($"{Path.GetFileName(e.File)}: exit {r.Code}");
            Assert.True(r.Code == 0 && ReplayEnd().Match(r.Out).Groups[1].Value == e.Fingerprint, $"{e.File} did not replay to {e.Fingerprint}: {r}");
        }
    }
}
