using System.Globalization;
using System.Text.Json;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;

namespace Vireo.Game.Services;

/// <summary>
/// Keeps every analytics event as one JSON object a line in a file beside the save:
/// <c>{"name":"level_quit","parameters":{"level_name":"Ground Mode ","ID":3},"time":"2025-…Z","run":"…"}</c>.
/// "time" is the wall-clock UTC time of the event, "run" an id shared by all events of one run.
/// Each line is one write at the end of the file (no buffer of ours holds it), so runs whose saves
/// share a folder keep every line of each other. Only a plain file is opened: a pipe or a device in
/// its place is named and left alone. A file that cannot be written is reported once and the game
/// goes on without it (the events still reach the trace).
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    private readonly Func<DateTime> clock;
    private readonly DebugLog? log;
    private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(512);
    private AppendOnlyFile? stream;

    private JsonLinesAnalyticsSink(string path, AppendOnlyFile stream, string runId, Func<DateTime> clock, DebugLog? log)
    {
        Path = path;
        this.stream = stream;
        RunId = runId;
        this.clock = clock;
        this.log = log;
    }

    public string Path { get; }

    public string RunId { get; }

    /// <summary>Whether lines are still being written (false after a write failed).</summary>
    public bool IsOpen => stream != null;

    /// <summary>Opens (appends to) the file, or returns null and says why on the log.</summary>
    public static JsonLinesAnalyticsSink? TryOpen(string path, DebugLog? log, string? runId = null, Func<DateTime>? clock = null)
    {
        var sink = TryOpen(path, out var problem, log, runId, clock);
        if (problem != null)
        {
            log?.Error(problem);
        }
        return sink;
    }

    /// <summary>Opens (appends to) the file, or returns null with <paramref name="problem"/> saying why (for the game to show once).</summary>
    /// <param name="log">where a later write failure is said</param>
    public static JsonLinesAnalyticsSink? TryOpen(string path, out string? problem, DebugLog? log = null, string? runId = null, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var s = RegularFile.OpenAppend(path);
            return new JsonLinesAnalyticsSink(path, s, runId ?? Guid.NewGuid().ToString("N"), clock ?? (() => DateTime.UtcNow), log);
        }
        catch (NotARegularFileException e)
        {
            problem = $"analytics file {path} is {e.Kind}, not a plain file; it is left as it is and events go to the trace only";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"analytics file {path} could not be opened ({e.Message}); events go to the trace only";
        }
        return null;
    }

    public void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (stream == null)
        {
            return;
        }
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                WriteValue(w, key, value);
            }
            w.WriteEndObject();
            w.WriteString("time", clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("run", RunId);
            w.WriteEndObject();
        }
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        try
        {
            stream.Write(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"analytics file {Path} could not be written ({e.Message}); events go to the trace only");
            Dispose();
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNull(key);
                break;
            case string s:
                w.WriteString(key, s);
                break;
            case int i:
                w.WriteNumber(key, i);
                break;
            case long l:
                w.WriteNumber(key, l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumber(key, d);
                break;
            case bool b:
                w.WriteBoolean(key, b);
                break;
            default:
                w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    public override string ToString() => "the analytics file " + Path;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
