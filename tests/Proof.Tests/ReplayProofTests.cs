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
/// Every parked drive of the level proof is kept by the game — one drive end, its file, the same
/// fingerprint in both — and the drives from each level's start with the smallest and the largest
/// jeep (every level, two jeeps), with a few drives of each other way the proof starts, driven
/// again end in the very pose they ended in: replayed with <c>--replay</c> in a process of their
/// own, and in a world of their own (the one the ghost and the completion replay drive in). The
/// proof's other drives differ from those only in where the jeep stands when the autopilot takes
/// it; replaying all of them would cost minutes and find what these find.
/// </summary>
public sealed partial class ReplayProofTests(ITestOutputHelper output)
{
    [GeneratedRegex(@" drive end fingerprint=([0-9a-f]{16}) file=(\S+)\n")]
    private static partial Regex DriveEnd();

    [GeneratedRegex(@" replay end fingerprint=([0-9a-f]{16})\n")]
    private static partial Regex ReplayEnd();

    private sealed record Replayed(AutoparkCase Case, ReplayFile File, int Exit, string? Fingerprint, bool ExactApart, string Errors, double WallSeconds);

    /// <summary>Drives of each other way of starting (the part of a drive's name after level and jeep) that are replayed too.</summary>
    private const int OfEachOtherStart = 2;

    /// <summary>The smallest and the largest jeep of the showroom, by footprint.</summary>
    private static readonly string[] TwoJeeps =
    {
        Vireo.Vehicle.JeepCatalogue.All.OrderBy(j => j.Length * j.Width).First().ObjectName,
        Vireo.Vehicle.JeepCatalogue.All.OrderByDescending(j => j.Length * j.Width).First().ObjectName,
    };

    /// <summary>How the drive started, from its name: "" from the level's start, else the words after level and jeep ("shifted start", …).</summary>
    private static string StartOf(AutoparkCase c)
    {
        var plain = $"{c.Level.Name}, {c.JeepName}";
        return c.Name == plain ? "" : c.Name[(plain.Length + 2)..];
    }

    /// <summary>The drives replayed: from every level's start with the two jeeps, and the first few of each other start by name.</summary>
    internal static List<AutoparkResult> Chosen(IEnumerable<AutoparkResult> parked)
    {
        var all = parked.OrderBy(r => r.Case.Name, StringComparer.Ordinal).ToList();
        var fromStart = all.Where(r => StartOf(r.Case) == "" && TwoJeeps.Contains(r.Case.JeepName));
        // Of the drives that had a process of their own (the others drove in a world drives before them had used).
        var others = all.Where(r => StartOf(r.Case) != "" && AutoparkProofTests.Replayed(r.Case)).GroupBy(r => StartOf(r.Case)).SelectMany(g => g.Take(OfEachOtherStart));
        return fromStart.Concat(others).ToList();
    }

    [Fact]
    public void EveryDriveOfTheProof_IsKept_AndTheLevelsStartsDrivenAgainInAnotherProcessAndApart_EndAtTheirFingerprints()
    {
        var (drives, _) = AutoparkProofTests.Drives.Value;
        var problems = new ConcurrentBag<string>();
        var replayed = new ConcurrentBag<Replayed>();
        var parked = new List<(AutoparkResult Drive, ReplayFile File)>();
        foreach (var r in drives.Where(r => r.IsParked))
        {
            var ends = DriveEnd().Matches(r.Trace);
            if (ends.Count != 1 || r.KeptDrives.Count != 1)
            {
                problems.Add($"{r.Case.Name}: {ends.Count} drive end lines, {r.KeptDrives.Count} kept drives");
                continue;
            }
            ReplayFile file;
            try
            {
                file = ReplayFile.FromBytes(r.KeptDrives[0]);
            }
            catch (DriveFormatException e)
            {
                problems.Add($"{r.Case.Name}: the kept drive does not read: {e.Message}");
                continue;
            }
            if (PoseFingerprint.Hex(file.Header.Fingerprint) != ends[0].Groups[1].Value)
            {
                problems.Add($"{r.Case.Name}: the trace says {ends[0].Groups[1].Value}, the file {PoseFingerprint.Hex(file.Header.Fingerprint)}");
            }
            if (file.Header.End != Vireo.Game.Level.Replays.DriveEnd.Parked)
            {
                problems.Add($"{r.Case.Name}: parked, but its drive was kept as {file.Header.End}");
            }
            parked.Add((r, file));
        }
        var files = parked.ToDictionary(p => p.Drive, p => p.File);
        var chosen = Chosen(files.Keys);
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(chosen, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, r => replayed.Add(Replay(r.Case, files[r])));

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
        output.WriteLine($"{drives.Count} drives, {files.Count} parked and kept; {replayed.Count} of them replayed in {clock.Elapsed.TotalSeconds:0} s of wall time; files {sizes.FirstOrDefault()}–{sizes.LastOrDefault()} bytes (median {(sizes.Count > 0 ? sizes[sizes.Count / 2] : 0)}), at most {perMinute:0} bytes a minute of driving");
        foreach (var p in problems.Order(StringComparer.Ordinal))
        {
            output.WriteLine(p);
        }
        var levels = drives.Select(r => r.Case.Level.Name).Distinct().Count();
        var fromStart = replayed.Count(x => StartOf(x.Case) == "");
        Assert.True(fromStart == levels * TwoJeeps.Length, $"{fromStart} drives from a level's start replayed, not {levels} levels × {TwoJeeps.Length} jeeps (did one not park?)");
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
