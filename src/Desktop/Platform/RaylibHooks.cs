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
internal sealed unsafe partial class RaylibHooks
{
    private readonly SaveFileCallback save;
    private readonly TraceLogCallback log;
    private bool ownWrite;

    public RaylibHooks()
    {
        save = SaveFileData;
        log = TraceLog;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate CBool SaveFileCallback(sbyte* fileName, void* data, int dataSize);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void TraceLogCallback(int level, sbyte* text, sbyte* args);

    /// <summary>Raylib's own F12 capture: its file name and its log lines.</summary>
    [GeneratedRegex(@"^screenshot\d{3}\.png$")]
    private static partial Regex AutoCaptureName();

    /// <summary>
    /// Called once, before the window opens. The library keeps calling these hooks until the
    /// process ends, so the hooks object lives as long as the window does (the window keeps it).
    /// </summary>
    public void Install()
    {
        Raylib.SetSaveFileDataCallback((delegate* unmanaged[Cdecl]<sbyte*, void*, int, CBool>)Marshal.GetFunctionPointerForDelegate(save));
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)Marshal.GetFunctionPointerForDelegate(log));
    }

    /// <summary>Hands the library back its own saving and logging (after the window closed).</summary>
    public static void Uninstall()
    {
        Raylib.SetSaveFileDataCallback(null);
        Raylib.SetTraceLogCallback(null);
    }

    /// <summary>Writes an image as PNG (or the format its extension names); false when it cannot be written.</summary>
    public bool ExportImage(Image image, string path)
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

    private CBool SaveFileData(sbyte* fileName, void* data, int dataSize)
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
