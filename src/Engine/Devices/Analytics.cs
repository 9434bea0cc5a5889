using System.Globalization;
using System.Text;
using Vireo.Engine.Diagnostics;

namespace Vireo.Engine.Devices;

/// <summary>
/// The analytics service: named events with a table of parameters, sent to the sinks and the
/// trace. Events are sent from the middle of play (the bay's stay report sends one every physics
/// step), so a sink that fails — a full disk, a file gone — never reaches the sender: the failure
/// is said once on the log, that sink is dropped, and the events still reach the trace and the
/// other sinks.
/// </summary>
public sealed class Analytics
{
    private readonly Trace trace;
    private readonly DebugLog? log;
    private readonly List<IAnalyticsSink> sinks = new();

    public Analytics(Trace trace, DebugLog? log = null)
    {
        this.trace = trace;
        this.log = log;
    }

    public void AddSink(IAnalyticsSink sink) => sinks.Add(sink);

    /// <summary>The sinks still taking events.</summary>
    public IReadOnlyList<IAnalyticsSink> Sinks => sinks;

    /// <summary>
    /// While set, events are dropped: neither traced nor sent. The game sets it while what happens
    /// is no one's play (a kept drive driven again), so that nothing is counted twice.
    /// </summary>
    public bool Muted { get; set; }

    public void Send(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        if (Muted)
        {
            return;
        }
        parameters ??= Array.Empty<KeyValuePair<string, object>>();
        trace.Emit("event", name + " " + FormatParameters(parameters));
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Send(name, parameters);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var failed = sinks[i];
                sinks.RemoveAt(i--);
                log?.Error($"analytics: {failed} failed ({e.GetType().Name}: {e.Message}); its events go to the trace only");
                Close(failed);
            }
        }
    }

    private static void Close(IAnalyticsSink sink)
    {
        try
        {
            (sink as IDisposable)?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Dropped already; a close that fails as well has nothing more to say.
        }
    }

    /// <summary><c>{k=v, …}</c> with strings in double quotes, <c>{}</c> without parameters.</summary>
    public static string FormatParameters(IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < parameters.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }
            sb.Append(parameters[i].Key).Append('=');
            // Float and double are IFormattable too, so their cases must stay above that one to
            // get at most three decimals: 0.12345 prints as 0.123. A null value prints nothing
            // after the equals sign.
            sb.Append(parameters[i].Value switch
            {
                string s => "\"" + s + "\"",
                float f => Trace.Number(f),
                double d => Trace.Number(d),
                IFormattable fmt => fmt.ToString(null, CultureInfo.InvariantCulture),
                var other => other?.ToString() ?? "",
            });
        }
        return sb.Append('}').ToString();
    }
}
