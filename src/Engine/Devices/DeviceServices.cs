using Vireo.Engine.Diagnostics;

namespace Vireo.Engine.Devices;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Makes the device vibrate once (the platform's default vibration).</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>Opens a web or store address with the system's opener.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Ends the application.</summary>
public interface IAppQuitter
{
    void Quit();
}

public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}

/// <summary>Hands a plain-text recommendation (subject and body) to the platform's share path.</summary>
public interface IShareBridge
{
    void Share(string subject, string text);
}

/// <summary>Where analytics events land.</summary>
public interface IAnalyticsSink
{
    void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>
/// The device services as the game reaches them: every call reaches the trace
/// ("device vibrate", "device open-url URL", "device quit", "device share …"), then the
/// implementation of the platform (desktop, or a recording fake in tests); until the host sets one,
/// a call does nothing beyond its trace line.
/// </summary>
public sealed class DeviceServices
{
    private readonly Trace trace;

    public DeviceServices(Trace trace) => this.trace = trace;

    public IVibration Vibration { get; set; } = NoDevice.Instance;
    public IUrlOpener UrlOpener { get; set; } = NoDevice.Instance;
    public IAppQuitter Quitter { get; set; } = NoDevice.Instance;
    public INetworkStatus Network { get; set; } = new SimulatedNetwork();
    public IShareBridge Share { get; set; } = NoDevice.Instance;

    /// <summary>Set when the game asked to quit; the frame loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Vibrate()
    {
        trace.Emit("device", "vibrate");
        Vibration.Vibrate();
    }

    public void OpenUrl(string url)
    {
        trace.Emit("device", "open-url " + url);
        UrlOpener.Open(url);
    }

    public void Quit()
    {
        trace.Emit("device", "quit");
        QuitRequested = true;
        Quitter.Quit();
    }

    public NetworkReachability Reachability => Network.Reachability;

    public void ShareText(string subject, string text)
    {
        trace.Emit("device", $"share subject=\"{subject}\" text=\"{text}\"");
        Share.Share(subject, text);
    }
}

/// <summary>Network reachability that a test or the headless runner switches by hand.</summary>
public sealed class SimulatedNetwork : INetworkStatus
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool Online
    {
        get => Reachability != NetworkReachability.NotReachable;
        set => Reachability = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }
}

/// <summary>The device of a runtime no host has given one: each call does nothing (the trace already has it).</summary>
internal sealed class NoDevice : IVibration, IUrlOpener, IAppQuitter, IShareBridge
{
    public static readonly NoDevice Instance = new();

    public void Vibrate()
    {
    }

    public void Open(string url)
    {
    }

    public void Quit()
    {
    }

    public void Share(string subject, string text)
    {
    }
}
