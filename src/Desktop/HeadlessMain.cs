using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Game.Platform;
using Vireo.Simulation;

namespace Vireo.Desktop;

/// <summary>
/// The game without window, GPU or sound card: a fixed clock of 1/fps seconds a frame, the
/// trace on standard output, a script (or a plain run of --seconds) driving it.
/// </summary>
public static class HeadlessMain
{
    public static int Run(LaunchOptions o, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        List<ScriptCommand>? script = null;
        if (o.Replay != null)
        {
            script = ReplayScript(o.Replay, o.PrefsPath, stderr, holdSeconds: 0);
            if (script == null)
            {
                return 2;
            }
        }
        else if (o.Script != null)
        {
            script = ReadScript(o.Script, stdin, stderr);
            if (script == null)
            {
                return 2;
            }
        }

        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, PrefsPath = o.PrefsPath, Notices = stderr });
        using var closeSave = runtime.Prefs.ClosesAtEnd();
        runtime.Trace.AddSink(new WriterTraceSink(stdout));
        runtime.Devices.Network = new SimulatedNetwork { Online = !o.Offline };
        runtime.Audio.DeviceAvailable = false;

        if (!StartScene.TryStart(runtime, o.Scene, o.Level, stderr, "error: "))
        {
            return 2;
        }

        var runner = new ScriptRunner(runtime, o.Fps, stderr, GameScriptCommands.All);
        if (script != null)
        {
            return runner.Run(script);
        }
        runner.RunFor(o.Seconds);
        if (runtime.Devices.QuitRequested)
        {
            runtime.Quit();
        }
        return 0;
    }

    /// <summary>
    /// <c>--replay FILE</c> as a script: <c>replay FILE</c>, a hold of <paramref name="holdSeconds"/>
    /// (the window shows where the drive ended), <c>quit</c>. Null, with the reason on
    /// <paramref name="stderr"/>, when the file cannot be replayed here (exit 2).
    /// </summary>
    internal static List<ScriptCommand>? ReplayScript(string file, string? prefsPath, TextWriter stderr, double holdSeconds)
    {
        var beside = Vireo.Engine.Persistence.PreferenceLocation.Resolve(Vireo.Game.State.GameInfo.DataFolderName, prefsPath).Folder;
        var (kept, _, problem) = Vireo.Game.Level.Replays.ReplayCommand.Open(file, Path.Combine(beside, Vireo.Game.Level.Editor.OwnLevelStore.FolderName));
        if (kept == null)
        {
            stderr.WriteLine("VireoParking: --replay refused: " + problem);
            return null;
        }
        var commands = new List<ScriptCommand> { new(1, "replay " + file, "replay", new[] { file }) };
        if (holdSeconds > 0)
        {
            var hold = holdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            commands.Add(new(2, "wait " + hold, "wait", new[] { hold }));
        }
        commands.Add(new(commands.Count + 1, "quit", "quit", Array.Empty<string>()));
        return commands;
    }

    /// <summary>Reads and checks a script (<c>-</c>: standard input); null, with the reason on <paramref name="stderr"/>, when it cannot be used.</summary>
    internal static List<ScriptCommand>? ReadScript(string file, TextReader stdin, TextWriter stderr)
    {
        try
        {
            var text = ScriptFile.Read(file, stdin, out var error);
            if (text == null)
            {
                stderr.WriteLine("error: " + error);
                return null;
            }
            return ScriptParser.Parse(text, GameScriptCommands.All);
        }
        catch (ScriptParseException e)
        {
            stderr.WriteLine("error: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: the script {file} cannot be read: {e.Message}");
        }
        return null;
    }
}
