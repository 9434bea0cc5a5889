/*
 * Checks how the runtime swaps scenes: when a load request is served, which of several requests
 * wins, and what survives the swap. Each test builds a small catalogue through TestScenes.Make,
 * starts scene A, files a request on rt.Scenes and then steps the runtime by hand with Frame.
 * Probe behaviours write their lifecycle steps into a list the test owns, and the tests read that
 * list together with CurrentName to see what ran and when.
 */
using Vireo.Engine.Core;

namespace Vireo.Engine.Tests.Runtime;

public class SceneLoaderTests
{

    /// <summary>
    /// The order of the entries matters: LoadAsync(1) in the tests below picks by position counted
    /// from zero, so it means B.
    /// </summary>
    private static Core.Runtime Catalogue(List<string> j) => TestScenes.Make(
        ("A", s => s.CreateRoot("a").Add(new Probe(j, "a"))),
        ("B", s => s.CreateRoot("b").Add(new Probe(j, "b"))),
        ("C", s => s.CreateRoot("c").Add(new Probe(j, "c"))));

    [Fact]
    public void TheLaterRequestOfAFrameWins_AndIsServedAtTheEndOfTheFrame()
    {
        var j = new List<string>();
        var rt = Catalogue(j);
        rt.Start("A");
        rt.Scenes.Load("B");
        rt.Scenes.Load("C");
        Assert.Equal("A", rt.Scenes.CurrentName);
        rt.Frame(0.1);
        Assert.Equal("C", rt.Scenes.CurrentName);
        // Had B been built even briefly, its probe would have left this entry.
        Assert.DoesNotContain("b.created", j);
        Assert.Contains("a.ended", j);
    }

    [Fact]
    public void AsyncLoad_KeepsTheOldSceneRunningUntilReady_ThenReplacesIt()
    {
        var j = new List<string>();
        var rt = Catalogue(j);
        rt.Start("A");
        var op = rt.Scenes.LoadAsync(1);
        rt.Frame(0.1);
        Assert.Equal("A", rt.Scenes.CurrentName);
        Assert.False(op.IsDone);
        // Leaves only the second frame's entries, so a.frame below must come from the very frame
        // that replaced the scene.
        j.Clear();
        rt.Frame(0.1);
        Assert.Contains("a.frame", j); // the old scene ran this frame too
        Assert.Equal("B", rt.Scenes.CurrentName);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void ImmediateRequest_SupersedesAPendingAsyncLoad()
    {
        var j = new List<string>();
        var rt = Catalogue(j);
        rt.Start("A");
        var op = rt.Scenes.LoadAsync(1);
        rt.Frame(0.1);
        rt.Scenes.Load("C");
        rt.Frame(0.1);
        Assert.Equal("C", rt.Scenes.CurrentName);
        Assert.True(op.Superseded);
        // One more frame gives the dropped async load a chance to finish; B showing up here would
        // mean it was only delayed.
        rt.Frame(0.1);
        Assert.Equal("C", rt.Scenes.CurrentName);
    }

    [Fact]
    public void BehavioursOfAnUnloadedScene_GetNothingMore_AndTheirPendingCallsVanish()
    {
        var j = new List<string>();
        Probe? a = null;
        var rt = TestScenes.Make(
            ("A", s => a = s.CreateRoot("a").Add(new Probe(j, "a"))),
            ("B", s => s.CreateRoot("b")));
        rt.Start("A");
        // Due at 0.5 s, after the 0.1 s frame that unloads the scene, so the call is still pending
        // when A ends. The 60 later frames pass that time by far.
        a!.Invoke(nameof(Probe.A), 0.5f);
        a.StartRoutine(Forever());
        // Has no end of its own, so it goes on adding entries unless the unload stops it.
        IEnumerator<object?> Forever()
        {
            while (true)
            {
                j.Add("a.routine");
                yield return null;
            }
        }
        rt.Scenes.Load("B");
        rt.Frame(0.1);
        var mark = j.Count;
        // The last two entries at the unload: disabled comes before ended, and nothing follows.
        Assert.Equal(new[] { "a.disabled", "a.ended" }, j.Skip(mark - 2));
        for (var i = 0; i < 60; i++)
        {
            rt.Frame(0.1);
        }
        Assert.Equal(mark, j.Count);
    }

    [Fact]
    public void KeptObjectsAndStaticFields_LiveOnAcrossLoads()
    {
        var j = new List<string>();
        var rt = TestScenes.Make(
            ("A", s =>
            {
                var keep = s.CreateRoot("keeper");
                keep.Add(new Probe(j, "keeper"));
                // Goes through p.Runtime because rt is not yet assigned inside its own
                // initialiser.
                s.CreateRoot("a").Add(new Probe(j, "a") { OnCreatedDo = p => p.Runtime.KeepAcrossLoads(keep) });
            }),
            ("B", s => s.CreateRoot("b")));
        rt.Start("A");
        // Set before the load and raised once after it, so 42 comes out only if the load leaves
        // statics alone.
        Counter.Value = 41;
        rt.Scenes.Load("B");
        rt.Frame(0.1);
        Counter.Value++;
        j.Clear();
        rt.Frame(0.1);
        Assert.Contains("keeper.frame", j);
        Assert.DoesNotContain("keeper.ended", j);
        Assert.Equal(42, Counter.Value);
        Assert.NotNull(rt.Persistent.Find("keeper"));
    }

    private static class Counter
    {
        public static int Value;
    }

    [Fact]
    public void SceneMissingARequiredReference_IsRefusedWithItsObjectAndField_AndTheOldSceneGoesOn()
    {
        var j = new List<string>();
        var rt = TestScenes.Make(
            ("A", s => s.CreateRoot("a").Add(new Probe(j, "a"))),
            ("Broken", s => s.CreateRoot("Panel").Add(new NeedsThings { Things = new SceneObject?[] { null } })));
        var trace = new Diagnostics.MemoryTraceSink();
        rt.Trace.AddSink(trace);
        rt.Start("A");
        rt.Scenes.Load("Broken");
        // The refusal is reported through the trace and not thrown, so the frame returns normally.
        rt.Frame(0.1);
        Assert.Equal("A", rt.Scenes.CurrentName);
        var line = Assert.Single(trace.Lines, l => l.Contains(" error ", StringComparison.Ordinal));
        Assert.Contains("scene \"Broken\" could not be built: object 'Panel': NeedsThings.Target is not set", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The Broken scene never sets Target, so it stays null and is the field the expected message
    /// names.
    /// </summary>
    private sealed class NeedsThings : Behaviour
    {
        [Required]
        public SceneObject? Target = null;

        [Required(MinCount = 1)]
        public SceneObject?[] Things = Array.Empty<SceneObject?>();
    }
}
