using BenchmarkDotNet.Attributes;
using Vireo.Engine.Core;

namespace Vireo.Bench;

/// <summary>A behaviour with a cheap frame step, standing in for the game's many small behaviours.</summary>
public sealed class Spinner : Behaviour
{
    protected override void OnFrame() => Owner.RotateLocal(MathUtil.Up, 25f * Time.DeltaTime);

    public void Tick()
    {
    }
}

/// <summary>
/// Frame cost of a scene with 10 000 objects of which 9 000 are hidden, against the same scene
/// without the hidden ones (goal: at most 1.2 times the cost).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class HiddenObjectsFrameBenchmark
{
    private Runtime withHidden = null!;
    private Runtime shownOnly = null!;

    private static Runtime Make(int shown, int hidden)
    {
        var c = new SceneCatalogue();
        c.Add("S", s =>
        {
            var visible = s.CreateRoot("Shown");
            for (var i = 0; i < shown; i++)
            {
                visible.Child("o" + i).Add(new Spinner());
            }
            // Hidden the way the gameplay scene hides its levels: a hidden parent per group of 100.
            for (var g = 0; g < hidden / 100; g++)
            {
                var group = s.CreateRoot("Hidden" + g);
                group.SetActive(false);
                for (var i = 0; i < 100; i++)
                {
                    group.Child("h" + i).Add(new Spinner());
                }
            }
        });
        var rt = new Runtime(c);
        rt.Start("S");
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        withHidden = Make(1000, 9000);
        shownOnly = Make(1000, 0);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutHidden() => shownOnly.Frame(1 / 60.0);

    [Benchmark]
    public void FrameWith9000Hidden() => withHidden.Frame(1 / 60.0);
}

/// <summary>Scheduling 10 000 delayed calls and running them all in one frame.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DelayedCallBenchmark
{
    private Runtime runtime = null!;
    private Spinner target = null!;

    [GlobalSetup]
    public void Setup()
    {
        var c = new SceneCatalogue();
        c.Add("S", s => target = s.CreateRoot("t").Add(new Spinner()));
        runtime = new Runtime(c);
        runtime.Start("S");
    }

    [Benchmark]
    public void Schedule10000AndRunThem()
    {
        for (var i = 0; i < 10_000; i++)
        {
            target.Invoke(nameof(Spinner.Tick), (i % 100) * 0.001f);
        }
        runtime.Frame(0.2);
    }
}
