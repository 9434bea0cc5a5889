using System.Runtime.CompilerServices;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Platform;
using Vireo.Game.State;

namespace Vireo.Robustness.Campaign;

/// <summary>What a run of scene loads found.</summary>
/// <param name="Loads">scenes loaded</param>
/// <param name="StillReachable">earlier scenes (all but the current one) still reachable after a full collection</param>
/// <param name="HeapAfterWarmUp">managed bytes in use after the warm-up loads, after a full collection</param>
/// <param name="HeapAtEnd">managed bytes in use after the last load, after a full collection</param>
/// <param name="Exceptions">exceptions thrown by a load or a frame (a sound game throws none)</param>
/// <param name="Heaps">managed bytes in use after a full collection, after every load from the warm-up on</param>
public sealed record SceneLoadFigures(int Loads, int StillReachable, long HeapAfterWarmUp, long HeapAtEnd, IReadOnlyList<string> Exceptions, IReadOnlyList<long> Heaps)
{
    /// <summary>
    /// Managed memory grown per load after the warm-up, bytes: the median of the growth per load
    /// between every two samples (a line through the samples that outliers do not tilt). A leak
    /// grows the heap between nearly every pair; a level bigger than the one before, or a buffer
    /// another test in this process happens to hold at one sample, moves a few pairs, not the median.
    /// </summary>
    public double GrowthPerLoad()
    {
        var slopes = new List<double>();
        for (var i = 0; i < Heaps.Count; i++)
        {
            for (var j = i + 1; j < Heaps.Count; j++)
            {
                slopes.Add((double)(Heaps[j] - Heaps[i]) / (j - i));
            }
        }
        if (slopes.Count == 0)
        {
            return 0;
        }
        slopes.Sort();
        var mid = slopes.Count / 2;
        return slopes.Count % 2 == 1 ? slopes[mid] : (slopes[mid - 1] + slopes[mid]) / 2;
    }
}

/// <summary>
/// Loads scenes over and over in one runtime, as a player restarting levels for an hour does, and
/// checks that every scene that ended can be collected: a weak reference to each one, a full
/// collection, and the managed heap measured after every load from the warm-up on.
/// </summary>
public static class SceneLoads
{
    /// <summary>The scenes a player goes through between levels, in the order a mixed run visits them.</summary>
    public static readonly string[] Mixed =
    [
        SceneNames.GamePlay, SceneNames.MainMenu, SceneNames.GamePlay, SceneNames.ModeSelection,
        SceneNames.GroundModeSelection, SceneNames.GamePlay, SceneNames.ParkingLotSelection, SceneNames.GamePlay,
        SceneNames.MultiStorySelection, SceneNames.TestTrack, SceneNames.GamePlay,
    ];

    /// <param name="loads">how many scenes to load</param>
    /// <param name="scenes">the scenes to load in turn</param>
    /// <param name="warmUp">loads before the heap is first measured (caches, pools and first-use statics settle)</param>
    /// <param name="framesPerLoad">frames each scene runs before the next load</param>
    public static SceneLoadFigures Run(int loads, IReadOnlyList<string> scenes, int warmUp = 5, int framesPerLoad = 3)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { Store = new MemoryPreferenceStore() });
        var runner = new SceneRunner(runtime);
        var exceptions = new List<string>();
        var ended = new List<WeakReference>();
        long heapAfterWarmUp = 0;
        var heaps = new List<long>();
        runner.Start(SceneNames.Boot);
        for (var i = 0; i < loads; i++)
        {
            var mode = ModeTable.All[i % ModeTable.All.Count];
            try
            {
                // Every mode and a spread of its levels, as the level lists choose them.
                runtime.Prefs.SetString(Keys.Modes, mode.ButtonName);
                runtime.Prefs.SetInt(mode.ChosenLevelKey, 1 + (i / ModeTable.All.Count) % mode.LevelCount);
                ended.Add(Track(runtime));
                // Now and then from a frozen scene, as the buttons of a paused or completed level
                // leave it: a scene that does not set the time scale back runs no physics step.
                if (i % 4 == 3)
                {
                    runtime.Time.TimeScale = 0f;
                }
                runtime.Scenes.Load(scenes[i % scenes.Count]);
                runner.Frames(framesPerLoad);
            }
            catch (Exception e)
            {
                exceptions.Add($"load {i + 1} ({scenes[i % scenes.Count]}): {e.GetType().Name}: {e.Message}");
            }
            runner.TraceLines.Lines.Clear();
            if (i + 1 >= warmUp)
            {
                heaps.Add(CollectedHeap());
                if (i + 1 == warmUp)
                {
                    heapAfterWarmUp = heaps[0];
                }
            }
        }
        var heapAtEnd = CollectedHeap();
        // The current scene is the last tracked one's successor; every tracked scene has ended.
        var reachable = ended.Count(w => w.IsAlive);
        GC.KeepAlive(runtime);
        return new SceneLoadFigures(loads, reachable, heapAfterWarmUp, heapAtEnd, exceptions, heaps);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track(Runtime runtime) => new(runtime.CurrentScene);

    /// <summary>Managed bytes in use after a full, compacting collection.</summary>
    public static long CollectedHeap()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
