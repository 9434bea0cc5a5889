using System.Globalization;
using System.Numerics;
using Vireo.Desktop.Input;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;

namespace Vireo.Desktop;

/// <summary>
/// A headless script run in the window (<c>--script FILE</c> without <c>--headless</c>), so a
/// state of the game can be shown — and photographed with <c>screenshot FILE</c> — the same way
/// every time. The commands are carried out between the window's frames: at the start of a frame
/// every command up to the next one that lets time pass (<c>wait</c>, <c>frames</c>,
/// <c>screenshot</c>), then that frame runs. While the script runs, each frame advances the game by
/// the fixed 1/fps of the headless runner, whatever the real frame took, so the script meets the
/// game in the state it meets it headless. The script's <c>key</c> and <c>pointer</c> commands are
/// one more device for the window's input feed (<see cref="ScriptInput"/>): a scripted drag turns a
/// camera as a real one does, and a key tapped within one frame is a press for one frame; the mouse
/// and the keyboard still work. When the commands run out the window goes on, on the real
/// clock; <c>quit</c> closes it (exit 0), a failed command or expectation closes it with exit 1.
/// </summary>
internal sealed class WindowScript
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly ScriptRunner runner;
    private readonly Runtime runtime;
    private int next;
    private int framesLeft;
    private IScriptActivity? activity;
    private ScriptCommand? activityCommand;

    public WindowScript(Runtime runtime, IReadOnlyList<ScriptCommand> commands, int fps, TextWriter errors)
    {
        this.runtime = runtime;
        this.commands = commands;
        runner = new ScriptRunner(runtime, fps, errors, GameScriptCommands.All);
        FrameDelta = 1.0 / fps;
    }

    /// <summary>Game seconds a frame passes while the script runs.</summary>
    public double FrameDelta { get; }

    /// <summary>True while commands remain or the last one's frames have not all passed.</summary>
    public bool Running => ExitCode == null && (next < commands.Count || framesLeft > 0 || activity != null);

    /// <summary>Set when the script ends the run: 0 after <c>quit</c>, 1 after a failure.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The file the frame about to be drawn goes to (a <c>screenshot</c> command), else null.</summary>
    public string? ShotDue { get; private set; }

    /// <summary>The script's keys and pointer (<c>key</c>, <c>pointer</c>), read by the window's input feed with the devices.</summary>
    public ScriptInput Input { get; } = new();

    /// <summary>Called at the start of each frame, before the input feed.</summary>
    public void BeforeFrame()
    {
        ShotDue = null;
        while (framesLeft == 0 && ExitCode == null && (activity != null || next < commands.Count))
        {
            if (activity != null)
            {
                // A command of the game's own (autopark) takes frames until it says it is over.
                switch (runner.Poll(activity, activityCommand!))
                {
                    case false:
                        return;
                    case null:
                        ExitCode = 1;
                        break;
                }
                activity = null;
                continue;
            }
            Carry(commands[next++]);
        }
        if (framesLeft > 0)
        {
            framesLeft--;
        }
    }

    /// <summary>After the frame's picture was saved (or could not be).</summary>
    public void ShotTaken(string file, bool ok)
    {
        // One picture a command: the last command of a script is not taken again every frame after it.
        ShotDue = null;
        if (ok)
        {
            runtime.Trace.Emit("screenshot", file);
        }
        else
        {
            runtime.Trace.Emit("error", $"screenshot: {file} could not be written");
            ExitCode = 1;
        }
    }

    private void Carry(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait":
                framesLeft = (int)Math.Round(double.Parse(c.Args[0], CultureInfo.InvariantCulture) / FrameDelta);
                break;
            case "frames":
                framesLeft = int.Parse(c.Args[0], CultureInfo.InvariantCulture);
                break;
            case "screenshot":
                framesLeft = 1;
                ShotDue = c.Args[0];
                break;
            case "quit":
                // The window's loop ends and runs the quit notifications, as closing it does.
                ExitCode = 0;
                break;
            case "key":
                // The window's keys and pointer reach the game through the input feed, as the devices' do.
                Input.Key(c.Args[0], c.Args[1] == "down");
                break;
            case "pointer":
                var at = new Vector2(float.Parse(c.Args[0], CultureInfo.InvariantCulture), float.Parse(c.Args[1], CultureInfo.InvariantCulture));
                Input.Pointer(at, PointerEvent.ActionNamed(c.Args[2]));
                break;
            default:
                if (!runner.TryBegin(c, out var started))
                {
                    ExitCode = 1;
                }
                else if (started != null)
                {
                    activity = started;
                    activityCommand = c;
                }
                else if (!runner.TryExecute(c))
                {
                    ExitCode = 1;
                }
                break;
        }
    }
}
