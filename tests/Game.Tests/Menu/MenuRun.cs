using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Game.Tests.Menu;

/// <summary>A fresh process of the game with an empty save, driven by the engine's scene runner.</summary>
internal static class MenuRun
{
    /// <summary>Starts <paramref name="scene"/> in a fresh process; <paramref name="seed"/> writes the save first (not traced).</summary>
    public static SceneRunner Start(string scene, Action<Preferences>? seed = null, Action<Runtime>? before = null)
    {
        var runner = Create(seed);
        before?.Invoke(runner.Runtime);
        return runner.Start(scene);
    }

    public static SceneRunner Create(Action<Preferences>? seed = null)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        seed?.Invoke(runtime.Prefs);
        return new SceneRunner(runtime);
    }

    public static T Behaviour<T>(this SceneRunner r) where T : class =>
        r.Runtime.CurrentScene!.AllComponents<T>().SingleOrDefault()
        ?? throw new InvalidOperationException($"no {typeof(T).Name} in scene \"{r.SceneName}\"");

    /// <summary>Trace lines (without time) of the given kinds that were written after <paramref name="mark"/>.</summary>
    public static List<string> Since(this SceneRunner r, int mark, params string[] kinds) =>
        r.TraceLines.Lines.Skip(mark)
            .Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])
            .Where(l => kinds.Length == 0 || kinds.Any(k => l.StartsWith(k + " ", StringComparison.Ordinal)))
            .ToList();

    public static int Mark(this SceneRunner r) => r.TraceLines.Lines.Count;

    /// <summary>Whether a press at the shown button's centre would reach it (nothing laid on top), without pressing.</summary>
    public static bool IsReachable(this SceneRunner r, string name)
    {
        var button = r.Get(name).Get<UiButton>() ?? throw new InvalidOperationException($"\"{name}\" is not a button");
        if (!button.Owner.IsShown)
        {
            return false;
        }
        return UiSystem.Handler(r.Runtime.Ui.HitTest(button.CanvasRect.Center)) == button;
    }
}
