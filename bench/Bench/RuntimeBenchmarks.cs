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

/// <summary>A stand-in for the game's jeep: what the lookers look for.</summary>
public sealed class Marker : Behaviour
{
}

/// <summary>
/// A behaviour that finds things every frame as the game's dashboard, cameras and cockpit aids do:
/// the shown object tagged "Player", the first shown component of a type and an object by name.
/// </summary>
public sealed class Looker : Behaviour
{
    public int Found { get; private set; }

    protected override void OnFrame()
    {
        var scene = Owner.Scene!;
        if (scene.FindShownWithTag("Player") != null)
        {
            Found++;
        }
        if (scene.FirstShown<Marker>() != null)
        {
            Found++;
        }
        if (scene.Find("Target") != null)
        {
            Found++;
        }
    }
}

/// <summary>
/// Frame cost of a scene with 10 000 objects of which 9 000 are hidden, against the same scene
/// without the hidden ones (goal: at most 1.2 times the cost). One shown object in ten looks
/// things up every frame (<see cref="Looker"/>), and the hidden groups hold what it looks for too
/// (objects tagged "Player", markers, objects of the same name), as the gameplay scene's hidden
/// levels and jeeps do.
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
            // Hidden the way the gameplay scene hides its levels and jeeps: a hidden parent per
            // group of 100, built before the shown objects (a walk in scene order meets them first).
            for (var g = 0; g < hidden / 100; g++)
            {
                var group = s.CreateRoot("Hidden" + g);
                group.SetActive(false);
                for (var i = 0; i < 100; i++)
                {
                    group.Child("h" + i).Add(new Spinner());
                }
                group.Child("Target", "Player").Add(new Marker());
            }
            var visible = s.CreateRoot("Shown");
            for (var i = 0; i < shown; i++)
            {
                var o = visible.Child("o" + i);
                o.Add(new Spinner());
                if (i % 10 == 0)
                {
                    o.Add(new Looker());
                }
            }
            visible.Child("Target", "Player").Add(new Marker());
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
