using System.Text;
using Vireo.Engine.Persistence;

namespace Vireo.Engine.Diagnostics;

/// <summary>
/// Debug log lines of the game (a literal text followed by a number, as the game writes them)
/// and runtime errors. Each line goes to the trace and to the log file, if one is open.
/// </summary>
public sealed class DebugLog
{
    private readonly Trace trace;

    public DebugLog(Trace trace) => this.trace = trace;

    /// <summary>The player's log file beside the save; null when none could be opened.</summary>
    public LogFile? File { get; set; }

    /// <summary>Also echo every line to this writer (the window build prints to standard error).</summary>
    public TextWriter? Echo { get; set; }

    public void Write(string text)
    {
        trace.Emit("log", text);
        File?.Append(text);
        Echo?.WriteLine(text);
    }

    /// <summary>Something went wrong that the game survives; said once per cause by the callers.</summary>
    public void Error(string text)
    {
        trace.Emit("error", text);
        File?.Append("error: " + text);
        Echo?.WriteLine("error: " + text);
    }
}

/// <summary>
/// A small text log beside the preference store that a player can attach to a bug report.
/// Kept under <see cref="MaxBytes"/>: when full it is moved to "<name>.1" and started anew.
/// Each line is one write at the end of the file, so two runs sharing the folder keep each
/// other's lines. Only a plain file is opened (a pipe in its place would stop the game).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MaxBytes = 256 * 1024;

    private readonly string path;
    private AppendOnlyFile? file;
    private long length;

    private LogFile(string path)
    {
        this.path = path;
        Open();
    }

    public string Path => path;

    /// <summary>Opens the log, or returns null (with the reason) when the folder is not writable or the path is no plain file.</summary>
    public static LogFile? TryOpen(string path, out string? problem)
    {
        try
        {
            problem = null;
            return new LogFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private void Open()
    {
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        file = RegularFile.OpenAppend(path);
        length = file.Length;
    }

    public void Append(string line)
    {
        if (file == null)
        {
            return;
        }
        try
        {
            var stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + line + "\n";
            var bytes = Encoding.UTF8.GetBytes(stamped);
            file.Write(bytes);
            length += bytes.Length;
            if (length > MaxBytes)
            {
                Rotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game.
            file?.Dispose();
            file = null;
        }
    }

    private void Rotate()
    {
        file?.Dispose();
        file = null;
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
