/*
 * Stands in for the device services in tests by counting calls without arguments and listing the
 * others in call order, with no real device effect.
 */
using Vireo.Engine.Devices;

namespace Vireo.Simulation.Devices;

/// <summary>A fake of every device service that records the calls, for tests.</summary>
public sealed class RecordingDevices : IVibration, IUrlOpener, IAppQuitter, IShareBridge, IAnalyticsSink
{
    public int Vibrations { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public int Quits { get; private set; }
    public List<(string Subject, string Text)> Shares { get; } = new();
    public List<(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)> Events { get; } = new();

    public void Vibrate() => Vibrations++;

    public void Open(string url) => OpenedUrls.Add(url);

    public void Quit() => Quits++;

    public void Share(string subject, string text) => Shares.Add((subject, text));

    /// <summary>
    /// Keeps the caller's parameter list itself, not a copy, so changes made to it later show up in
    /// the recorded event.
    /// </summary>
    public void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Events.Add((name, parameters));
}
