/*
 * Reports a named event twice within one call: first as a single line of text on the trace, then
 * with its unformatted parameters to the sinks, in the order they were added.
 */
using System.Globalization;
using System.Text;
using Vireo.Engine.Diagnostics;

namespace Vireo.Engine.Devices;

/// <summary>The analytics service: named events with a table of parameters, sent to the sinks and the trace.</summary>
public sealed class Analytics
{
    private readonly Trace trace;
    private readonly List<IAnalyticsSink> sinks = new();

    public Analytics(Trace trace) => this.trace = trace;

    public void AddSink(IAnalyticsSink sink) => sinks.Add(sink);

    public void Send(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        // Turns a missing list into an empty one, so the formatter and the sinks receive a list
        // either way.
        parameters ??= Array.Empty<KeyValuePair<string, object>>();
        trace.Emit("event", name + " " + FormatParameters(parameters));
        foreach (var s in sinks)
        {
            s.Send(name, parameters);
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
