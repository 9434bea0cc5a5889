using System.Diagnostics;
using System.Net.NetworkInformation;
using Vireo.Engine.Devices;

namespace Vireo.Desktop.Devices;

/// <summary>Vibration on the desktop: a short shake of the view, and a rumble of the gamepad when one is plugged in.</summary>
internal sealed class ShakeVibration : IVibration
{
    private readonly Action shake;
    private readonly Action rumble;

    public ShakeVibration(Action shake, Action rumble)
    {
        this.shake = shake;
        this.rumble = rumble;
    }

    public void Vibrate()
    {
        shake();
        rumble();
    }
}

/// <summary>
/// Opens web addresses with the desktop's opener (<c>xdg-open</c>), the address passed as one
/// argument (never through a shell). Only absolute http and https addresses are opened;
/// anything else is refused with a log line.
/// </summary>
internal sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Action<string> log;
    private readonly Func<ProcessStartInfo, bool> start;

    public XdgUrlOpener(Action<string> log, Func<ProcessStartInfo, bool>? start = null)
    {
        this.log = log;
        this.start = start ?? StartProcess;
    }

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u))
        {
            return false;
        }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        uri = u;
        return true;
    }

    public void Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            log($"refused to open \"{url}\": only http and https addresses are opened");
            return;
        }
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            if (!start(info))
            {
                log($"could not open \"{uri.AbsoluteUri}\": xdg-open did not start");
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log($"could not open \"{uri.AbsoluteUri}\": {e.Message}");
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        var p = Process.Start(info);
        if (p == null)
        {
            return false;
        }
        // Read and drop its output so it never blocks on a full pipe; it ends on its own.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => p.Dispose();
        return true;
    }
}

/// <summary>Quitting: the frame loop ends after the frame in which the game asked (the device services keep the flag).</summary>
internal sealed class LoopQuitter : IAppQuitter
{
    public void Quit()
    {
    }
}

/// <summary>
/// Network reachability from the machine's interfaces: reachable over the local network while
/// some interface other than loopback is up with a routable address. Asked at most every
/// 2 seconds (a level may ask every frame).
/// </summary>
internal sealed class InterfaceNetworkStatus : INetworkStatus
{
    private readonly Func<bool> probe;
    private readonly Func<double> clock;
    private double checkedAt = double.NegativeInfinity;
    private NetworkReachability last;

    public InterfaceNetworkStatus(Func<double> clock, Func<bool>? probe = null)
    {
        this.clock = clock;
        this.probe = probe ?? HasRoutableInterface;
    }

    public NetworkReachability Reachability
    {
        get
        {
            var now = clock();
            if (now - checkedAt >= 2.0)
            {
                checkedAt = now;
                last = probe() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            return last;
        }
    }

    public static bool HasRoutableInterface()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up && ni.OperationalStatus != OperationalStatus.Unknown)
                {
                    continue;
                }
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (System.Net.IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal)
                    {
                        continue;
                    }
                    if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && ip.GetAddressBytes() is [169, 254, ..])
                    {
                        continue;
                    }
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            return false;
        }
        return false;
    }
}

/// <summary>
/// The share bridge on the desktop: there is no share sheet, so the subject and the text go to
/// the clipboard (subject, a line break, the text) and a toast says so.
/// </summary>
internal sealed class ClipboardShare : IShareBridge
{
    public const string ToastText = "Copied to the clipboard — paste it to share";

    private readonly Action<string> setClipboard;
    private readonly Action<string> toast;

    public ClipboardShare(Action<string> setClipboard, Action<string> toast)
    {
        this.setClipboard = setClipboard;
        this.toast = toast;
    }

    public static string ClipboardText(string subject, string text) =>
        string.IsNullOrEmpty(subject) ? text ?? "" : subject + "\n" + (text ?? "");

    public void Share(string subject, string text)
    {
        setClipboard(ClipboardText(subject, text));
        toast(ToastText);
    }
}
