using System.Globalization;

namespace Vireo.Engine.Diagnostics;

/// <summary>Receives the trace: one line per happening a player or a peer could notice.</summary>
public interface ITraceSink
{
    /// <param name="unscaledTime">seconds of unscaled time at the happening</param>
    /// <param name="kind">"scene", "pref", "log", "timescale", "show", "hide", "event", "ad", "device", …</param>
    /// <param name="detail">the rest of the line</param>
    void Line(double unscaledTime, string kind, string detail);
}

/// <summary>
/// The one observer through which every noticeable happening is reported. Formatting is
/// invariant so the same script and start state give the same bytes.
/// </summary>
public sealed class Trace
{
    private readonly List<ITraceSink> sinks = new();
    private readonly Func<double> clock;

    public Trace(Func<double> clock) => this.clock = clock;

    public void AddSink(ITraceSink sink) => sinks.Add(sink);

    public void RemoveSink(ITraceSink sink) => sinks.Remove(sink);

    public bool HasSinks => sinks.Count > 0;

    public void Emit(string kind, string detail)
    {
        if (sinks.Count == 0)
        {
            return;
        }
        var t = clock();
        foreach (var s in sinks)
        {
            s.Line(t, kind, detail);
        }
    }

    /// <summary>Formats a float the way the trace prints numbers: invariant, up to three decimals.</summary>
    public static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Formats a trace line: <c>t=S.SSS kind detail</c>.</summary>
    public static string Format(double unscaledTime, string kind, string detail) =>
        string.Create(CultureInfo.InvariantCulture, $"t={unscaledTime:0.000} {kind}") + (detail.Length > 0 ? " " + detail : "");
}

/// <summary>Keeps trace lines in memory (tests read them).</summary>
public sealed class MemoryTraceSink : ITraceSink
{
    public List<string> Lines { get; } = new();

    public void Line(double unscaledTime, string kind, string detail) => Lines.Add(Trace.Format(unscaledTime, kind, detail));
}

/// <summary>Writes trace lines to a text writer, flushed line by line.</summary>
public sealed class WriterTraceSink : ITraceSink
{
    private readonly TextWriter writer;

    public WriterTraceSink(TextWriter writer) => this.writer = writer;

    public void Line(double unscaledTime, string kind, string detail)
    {
        writer.Write(Trace.Format(unscaledTime, kind, detail));
        writer.Write('\n');
        writer.Flush();
    }
}
