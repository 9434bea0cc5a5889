using Vireo.Engine.Core;
using Vireo.Engine.Devices;

namespace Vireo.Simulation.Ads;

/// <summary>
/// What the simulated ad services share: a timeline of unscaled time on which answers to
/// requests fall due, delivered on the main thread on a later frame than the request; the ad
/// layer in the scene kept across loads (drawn after every scene, so on top of the game); the
/// network state; and the trace lines of ads appearing and disappearing.
/// </summary>
public sealed class AdStage
{
    private const double Epsilon = 1e-9;

    private readonly List<Delivery> deliveries = new();
    private readonly List<Action> tickers = new();
    private SceneObject? layer;
    private SceneObject? bannerLayer;
    private SceneObject? fullScreenLayer;
    private SceneObject? parked;
    private long sequence;

    public AdStage(Runtime runtime, AdSimulationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        Runtime = runtime;
        Settings = settings;
    }

    public Runtime Runtime { get; }

    public AdSimulationSettings Settings { get; }

    /// <summary>Unscaled seconds since start.</summary>
    public double Now => Runtime.Time.UnscaledNow;

    public bool Online => Runtime.Devices.Reachability != NetworkReachability.NotReachable;

    /// <summary>Answers waiting to be delivered.</summary>
    public int PendingCount => deliveries.Count;

    /// <summary>Runs <paramref name="action"/> on the first frame after this one at which <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void After(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnsureLayer();
        deliveries.Add(new Delivery(Now + Math.Max(0, seconds), Runtime.Time.FrameCount, ++sequence, action));
    }

    /// <summary>Runs <paramref name="tick"/> every frame (video playback), until removed.</summary>
    internal void AddTicker(Action tick)
    {
        EnsureLayer();
        tickers.Add(tick);
    }

    internal void RemoveTicker(Action tick) => tickers.Remove(tick);

    /// <summary>Shown banners live here, in the order they appeared.</summary>
    internal SceneObject BannerLayer
    {
        get
        {
            EnsureLayer();
            return bannerLayer!;
        }
    }

    /// <summary>Full-screen ads live here, above every banner.</summary>
    internal SceneObject FullScreenLayer
    {
        get
        {
            EnsureLayer();
            return fullScreenLayer!;
        }
    }

    /// <summary>A hidden holder for built ads that are not on screen.</summary>
    internal SceneObject Parked
    {
        get
        {
            EnsureLayer();
            return parked!;
        }
    }

    internal void Shown(string kind) => Runtime.Trace.Emit("ad-shown", kind);

    internal void Hidden(string kind) => Runtime.Trace.Emit("ad-hidden", kind);

    /// <summary>The player pressed an ad: the advertised page opens outside the game.</summary>
    internal void LeaveApplication() => Runtime.Devices.OpenUrl(Settings.StoreAddress);

    /// <summary>One frame of the stage: due answers in the order they fall due, then the tickers.</summary>
    internal void Tick()
    {
        if (deliveries.Count > 0)
        {
            var frame = Runtime.Time.FrameCount;
            var now = Now;
            var due = deliveries.Where(d => d.Frame < frame && d.Due <= now + Epsilon)
                .OrderBy(d => d.Due).ThenBy(d => d.Sequence).ToList();
            foreach (var d in due)
            {
                deliveries.Remove(d);
            }
            foreach (var d in due)
            {
                Run(d.Action, "event delivery");
            }
        }
        foreach (var t in tickers.ToArray())
        {
            Run(t, "playback");
        }
    }

    private void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One faulty listener must not stop the others, nor the game.
            Runtime.Log.Error($"ad {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void EnsureLayer()
    {
        if (layer is { IsDestroyed: false } && layer.Scene == Runtime.Persistent)
        {
            return;
        }
        // Built before it joins the scene: its pump then runs its steps like any behaviour, and
        // moving ads between these holders later changes what is drawn without trace lines of its own.
        var root = new SceneObject("AdLayer");
        root.Add(new AdStagePump(this));
        bannerLayer = root.Child("AdBanners");
        fullScreenLayer = root.Child("AdFullScreen");
        parked = root.Child("AdParked");
        parked.SetActive(false);
        Runtime.Persistent.AddRoot(root);
        layer = root;
    }

    private sealed record Delivery(double Due, long Frame, long Sequence, Action Action);
}

/// <summary>Gives the ad stage its frame: runs in every frame, whatever the time scale.</summary>
internal sealed class AdStagePump : Behaviour
{
    private readonly AdStage stage;

    public AdStagePump(AdStage stage) => this.stage = stage;

    protected override void OnFrame() => stage.Tick();
}
