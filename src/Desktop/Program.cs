/*
 * Turns the command line into one run of the game and returns its exit code. Main parses the
 * arguments, then takes the first mode that applies: help, version, sound export, headless play,
 * and last the window. Bad usage or a missing display returns 2, a failed export 1; headless and
 * window runs return their own codes.
 */
namespace Vireo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"VireoParking: {e.Message}");
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"{Game.State.GameInfo.Title} {Game.State.GameInfo.Version}");
            return 0;
        }
        if (options.ExportSounds != null)
        {
            return ExportSounds(options.ExportSounds);
        }
        if (options.Headless)
        {
            return HeadlessMain.Run(options, Console.In, Console.Out, Console.Error);
        }
        // An empty variable counts as unset, and one of the two is enough. The check comes after
        // the headless branch, so headless runs work without a display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("VireoParking: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set).");
            Console.Error.WriteLine("Run it on a desktop session, under xvfb-run, or with --headless.");
            return 2;
        }
        return WindowMain.Run(options);
    }

    /// <summary>
    /// Names the written files on standard output, with the folder as a full path. File and path
    /// errors become one line and exit code 1; other exceptions pass through to the caller.
    /// </summary>
    private static int ExportSounds(string folder)
    {
        try
        {
            var files = Sound.SoundExport.Export(folder);
            Console.Out.WriteLine($"{files.Count} sounds written to {Path.GetFullPath(folder)}: {string.Join(", ", files)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"VireoParking: the sounds could not be written to {folder}: {e.Message}");
            return 1;
        }
    }
}
