/*
 * Checks when behaviours get their created, enabled, start, frame, late and disabled steps, and in
 * which order across objects. Probe components write each step to a shared list, which is compared
 * with the expected sequence. Creation and enabling happen while a scene loads or at the moment an
 * object is shown; start follows later, once per behaviour.
 */
using Vireo.Engine.Core;

namespace Vireo.Engine.Tests.Runtime;

public class LifecycleOrderTests
{
    [Fact]
    public void EveryCreationStepRunsBeforeAnyStartStep_InSceneOrder()
    {
        var j = new List<string>();
        var rt = TestScenes.Make(("S", s =>
        {
            s.CreateRoot("a").Add(new Probe(j, "a"));
            var b = s.CreateRoot("b");
            b.Add(new Probe(j, "b"));
            b.Child("c").Add(new Probe(j, "c"));
        }));
        rt.Start("S");
        // Created and enabled come as a pair for each object, parent before child, and only then
        // do the starts follow in the same order.
        Assert.Equal(new[] { "a.created", "a.enabled", "b.created", "b.enabled", "c.created", "c.enabled", "a.start", "b.start", "c.start" }, j);
        rt.Frame(1 / 60.0);
        // The nine lines of the load are skipped. Late steps begin only after the last frame step,
        // so a late step can rely on the frame work of the other objects.
        Assert.Equal(new[] { "a.frame", "b.frame", "c.frame", "a.late", "b.late", "c.late" }, j.Skip(9));
    }

    [Fact]
    public void HiddenBehaviour_IsCreatedWhenFirstShown_AndStartsBeforeItsNextFrameStep()
    {
        var j = new List<string>();
        SceneObject? hidden = null;
        var rt = TestScenes.Make(("S", s =>
        {
            hidden = s.CreateRoot("h");
            hidden.SetActive(false);
            hidden.Add(new Probe(j, "h"));
        }));
        rt.Start("S");
        rt.Frame(0.1);
        Assert.Empty(j);

        hidden!.SetActive(true);
        Assert.Equal(new[] { "h.created", "h.enabled" }, j); // at once, inside the show
        rt.Frame(0.1);
        Assert.Equal(new[] { "h.created", "h.enabled", "h.start", "h.frame", "h.late" }, j);

        // Hidden and shown again between two frames: both changes are still reported, but created
        // and start do not repeat. The five lines skipped below are those of the first showing.
        hidden.SetActive(false);
        hidden.SetActive(true);
        rt.Frame(0.1);
        Assert.Equal(new[] { "h.disabled", "h.enabled", "h.frame", "h.late" }, j.Skip(5)); // created and started once
    }

    [Fact]
    public void ObjectShownByACreationStep_StartsInThatLoadsStartPhase()
    {
        var j = new List<string>();
        var rt = TestScenes.Make(("S", s =>
        {
            var later = s.CreateRoot("later");
            later.SetActive(false);
            later.Add(new Probe(j, "later"));
            // Showing "later" from inside the creation step of "boot" nests its two steps there,
            // which is why they appear between boot.created and boot.enabled.
            s.CreateRoot("boot").Add(new Probe(j, "boot") { OnCreatedDo = p => later.SetActive(true) });
        }));
        rt.Start("S");
        // "later" comes first in scene order, so it starts first.
        Assert.Equal(new[] { "boot.created", "later.created", "later.enabled", "boot.enabled", "later.start", "boot.start" }, j);
    }

    [Fact]
    public void DisabledBehaviour_GetsNoSteps_AndStartsWhenEnabled()
    {
        var j = new List<string>();
        Probe? p = null;
        var rt = TestScenes.Make(("S", s => p = s.CreateRoot("x").Add(new Probe(j, "x"))));
        rt.Start("S");
        j.Clear();
        p!.Enabled = false;
        rt.Frame(0.1);
        Assert.Equal(new[] { "x.disabled" }, j);
        Assert.DoesNotContain("x.frame", j);
        // The behaviour was already started by the load, so enabling it only has to bring its
        // frame steps back.
        p.Enabled = true;
        rt.Frame(0.1);
        Assert.Contains("x.frame", j);
    }

    [Fact]
    public void ShownOnlyWhileAllParentsAreActive()
    {
        SceneObject? child = null, parent = null;
        var rt = TestScenes.Make(("S", s =>
        {
            parent = s.CreateRoot("p");
            child = parent.Child("c");
        }));
        rt.Start("S");
        Assert.True(child!.IsShown);
        // ActiveSelf is the object's own switch and keeps its value, while IsShown also depends on
        // the parents. So the child reappears with its parent without being switched on itself.
        parent!.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.IsShown);
        parent.SetActive(true);
        Assert.True(child.IsShown);
    }

    [Fact]
    public void FailingStep_IsLoggedOnce_AndTheRestOfTheFrameRuns()
    {
        var j = new List<string>();
        var rt = TestScenes.Make(("S", s =>
        {
            s.CreateRoot("bad").Add(new Probe(j, "bad") { OnFrameDo = _ => throw new InvalidOperationException("boom") });
            s.CreateRoot("good").Add(new Probe(j, "good"));
        }));
        var trace = new Diagnostics.MemoryTraceSink();
        rt.Trace.AddSink(trace);
        rt.Start("S");
        rt.Frame(0.1);
        rt.Frame(0.1);
        Assert.Equal(2, j.Count(x => x == "good.frame"));
        // The step fails in both frames but is logged once, while "good", which comes after it in
        // scene order, runs in both.
        Assert.Single(trace.Lines, l => l.Contains("error Probe on 'bad' failed in its frame step: InvalidOperationException: boom", StringComparison.Ordinal));
    }
}
