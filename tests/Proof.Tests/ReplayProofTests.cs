using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vireo.Game.Level.Replays;
using Vireo.ProofKit;
using Vireo.Vehicle.Drives;
using Xunit.Abstractions;

namespace Vireo.Proof.Tests;

/// <summary>
/// Every drive of the level proof (every level, the smallest and the largest jeep, from the start
/// and from a shifted start) is kept by the game, and driven again ends in the very pose it ended
/// in: replayed with <c>--replay</c> in a process of its own, and in a world of its own (the one
/// the ghost and the completion replay drive in).
/// </summary>
public sealed partial class ReplayProofTests(ITestOutputHelper output)
{
    [GeneratedRegex(@" drive end fingerprint=([0-9a-f]{16}) file=(\S+)\n")]
    private static partial Regex DriveEnd();

    [GeneratedRegex(@" replay end fingerprint=([0-9a-f]{16})\n")]
    private static partial Regex ReplayEnd();

    private sealed record Replayed(AutoparkCase Case, ReplayFile File, int Exit, string? Fingerprint, bool ExactApart, string Errors, double WallSeconds);

    [Fact]
    public void EveryDriveOfTheProof_IsKept_AndDrivenAgainInAnotherProcessAndApart_EndsAtItsFingerprint()
    {
        var (drives, _) = AutoparkProofTests.Drives.Value;
        var problems = new ConcurrentBag<string>();
        var replayed = new ConcurrentBag<Replayed>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(drives, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, r =>
        {
            var ends = DriveEnd().Matches(r.Trace);
            if (ends.Count != 1 || r.KeptDrives.Count != 1)
            {
                problems.Add($"{r.Case.Name}: {ends.Count} drive end lines, {r.KeptDrives.Count} kept drives");
                return;
            }
            ReplayFile file;
            try
            {
                file = ReplayFile.FromBytes(r.KeptDrives[0]);
            }
            catch (DriveFormatException e)
            {
                problems.Add($"{r.Case.Name}: the kept drive does not read: {e.Message}");
                return;
            }
            if (PoseFingerprint.Hex(file.Header.Fingerprint) != ends[0].Groups[1].Value)
            {
                problems.Add($"{r.Case.Name}: the trace says {ends[0].Groups[1].Value}, the file {PoseFingerprint.Hex(file.Header.Fingerprint)}");
            }
            replayed.Add(Replay(r.Case, file));
        });

        foreach (var x in replayed)
        {
            var kept = PoseFingerprint.Hex(x.File.Header.Fingerprint);
            if (x.Exit != 0 || x.Fingerprint != kept)
            {
                problems.Add($"{x.Case.Name}: replayed in another process: exit {x.Exit}, fingerprint {x.Fingerprint ?? "none"}, kept {kept} {x.Errors.Trim()}");
            }
            if (!x.ExactApart)
            {
                problems.Add($"{x.Case.Name}: driven again in a world of its own it went elsewhere");
            }
        }
        var sizes = replayed.Select(x => x.File.ToBytes().Length).Order().ToList();
        var perMinute = replayed.Select(x => x.File.ToBytes().Length / Math.Max(1.0, x.File.Header.Steps / 3000.0)).Max();
        output.WriteLine($"{replayed.Count} kept drives replayed in {clock.Elapsed.TotalSeconds:0} s of wall time; files {sizes.FirstOrDefault()}–{sizes.LastOrDefault()} bytes (median {(sizes.Count > 0 ? sizes[sizes.Count / 2] : 0)}), at most {perMinute:0} bytes a minute of driving");
        foreach (var p in problems.Order(StringComparer.Ordinal))
        {
            output.WriteLine(p);
        }
        Assert.Equal(drives.Count, replayed.Count);
        Assert.True(problems.IsEmpty, $"{problems.Count} drives did not replay:\n" + string.Join("\n", problems.Order(StringComparer.Ordinal)));
    }

    private static Replayed Replay(AutoparkCase c, ReplayFile file)
    {
        var apart = GhostRun.DriveHere(file, c.Level, Vireo.Game.Scenes.GhostWorldParts.Instance);
        var folder = Directory.CreateTempSubdirectory("vireo-replay-proof-").FullName;
        try
        {
            var path = Path.Combine(folder, "drive.vrp");
            File.WriteAllBytes(path, file.ToBytes());
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "VireoParking.dll"), "--headless", "--prefs", Path.Combine(folder, "prefs.db"), "--replay", path })
            {
                info.ArgumentList.Add(a);
            }
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            var trace = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000))
            {
                p.Kill(true);
            }
            var end = ReplayEnd().Match(trace);
            return new Replayed(c, file, p.ExitCode, end.Success ? end.Groups[1].Value : null, apart.IsExact, err.Result, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
