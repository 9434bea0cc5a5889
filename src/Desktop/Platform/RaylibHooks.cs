using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Vireo.Desktop.Platform;

/// <summary>
/// Raylib's file saving and log lines, routed through the game. The native library takes a
/// screenshot of its own on every F12, as "screenshotNNN.png" in the folder the game was started
/// from (numbered from 000 each run, so it overwrites earlier ones there), beside the game's own F12
/// shot that goes to the screenshots folder by the save. Its writes are dropped here, with its
/// "Screenshot could not be saved" line; every file the game itself saves through raylib
/// (<see cref="ExportImage"/>) is written by .NET, and every other log line goes to standard
/// output as raylib prints it.
/// </summary>
internal static unsafe partial class RaylibHooks
{
    private static bool ownWrite;

    /// <summary>Raylib's own F12 capture: its file name and its log lines.</summary>
    [GeneratedRegex(@"^screenshot\d{3}\.png$")]
    private static partial Regex AutoCaptureName();

    /// <summary>Called once, before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetSaveFileDataCallback(&SaveFileData);
        Raylib.SetTraceLogCallback(&TraceLog);
    }

    /// <summary>Writes an image as PNG (or the format its extension names); false when it cannot be written.</summary>
    public static bool ExportImage(Image image, string path)
    {
        ownWrite = true;
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            ownWrite = false;
        }
    }

    /// <summary>True for a file raylib saves on its own: its F12 capture, not asked for by the game.</summary>
    internal static bool IsAutoCapture(string path, bool askedByGame) =>
        !askedByGame && AutoCaptureName().IsMatch(Path.GetFileName(path));

    /// <summary>True for the lines raylib logs about its own F12 capture.</summary>
    internal static bool IsAutoCaptureLine(string line) =>
        line.StartsWith("SYSTEM: [", StringComparison.Ordinal) && line.Contains("] Screenshot ", StringComparison.Ordinal)
        && AutoCaptureName().IsMatch(Path.GetFileName(line[9..line.IndexOf(']', StringComparison.Ordinal)]));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool SaveFileData(sbyte* fileName, void* data, int dataSize)
    {
        var path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
        if (IsAutoCapture(path, ownWrite))
        {
            return true;
        }
        try
        {
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, Math.Max(0, dataSize)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void TraceLog(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (IsAutoCaptureLine(line))
        {
            return;
        }
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ",
            TraceLogLevel.Debug => "DEBUG: ",
            TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };
        Console.Out.WriteLine(prefix + line);
    }
}
