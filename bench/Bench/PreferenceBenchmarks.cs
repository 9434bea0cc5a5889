using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Vireo.Engine.Persistence;

namespace Vireo.Bench;

/// <summary>
/// Latency of one committed preference write and of one read, on a save already holding a few
/// hundred keys. Goal: median write at most 50 µs. Both sync modes are measured because the
/// default is chosen from these figures. Also a merged coin write (as two copies of the game on
/// one save need), a completion's three writes in one transaction and a scene load's re-read.
/// </summary>
[Config(typeof(ShortInProcess))]
[MedianColumn]
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    /// <summary>
    /// A short job run inside this process: the generated-project toolchain looks for a project
    /// file named after the assembly (Vireo.Bench.csproj), which this folder does not have.
    /// </summary>
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() =>
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(5).WithToolchain(InProcessEmitToolchain.Instance));
    }

    private static readonly string[] Names = ["Sam", "Alex", "Robin", "Kim", "Jo", "Lee", "Max", "Ash"];

    private string folder = "";
    private SqlitePreferenceStore? store;
    private int counter;

    [Params(PreferenceSync.Normal, PreferenceSync.Full)]
    public PreferenceSync Sync { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vireo-prefs-bench-").FullName;
        var opened = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db"), Sync);
        store = opened.Store as SqlitePreferenceStore
            ?? throw new InvalidOperationException("the benchmark save could not be opened: " + opened.Message);
        for (var i = 0; i < 300; i++)
        {
            store.Set("Level" + i + "Stars", PrefKind.Int, i % 4);
        }
        store.Set("Coins", PrefKind.Int, 0);
        store.Set("PlayerName", PrefKind.String, Names[0]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void WriteInt() => store!.Set("Coins", PrefKind.Int, counter++);

    [Benchmark]
    public void WriteString() => store!.Set("PlayerName", PrefKind.String, Names[counter++ & 7]);

    /// <summary>A coin of a level: merged with the stored balance under the write lock (read, add, write, commit).</summary>
    [Benchmark]
    public void WriteCoinMerged() => store!.Write([new PrefWrite("Coins", PrefKind.Int, counter++, MergeRule.Add)]);

    /// <summary>A completion: its coin, best stars and unlock in one transaction.</summary>
    [Benchmark]
    public void WriteCompletionTogether() => store!.Write(
    [
        new PrefWrite("Coins", PrefKind.Int, counter++, MergeRule.Add),
        new PrefWrite("Level7Stars", PrefKind.Int, counter & 3, MergeRule.Max),
        new PrefWrite("Unlock", PrefKind.Int, counter, MergeRule.Max),
    ]);

    /// <summary>A scene load's look for what another copy wrote (nothing, here).</summary>
    [Benchmark]
    public void RefreshUnchanged() => store!.Refresh();

    [Benchmark]
    public int ReadInt() => store!.TryGet("Coins", PrefKind.Int, out var v) ? (int)v! : 0;

    [Benchmark]
    public string ReadString() => store!.TryGet("PlayerName", PrefKind.String, out var v) ? (string)v! : "";
}
