using Vireo.Engine.Core;
using Vireo.Engine.Diagnostics;

namespace Vireo.Engine.Headless;

/// <summary>
/// The one way tests drive the game: load a scene, step frames and seconds, press a button by
/// name, hold a key, run until a condition (with a timeout that explains itself), read the trace.
/// Uses the same commands as the headless runner.
/// </summary>
public sealed class SceneRunner
{
    private readonly ScriptRunner script;

    public SceneRunner(Runtime runtime, int fps = 60, ScriptCommandSet? extra = null)
    {
        Runtime = runtime;
        TraceLines = new MemoryTraceSink();
        runtime.Trace.AddSink(TraceLines);
        Extra = extra ?? ScriptCommandSet.None;
        script = new ScriptRunner(runtime, fps, TextWriter.Null, Extra);
    }

    /// <summary>The commands the game adds to the script language.</summary>
    public ScriptCommandSet Extra { get; }

    public Runtime Runtime { get; }
    public MemoryTraceSink TraceLines { get; }
    public IReadOnlyList<string> Trace => TraceLines.Lines;
    public int Fps => script.Fps;

    /// <summary>Trace lines without their time stamps ("scene MainMenu", "log PauseCalled 1", …).</summary>
    public IEnumerable<string> Happenings => TraceLines.Lines.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]);

    public SceneRunner Start(string scene)
    {
        Runtime.Start(scene);
        return this;
    }

    public SceneRunner Frames(int n)
    {
        script.Frames(n);
        return this;
    }

    /// <summary>Runs round(seconds × fps) frames of unscaled time.</summary>
    public SceneRunner Seconds(double seconds)
    {
        script.RunFor(seconds);
        return this;
    }

    /// <summary>Runs one line of the headless script language (e.g. "press Play", "key Up down").</summary>
    public SceneRunner Do(string line)
    {
        foreach (var c in ScriptParser.Parse(line, Extra))
        {
            script.Execute(c);
        }
        return this;
    }

    public SceneRunner Press(string button) => Do($"press \"{button}\"");

    public SceneRunner Key(string key, bool down)
    {
        Runtime.Input.SetKey(key, down);
        return this;
    }

    /// <summary>Frames until <paramref name="condition"/> holds; fails with <paramref name="what"/> after <paramref name="timeoutSeconds"/>.</summary>
    public SceneRunner Until(Func<bool> condition, double timeoutSeconds, string what)
    {
        var limit = (int)Math.Ceiling(timeoutSeconds * Fps);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return this;
            }
            Runtime.Frame(1.0 / Fps);
        }
        if (condition())
        {
            return this;
        }
        throw new TimeoutException($"waited {timeoutSeconds} s for {what}; scene \"{Runtime.Scenes.CurrentName}\"; last trace lines:\n  " +
            string.Join("\n  ", TraceLines.Lines.TakeLast(12)));
    }

    public SceneObject? Find(string name) => script.Resolve(name);

    public SceneObject Get(string name) => script.Resolve(name)
        ?? throw new InvalidOperationException($"no object named \"{name}\" in scene \"{Runtime.Scenes.CurrentName}\"");

    public bool IsShown(string name) => script.Matches(name).Any(o => o.IsShown);

    public string Report(string name) => script.Report(name);

    public string SceneName => Runtime.Scenes.CurrentName;
}
