/*
 * Checks the order of work inside FrameLoop.RunFrame: input handlers, the runtime's frame, a
 * requested scene load and then AfterFrame. Other tests cover stopping from an input handler and
 * the clock that turns time readings into frame lengths.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Time;

namespace Vireo.Engine.Tests.Runtime;

public class FrameLoopTests
{
    [Fact]
    public void InputComesFirst_ItsTimeScaleCountsForThatFramesPhysics_AndItsSceneRequestIsServedAtTheFramesEnd()
    {
        var j = new List<string>();
        var rt = TestScenes.Make(
            ("A", s => s.CreateRoot("a").Add(new Probe(j, "a"))),
            ("B", s => s.CreateRoot("b").Add(new Probe(j, "b"))));
        rt.Start("A");
        var loop = new FrameLoop(rt, new FixedFrameClock(50));
        loop.RunFrame();
        var steps = rt.Time.PhysicsStepCount;
        loop.Input += () =>
        {
            j.Add("input");
            rt.Time.TimeScale = 0;
            rt.Scenes.Load("B");
        };
        loop.AfterFrame += () => j.Add("after " + rt.Scenes.CurrentName);
        j.Clear();

        Assert.True(loop.RunFrame());
        Assert.Equal(steps, rt.Time.PhysicsStepCount); // frozen by the input of the same frame
        Assert.Equal("input", j[0]);
        // The lower bound also rules out -1, so the old scene's frame step did run, even with time
        // frozen, and ran before the new scene was created.
        Assert.True(j.IndexOf("a.frame") > 0 && j.IndexOf("a.frame") < j.IndexOf("b.created"));
        Assert.Equal("after B", j[^1]);
    }

    [Fact]
    public void AnInputHandlerThatStopsTheLoop_KeepsThatFrameFromRunning()
    {
        var rt = TestScenes.Make(("A", _ => { }));
        rt.Start("A");
        var loop = new FrameLoop(rt, new FixedFrameClock(60));
        loop.Input += loop.Stop;
        Assert.False(loop.RunFrame());
        // The stop takes effect between input and frame within the same call, so no frame is
        // counted.
        Assert.Equal(0, rt.Time.FrameCount);
        Assert.False(loop.RunFrame());
    }

    /// <summary>
    /// The first reading has nothing before it and gives 1/60. From 5.05 to 9.0 is 3.95 s, cut to
    /// the limit of 0.1, and the step back from 9.01 to 8.0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0, 5.02, 5.05, 9.0, 9.01, 8.0 }, new[] { 1 / 60.0, 0.02, 0.03, 0.1, 0.01, 0.0 })]
    public void TheRealClock_PassesTheTimeBetweenFrames_AtMostItsLimit_AndNeverBackwards(double[] readings, double[] deltas)
    {
        var i = 0;
        var clock = new RealFrameClock(() => readings[i++], maxDelta: 0.1);
        foreach (var expected in deltas)
        {
            Assert.Equal(expected, clock.NextDelta(), 9);
        }
    }
}
