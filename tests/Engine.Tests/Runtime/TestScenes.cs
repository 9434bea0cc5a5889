/*
 * Supplies the scaffolding for runtime tests: a runtime made from inline scene builders, a
 * behaviour that records its lifecycle steps, and a physics hook that counts steps. A test can
 * hand one list to several probes and to the step counter, so the order of its entries is the
 * order of calls across them.
 */
using Vireo.Engine.Core;

namespace Vireo.Engine.Tests.Runtime;

/// <summary>A behaviour that writes each lifecycle step it gets into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    private readonly List<string> journal;
    private readonly string name;

    public Probe(List<string> journal, string name)
    {
        this.journal = journal;
        this.name = name;
    }

    /// <summary>
    /// Runs after the step's own journal entry, so whatever the delegate records follows it.
    /// </summary>
    public Action<Probe>? OnCreatedDo { get; init; }
    public Action<Probe>? OnStartDo { get; init; }
    public Action<Probe>? OnFrameDo { get; init; }

    protected internal override void OnCreated()
    {
        journal.Add(name + ".created");
        OnCreatedDo?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        journal.Add(name + ".start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        journal.Add(name + ".frame");
        OnFrameDo?.Invoke(this);
    }

    protected internal override void OnLateFrame() => journal.Add(name + ".late");
    protected internal override void OnEnabled() => journal.Add(name + ".enabled");
    protected internal override void OnDisabled() => journal.Add(name + ".disabled");
    protected internal override void OnEnded() => journal.Add(name + ".ended");
    protected internal override void OnQuit() => journal.Add(name + ".quit");

    public void Ping() => journal.Add(name + ".ping@" + Time.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Tests schedule this by its name through Invoke, so it takes no arguments.
    /// </summary>
    public void A() => journal.Add(name + ".A");
    public void B() => journal.Add(name + ".B");
    public void C() => journal.Add(name + ".C");
}

/// <summary>Counts physics steps through the runtime's physics hook.</summary>
internal sealed class StepCounter : Physics.IPhysicsHook
{
    private readonly List<string>? journal;

    public StepCounter(List<string>? journal = null) => this.journal = journal;

    public int Steps { get; private set; }

    /// <summary>
    /// The length of the step is ignored: each call counts as one.
    /// </summary>
    public void Step(float dt)
    {
        Steps++;
        journal?.Add("physics");
    }
}

internal static class TestScenes
{
    /// <summary>A runtime whose catalogue holds the given scenes (built by the given builders).</summary>
    public static Core.Runtime Make(params (string Name, Action<Scene> Build)[] scenes)
    {
        var c = new SceneCatalogue();
        foreach (var (name, build) in scenes)
        {
            c.Add(name, build);
        }
        // Comes back unstarted; callers run Start before they use objects captured in their
        // builders.
        return new Core.Runtime(c);
    }
}
