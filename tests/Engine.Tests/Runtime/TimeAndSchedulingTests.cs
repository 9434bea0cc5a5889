/*
 * Pins down the order and timing of work inside a frame: physics steps, then frame steps, then
 * delayed calls, then late steps. The tests take a started runtime with one probe from One and
 * advance it with explicit frame lengths, so the expected counts can be worked out by hand and no
 * wall clock is involved. They also cover time scaling, the cap on physics steps, repeating calls
 * and routines that wait.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Time;

namespace Vireo.Engine.Tests.Runtime;

public class TimeAndSchedulingTests
{
    private static (Core.Runtime Rt, Probe P, List<string> J) One(Action<Probe>? onStart = null)
    {
        var j = new List<string>();
        Probe? p = null;
        // The builder assigns p while the scene is being set up, which is why p is read only after
        // Start.
        var rt = TestScenes.Make(("S", s => p = s.CreateRoot("x").Add(new Probe(j, "x") { OnStartDo = onStart })));
        rt.Start("S");
        // Drops the startup entries, so the exact comparisons in the tests see only the frames
        // they run themselves.
        j.Clear();
        return (rt, p!, j);
    }

    [Fact]
    public void FixedStepsRunBeforeFrameSteps()
    {
        var (rt, _, j) = One();
        // Shares the probe's journal, which puts physics and frame steps into one comparable
        // sequence.
        rt.Physics = new StepCounter(j);
        rt.Frame(0.05); // 2 steps of 0.02, 0.01 left over
        Assert.Equal(new[] { "physics", "physics", "x.frame", "x.late" }, j);
        j.Clear();
        rt.Frame(0.01); // the leftover makes a third
        Assert.Equal(new[] { "physics", "x.frame", "x.late" }, j);
    }

    /// <summary>
    /// A 0.1 s frame holds 5 steps, under the cap, so 10 frames give 50. A 0.5 s frame would hold
    /// 25 and is cut to 8, so 2 frames give 16.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 60, 50)]   // 60 frames of 1/60 s: 50 steps of 0.02 s
    [InlineData(0.1, 10, 50)]        // long frames run several steps each
    [InlineData(0.5, 2, 16)]         // capped at 8 a frame; the excess is dropped
    public void PhysicsStepCount_FollowsScaledTime_UpToTheCap(double frame, int frames, int steps)
    {
        var (rt, _, _) = One();
        var counter = new StepCounter();
        rt.Physics = counter;
        for (var i = 0; i < frames; i++)
        {
            rt.Frame(frame);
        }
        Assert.Equal(steps, counter.Steps);
    }

    [Fact]
    public void DelayedCallsDueTogether_RunInSchedulingOrder_AfterFrameSteps()
    {
        var (rt, p, j) = One();
        // B is scheduled before A for the same moment, so B running first shows that scheduling
        // order decides and not the name. C is scheduled last but is due earlier, so it leads.
        p.Invoke(nameof(Probe.B), 1f);
        p.Invoke(nameof(Probe.A), 1f);
        p.Invoke(nameof(Probe.C), 0.5f);
        rt.Frame(2.0); // all three fall due in one frame
        Assert.Equal(new[] { "x.frame", "x.C", "x.B", "x.A", "x.late" }, j);
    }

    [Fact]
    public void ZeroDelayCall_RunsAtTheNextProcessing_NotInsideTheStep()
    {
        var (rt, p, j) = One();
        p.Invoke(nameof(Probe.A), 0f);
        // Even with no delay the call is queued and does not run inside Invoke.
        Assert.Empty(j);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "x.frame", "x.A", "x.late" }, j);
    }

    [Fact]
    public void TimeScaleZero_StopsPhysicsDelayedCallsAndTimedWaits_ButNotFrameSteps()
    {
        var (rt, p, j) = One();
        var counter = new StepCounter();
        rt.Physics = counter;
        var resumed = false;
        p.Invoke(nameof(Probe.A), 0.5f);
        p.StartRoutine(Routine());
        IEnumerator<object?> Routine()
        {
            yield return Wait.Seconds(0.5f);
            resumed = true;
        }
        rt.Time.TimeScale = 0;
        // 120 frames of 1/60 s are 2 s unscaled, well past both 0.5 s delays, so only the zero
        // scale can hold them back.
        for (var i = 0; i < 120; i++)
        {
            rt.Frame(1 / 60.0);
        }
        Assert.Equal(0, counter.Steps);
        Assert.DoesNotContain("x.A", j);
        Assert.False(resumed);
        Assert.Equal(120, j.Count(x => x == "x.frame"));
        Assert.Equal(0f, rt.Time.DeltaTime);

        rt.Time.TimeScale = 1;
        // 31 frames come to about 0.517 s. Thirty would land right on 0.5 s and leave the result
        // to rounding.
        for (var i = 0; i < 31; i++)
        {
            rt.Frame(1 / 60.0);
        }
        Assert.Contains("x.A", j);
        Assert.True(resumed);
    }

    [Fact]
    public void RepeatingCall_RepeatsUntilCancelledByName()
    {
        var (rt, p, j) = One();
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes five by the end of the loop.
        p.InvokeRepeating(nameof(Probe.A), 0.1f, 0.1f);
        p.Invoke(nameof(Probe.B), 0.35f);
        for (var i = 0; i < 25; i++)
        {
            rt.Frame(0.02); // 0.5 s
        }
        Assert.Equal(5, j.Count(x => x == "x.A"));
        p.CancelInvoke(nameof(Probe.A));
        // A whole second would bring further calls if the repeat were still alive.
        rt.Frame(1.0);
        Assert.Equal(5, j.Count(x => x == "x.A"));
        Assert.Single(j, "x.B");
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnce_ThenOneFrameWaitsResumeEachFrame()
    {
        var (rt, p, _) = One();
        var marks = new List<long>();
        p.StartRoutine(Routine());
        IEnumerator<object?> Routine()
        {
            marks.Add(rt.Time.FrameCount);
            yield return null;
            marks.Add(rt.Time.FrameCount);
            yield return null;
            marks.Add(rt.Time.FrameCount);
        }
        // Read after StartRoutine but before any frame, so the first mark can match it only if the
        // routine began inside StartRoutine.
        var start = rt.Time.FrameCount;
        Assert.Equal(new[] { start }, marks);
        rt.Frame(0.01);
        rt.Frame(0.01);
        Assert.Equal(new[] { start, start + 1, start + 2 }, marks);
    }

    [Fact]
    public void UnknownOperationName_IsRefusedWhenScheduled()
    {
        var (_, p, _) = One();
        // No frame is run, so the exception has to come from Invoke itself and not from the moment
        // the call falls due.
        var e = Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchThing", 1f));
        Assert.Contains("NoSuchThing", e.Message, StringComparison.Ordinal);
    }
}
