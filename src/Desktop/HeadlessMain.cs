using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Game.Platform;
using Vireo.Game.Level.Autopilot;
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
        if (o.Script != null)
        {
            script = ReadScript(o.Script, stdin, stderr);
            if (script == null)
            {
                return 2;
            }
        }

        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, PrefsPath = o.PrefsPath, Notices = stderr });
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

    /// <summary>Reads and checks a script (<c>-</c>: standard input); null, with the reason on <paramref name="stderr"/>, when it cannot be used.</summary>
    internal static List<ScriptCommand>? ReadScript(string file, TextReader stdin, TextWriter stderr)
    {
        try
        {
            return file == "-" ? ScriptParser.Parse(stdin, GameScriptCommands.All) : ScriptParser.Parse(File.ReadAllText(file), GameScriptCommands.All);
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
