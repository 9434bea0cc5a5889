using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Vireo.Engine.Persistence;
using Xunit.Abstractions;

namespace Vireo.Engine.Tests.Persistence;

/// <summary>
/// A child process writes preferences and is killed with SIGKILL at a random moment, over and
/// over on the same file; every write it had acknowledged on its output must be read back.
/// </summary>
public sealed class KillDurabilityTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 25;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(PreferenceSync.Normal)]
    [InlineData(PreferenceSync.Full)]
    public void EveryAcknowledgedWrite_SurvivesTheWriterBeingKilled(PreferenceSync sync)
    {
        var path = folder.File("prefs.db");
        // Seeded so a failure can be replayed with the same pauses (the kill still lands wherever the writer is).
        var random = new Random(sync == PreferenceSync.Normal ? 11 : 12);
        var acknowledged = new List<int>();
        var nextRound = 0;
        var checks = 0;

        for (var kill = 1; kill <= Kills; kill++)
        {
            var rounds = RunAndKill(path, sync, nextRound, pause: TimeSpan.FromMilliseconds(random.Next(0, 120)));
            acknowledged.AddRange(rounds);
            if (rounds.Count > 0)
            {
                nextRound = rounds[^1] + 1;
            }
            // Every other time the next writer opens the file just as the kill left it, log and all.
            if (kill % 2 == 0 || kill == Kills)
            {
                AssertAllAcknowledgedRoundsStored(path, acknowledged);
                checks++;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{sync}: {Kills} kills, {acknowledged.Count} rounds acknowledged ({acknowledged.Count * 4} writes), all read back in {checks} checks"));
        Assert.True(acknowledged.Count >= Kills, $"only {acknowledged.Count} rounds were acknowledged in {Kills} runs; the kills came too early to test anything");
    }

    private static List<int> RunAndKill(string path, PreferenceSync sync, int firstRound, TimeSpan pause)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterDll());
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(sync.ToString());
        start.ArgumentList.Add(firstRound.ToString(CultureInfo.InvariantCulture));

        var lines = new List<string>();
        var errors = new List<string>();
        using var ready = new ManualResetEventSlim();
        using var writer = new Process { StartInfo = start };
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                ready.Set(); // end of output: do not wait for a "ready" that will not come
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
            }
            if (e.Data == "ready")
            {
                ready.Set();
            }
        };
        writer.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        writer.Start();
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();

        var isReady = ready.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(pause);
        var wasRunning = !writer.HasExited;
        writer.Kill(); // SIGKILL on Linux: no handler, no flush, no clean close
        writer.WaitForExit(); // also drains the output read so far

        List<string> seen;
        lock (lines)
        {
            seen = [.. lines];
        }
        var report = string.Join("\n", seen.Take(3).Concat(errors));
        Assert.True(isReady && wasRunning && seen.Count > 0 && seen[0] == "ready", $"the writer did not run until the kill (exit {writer.ExitCode}): {report}");
        Assert.DoesNotContain(seen, l => l.StartsWith("error", StringComparison.Ordinal));

        // A line is written in one piece after the round's writes have returned; the last line may
        // be cut only if the kill interrupted the write of the line itself, which it cannot.
        return seen.Skip(1).Select(l => int.Parse(l.AsSpan("ack ".Length), CultureInfo.InvariantCulture)).ToList();
    }

    private static void AssertAllAcknowledgedRoundsStored(string path, List<int> acknowledged)
    {
        var opened = SqlitePreferenceStore.Open(path);
        using var store = opened.Store;
        Assert.True(opened.Status == PreferenceOpenStatus.Opened, $"after a kill the save opened as {opened.Status}: {opened.Message}");
        if (acknowledged.Count == 0)
        {
            return;
        }

        foreach (var round in acknowledged)
        {
            Assert.True(store.TryGet(PrefsRounds.NewKey(round), PrefKind.Int, out var n) && (int)n! == round, $"round {round} was acknowledged but is not stored");
        }

        // Overwritten keys hold the last acknowledged round's value, or that of the round after
        // it, which may have been written without being acknowledged.
        var last = acknowledged[^1];
        Assert.True(store.TryGet(PrefsRounds.LastKey, PrefKind.Int, out var lastStored));
        Assert.InRange((int)lastStored!, last, last + 1);
        foreach (var round in acknowledged.Skip(Math.Max(0, acknowledged.Count - PrefsRounds.StringKeys)))
        {
            Assert.True(store.TryGet(PrefsRounds.StringKey(round), PrefKind.String, out var text));
            var storedRound = int.Parse(((string)text!).AsSpan(1), CultureInfo.InvariantCulture);
            Assert.InRange(storedRound, round, last + 1);
        }
        foreach (var round in acknowledged.Skip(Math.Max(0, acknowledged.Count - PrefsRounds.FloatKeys)))
        {
            Assert.True(store.TryGet(PrefsRounds.FloatKey(round), PrefKind.Float, out var value));
            Assert.InRange((float)value!, PrefsRounds.FloatValue(round), PrefsRounds.FloatValue(last + 1));
        }
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string WriterDll()
    {
        var dll = typeof(KillDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterDll").Value!;
        Assert.True(File.Exists(dll), $"the writer {dll} is missing; it is built with this test project");
        return dll;
    }
}
