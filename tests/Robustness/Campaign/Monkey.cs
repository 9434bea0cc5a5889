using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Input;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;
using Vireo.Game.State;

namespace Vireo.Robustness.Campaign;

/// <summary>What a monkey run did and found.</summary>
/// <param name="Events">random events sent</param>
/// <param name="Frames">frames run</param>
/// <param name="Presses">buttons pressed</param>
/// <param name="Loads">scenes loaded (by the game or by the monkey)</param>
/// <param name="Relaunches">times the game asked to quit and was started again</param>
/// <param name="MainMenuChecks">times the main menu was reached and found running</param>
/// <param name="Faults">exceptions, behaviour failures and an unreachable main menu, each once with where it happened</param>
/// <param name="Trace">the monkey's events and the game's trace, in order: the same seed gives the same lines</param>
public sealed record MonkeyFigures(int Events, long Frames, int Presses, int Loads, int Relaunches, int MainMenuChecks,
    IReadOnlyList<string> Faults, IReadOnlyList<string> Trace);

/// <summary>
/// A seeded monkey over every scene of the game: presses of shown buttons, keys, pointer moves
/// and drags, scene loads, network flips and odd preference values, with frames between. After
/// every episode it goes to the main menu and checks that it opens and runs. The game may log its
/// own notices; what must never happen is an exception or a behaviour failing in a step.
/// </summary>
public sealed class Monkey
{
    /// <summary>Keys the monkey holds and lets go of: the game's own and a few it does not use.</summary>
    private static readonly string[] Keys = ["Up", "Down", "Left", "Right", "W", "A", "S", "D", "Space", "Escape", "Enter", "C", "F", "N", "R", "1", "3", "5", "Tab", "F1"];

    /// <summary>Stored keys and odd values for them: out of range, negative, huge, of the wrong kind, empty, odd text.</summary>
    private static readonly (string Key, PrefKind Kind, object Value)[] OddPrefs =
    [
        (Vireo.Game.State.Keys.JeepValue1, PrefKind.Int, -1), (Vireo.Game.State.Keys.JeepValue1, PrefKind.Int, 99), (Vireo.Game.State.Keys.JeepValue1, PrefKind.String, "2"),
        (Vireo.Game.State.Keys.TotalCoins, PrefKind.Int, int.MaxValue), (Vireo.Game.State.Keys.TotalCoins, PrefKind.Int, int.MinValue), (Vireo.Game.State.Keys.TotalCoins, PrefKind.Float, 1e30f),
        (Vireo.Game.State.Keys.Modes, PrefKind.String, ""), (Vireo.Game.State.Keys.Modes, PrefKind.String, "groundlevelbtn"), (Vireo.Game.State.Keys.Modes, PrefKind.String, "MultiStoryBtn"),
        (Vireo.Game.State.Keys.Modes, PrefKind.String, "ParkingLotBtn"), (Vireo.Game.State.Keys.Modes, PrefKind.String, "GroundLevelBtn"), (Vireo.Game.State.Keys.Modes, PrefKind.Int, 1),
        (Vireo.Game.State.Keys.ModeSelect1, PrefKind.Int, 0), (Vireo.Game.State.Keys.ModeSelect1, PrefKind.Int, 16), (Vireo.Game.State.Keys.ModeSelect1, PrefKind.Int, -7),
        (Vireo.Game.State.Keys.ModeSelect2, PrefKind.Int, 1000), (Vireo.Game.State.Keys.ModeSelect3, PrefKind.Int, 21), (Vireo.Game.State.Keys.ModeSelect3, PrefKind.Int, 1),
        (Vireo.Game.State.Keys.UnlockGround, PrefKind.Int, -3), (Vireo.Game.State.Keys.UnlockParking, PrefKind.Int, 500), (Vireo.Game.State.Keys.UnlockMulti, PrefKind.Int, 20),
        (Vireo.Game.State.Keys.LevelG, PrefKind.Int, 99), (Vireo.Game.State.Keys.LevelGS, PrefKind.Int, -1), (Vireo.Game.State.Keys.LevelM, PrefKind.Int, 0),
        (Vireo.Game.State.Keys.LM, PrefKind.Int, 9), (Vireo.Game.State.Keys.CarDone, PrefKind.Int, 7), (Vireo.Game.State.Keys.Rated, PrefKind.Int, -1),
        (Vireo.Game.State.Keys.Stars, PrefKind.Float, float.NaN), (Vireo.Game.State.Keys.Stars, PrefKind.Float, float.NegativeInfinity), (Vireo.Game.State.Keys.JeepNumber, PrefKind.Int, 12),
        ("Jeep 2", PrefKind.Int, 1), ("Jeep 3", PrefKind.String, "yes"), ("\u0000\n\"odd key\"", PrefKind.String, "\u2028\t"),
    ];

    private readonly Random random;
    private readonly MemoryPreferenceStore store = new();
    private readonly List<string> trace = new();
    private readonly List<string> faults = new();
    private readonly HashSet<string> faultsSeen = new(StringComparer.Ordinal);
    private readonly MemoryTraceSink gameTrace = new();
    private Runtime runtime = null!;
    private long frames;
    private int presses;
    private int loads;
    private int relaunches;
    private int menuChecks;
    private int eventNumber;

    public Monkey(int seed) => random = new Random(seed);

    /// <summary>Runs <paramref name="events"/> random events in episodes of <paramref name="episode"/>, each ending at the main menu.</summary>
    /// <param name="keepTrace">keep the whole trace (for comparing two runs); off for long runs</param>
    public MonkeyFigures Run(int events, int episode = 200, bool keepTrace = true)
    {
        Launch();
        while (eventNumber < events)
        {
            var end = Math.Min(events, eventNumber + episode);
            // Each episode starts somewhere else: the boot scene, a menu, a level of any mode.
            LoadScene(Catalogue()[random.Next(Catalogue().Count)], "episode");
            while (eventNumber < end)
            {
                eventNumber++;
                OneEvent();
                Collect(keepTrace);
                if (runtime.Devices.QuitRequested)
                {
                    Note("the game quit; started again");
                    runtime.Quit();
                    relaunches++;
                    Launch();
                }
            }
            CheckMainMenu();
            Collect(keepTrace);
        }
        return new MonkeyFigures(eventNumber, frames, presses, loads, relaunches, menuChecks, faults, trace);
    }

    private List<string> Catalogue() => runtime.Catalogue.Names.ToList();

    /// <summary>A fresh process of the game over the same save, as a player starting it again.</summary>
    private void Launch()
    {
        ProcessState.ResetForNewProcess();
        runtime = GameHost.Create(new GameHostOptions { Store = store });
        runtime.Trace.AddSink(gameTrace);
        runtime.Devices.Network = new SimulatedNetwork();
        Guard("start", () => runtime.Start(SceneNames.Boot));
    }

    private void OneEvent()
    {
        var roll = random.Next(100);
        switch (roll)
        {
            case < 40:
                PressAShownButton();
                break;
            case < 58:
                var key = Keys[random.Next(Keys.Length)];
                var down = random.Next(3) > 0;
                Note($"key {key} {(down ? "down" : "up")}");
                runtime.Input.SetKey(key, down);
                break;
            case < 72:
                PointerAt(new Vector2(random.Next(0, 1281), random.Next(0, 721)));
                break;
            case < 78:
                LoadScene(Catalogue()[random.Next(Catalogue().Count)], "load");
                break;
            case < 83:
                var sim = (SimulatedNetwork)runtime.Devices.Network;
                sim.Online = !sim.Online;
                Note("network " + (sim.Online ? "on" : "off"));
                break;
            case < 90:
                var (k, kind, value) = OddPrefs[random.Next(OddPrefs.Length)];
                Note($"set-pref {k} {kind} {Convert.ToString(value, CultureInfo.InvariantCulture)}");
                Guard("set-pref", () =>
                {
                    switch (kind)
                    {
                        case PrefKind.Int:
                            runtime.Prefs.SetInt(k, (int)value);
                            break;
                        case PrefKind.Float:
                            runtime.Prefs.SetFloat(k, (float)value);
                            break;
                        default:
                            runtime.Prefs.SetString(k, (string)value);
                            break;
                    }
                });
                break;
            default:
                break; // frames only
        }
        // Mostly a few frames, sometimes seconds: timers, delayed calls and loading waits come due.
        var n = random.Next(10) switch
        {
            < 7 => random.Next(1, 4),
            < 9 => random.Next(4, 20),
            _ => random.Next(30, 150),
        };
        RunFrames(n);
    }

    private void PressAShownButton()
    {
        var buttons = new List<UiButton>();
        foreach (var e in runtime.Ui.ShownElements())
        {
            if (e is UiButton { Interactable: true } b && UiSystem.Handler(runtime.Ui.HitTest(b.CanvasRect.Center)) == b)
            {
                buttons.Add(b);
            }
        }
        if (buttons.Count == 0)
        {
            Note("press: no button to press");
            return;
        }
        var button = buttons[random.Next(buttons.Count)];
        var centre = button.CanvasRect.Center;
        Note($"press {button.Owner.Path}");
        presses++;
        Guard("press " + button.Owner.Name, () =>
        {
            runtime.Ui.PointerDown(centre);
            // Held buttons (the pedals, the wheel) are held a moment now and then.
            if (random.Next(4) == 0)
            {
                RunFrames(random.Next(1, 30));
            }
            runtime.Ui.PointerUp(centre);
        });
    }

    private void PointerAt(Vector2 p)
    {
        var action = random.Next(3);
        Note($"pointer {p.X} {p.Y} {(action == 0 ? "down" : action == 1 ? "move" : "up")}");
        Guard("pointer", () =>
        {
            switch (action)
            {
                case 0:
                    runtime.Ui.PointerDown(p);
                    runtime.Input.PointerHeld = true;
                    break;
                case 1:
                    runtime.Ui.PointerMove(p);
                    runtime.Input.SetAxis("Mouse X", random.Next(-40, 41));
                    runtime.Input.SetAxis("Mouse Y", random.Next(-40, 41));
                    break;
                default:
                    runtime.Ui.PointerUp(p);
                    runtime.Input.PointerHeld = false;
                    break;
            }
            runtime.Input.PointerPosition = p;
        });
    }

    private void LoadScene(string name, string why)
    {
        Note($"{why} {name}");
        Guard("load " + name, () => runtime.Scenes.Load(name));
        RunFrames(2);
    }

    private void RunFrames(int n)
    {
        for (var i = 0; i < n && !runtime.Devices.QuitRequested; i++)
        {
            frames++;
            Guard("frame", () => runtime.Frame(1.0 / 60));
        }
    }

    /// <summary>The main menu opens from wherever the monkey left the game, and runs (its interface shown, time running).</summary>
    private void CheckMainMenu()
    {
        foreach (var key in runtime.Input.KeysDown.ToList())
        {
            runtime.Input.SetKey(key, false);
        }
        LoadScene(SceneNames.MainMenu, "main menu");
        RunFrames(30);
        var canvas = runtime.CurrentScene?.Find("Canvas");
        if (runtime.Scenes.CurrentName != SceneNames.MainMenu || canvas is not { IsShown: true } || runtime.Time.TimeScale != 1f)
        {
            Fault($"the main menu could not be reached after event {eventNumber}: scene \"{runtime.Scenes.CurrentName}\", canvas {(canvas?.IsShown == true ? "shown" : "not shown")}, time scale {runtime.Time.TimeScale}");
        }
        else
        {
            menuChecks++;
        }
    }

    private void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fault($"{what} threw {e.GetType().Name}: {e.Message} (event {eventNumber}, scene \"{runtime.Scenes.CurrentName}\")\n{e.StackTrace}");
        }
    }

    private void Note(string line) => trace.Add($"#{eventNumber} {line}");

    private void Fault(string what)
    {
        var key = what.Split('\n')[0];
        if (faultsSeen.Add(key))
        {
            faults.Add(what);
        }
    }

    /// <summary>Takes in the game's trace lines since the last call: a behaviour that failed is a fault.</summary>
    private void Collect(bool keep)
    {
        foreach (var line in gameTrace.Lines)
        {
            if (line.Contains(" failed in its ", StringComparison.Ordinal) || line.Contains(" could not be built", StringComparison.Ordinal))
            {
                Fault($"{line} (event {eventNumber})");
            }
            if (line.Contains(" scene ", StringComparison.Ordinal))
            {
                loads++;
            }
            if (keep)
            {
                trace.Add(line);
            }
        }
        gameTrace.Lines.Clear();
        if (!keep)
        {
            trace.Clear();
        }
    }
}
