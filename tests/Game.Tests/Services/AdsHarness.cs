using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Platform;
using Vireo.Game.Services;
using Vireo.Game.Services.Ads;
using Vireo.Game.State;
using Vireo.Simulation;
using Vireo.Simulation.Ads;
using Vireo.Simulation.Devices;

namespace Vireo.Game.Tests.Services;

/// <summary>
/// A fresh game process with the simulated ad services at exact settings (latency 0.5 s,
/// every request filled, videos of 2 s), started either in the boot scene or in a scene that
/// carries nothing but a manager set up by the test.
/// </summary>
internal sealed class AdsHarness
{
    public const string ManagerScene = "AdsUnderTest";
    public const double Latency = 0.5;
    public const double VideoLength = 2.0;

    private AdsHarness(bool online)
    {
        ProcessState.ResetForNewProcess();
        Runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        Network = new SimulatedNetwork { Online = online };
        Runtime.Devices.Network = Network;
        Devices = new RecordingDevices();
        Runtime.Devices.UrlOpener = Devices;
        Settings = Runtime.Services.Get<AdSimulationSettings>()!;
        Settings.LatencySeconds = Latency;
        Settings.VideoSeconds = VideoLength;
        Settings.FillRate = 1;
        Runner = new SceneRunner(Runtime);
    }

    public Runtime Runtime { get; }
    public SceneRunner Runner { get; }
    public SimulatedNetwork Network { get; }
    public RecordingDevices Devices { get; }
    public AdSimulationSettings Settings { get; }

    public static Ads_Manager Manager => Ads_Manager.Instance ?? throw new InvalidOperationException("no advertising manager");

    /// <summary>A runtime whose first scene holds one manager, set up by <paramref name="configure"/>; not started.</summary>
    public static AdsHarness WithManager(bool online = true, Action<Ads_Manager>? configure = null)
    {
        var h = new AdsHarness(online);
        h.Runtime.Catalogue.Add(ManagerScene, s =>
        {
            var m = new Ads_Manager();
            configure?.Invoke(m);
            s.CreateRoot(nameof(Ads_Manager)).Add(m);
        });
        return h;
    }

    public static AdsHarness Game(bool online = true) => new(online);

    /// <summary>Replaces the simulated services by recording fakes (before the start).</summary>
    public (RecordingAdNetwork Network, RecordingVideoAds Video) UseFakes()
    {
        var n = new RecordingAdNetwork();
        var v = new RecordingVideoAds();
        Runtime.Services.Set<IAdNetwork>(n);
        Runtime.Services.Set<IVideoAdSdk>(v);
        return (n, v);
    }

    public AdsHarness Start(string scene = ManagerScene)
    {
        Runner.Start(scene);
        return this;
    }

    /// <summary>Runs until every start-up load has been answered.</summary>
    public AdsHarness Settle() => Seconds(Latency + 0.1);

    public AdsHarness Seconds(double s)
    {
        Runner.Seconds(s);
        return this;
    }

    public AdsHarness Frames(int n)
    {
        Runner.Frames(n);
        return this;
    }

    /// <summary>Calls an operation the way the scenes' forwarders do.</summary>
    public AdsHarness Call(string operation)
    {
        Ads_Manager.Call(Runtime, operation);
        return this;
    }

    public int Mark() => Runner.Trace.Count;

    /// <summary>"ad-shown KIND" / "ad-hidden KIND" lines after <paramref name="mark"/>.</summary>
    public List<string> AdLinesSince(int mark) =>
        Runner.Trace.Skip(mark).Select(Strip).Where(l => l.StartsWith("ad-", StringComparison.Ordinal) && !l.StartsWith("ad ", StringComparison.Ordinal)).ToList();

    /// <summary>Every trace line after <paramref name="mark"/>, without its time.</summary>
    public List<string> LinesSince(int mark) => Runner.Trace.Skip(mark).Select(Strip).ToList();

    private static string Strip(string line) => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];
}
