using System.Numerics;
using Raylib_cs;
using Vireo.Desktop.Devices;
using Vireo.Desktop.Input;
using Vireo.Desktop.Interface;
using Vireo.Desktop.Platform;
using Vireo.Desktop.Rendering;
using Vireo.Desktop.Scenes;
using Vireo.Desktop.Sound;
using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Time;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Desktop;

/// <summary>
/// The game in a native window, on the game's one <see cref="FrameLoop"/>. Each frame: the real
/// time since the last frame (at most <see cref="MaxFrameSeconds"/>, so a stall does not
/// fast-forward the game) → input (a script's commands, then keys, pointer and pad into the runtime)
/// → the runtime's frame → sound → the 3D view, the interface, toasts → the screenshot when one is
/// due (F12, a script's <c>screenshot</c>, or <c>--screenshot</c> after its time). While a script
/// (<see cref="WindowScript"/>) runs, the clock passes its fixed 1/fps a frame. Closing the window, the game asking to quit, or the script's <c>quit</c> or
/// failure runs the quit notifications and ends the loop.
/// </summary>
public static class WindowMain
{
    /// <summary>Longest frame time handed to the runtime, seconds.</summary>
    public const double MaxFrameSeconds = 0.1;

    private const double ToastSeconds = 3.0;

    /// <summary>The log line of an F12 screenshot, followed by its path.</summary>
    public const string ScreenshotSavedLine = "screenshot saved to ";

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var stderr = Console.Error;
        List<ScriptCommand>? script = null;
        if (options.Replay != null)
        {
            // A replay in the window is a script of its own: on the fixed clock, then a moment on where it ended.
            script = HeadlessMain.ReplayScript(options.Replay, options.PrefsPath, stderr, holdSeconds: 2);
            if (script == null)
            {
                return 2;
            }
        }
        else if (options.Script != null)
        {
            // Checked before the window opens: a script line that does not parse runs nothing.
            script = HeadlessMain.ReadScript(options.Script, Console.In, stderr);
            if (script == null)
            {
                return 2;
            }
        }
        StartupProfile.Begin(options.PrefsPath);
        // Opening the window takes the window's thread a good part of the start; meanwhile the
        // save is opened and the game composed, the fonts rasterised and the surface pictures
        // painted on other threads. Only their upload waits for the window.
        var host = Task.Run(() => GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, PrefsPath = options.PrefsPath, Notices = stderr }));
        var fontFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var fonts = Task.Run(() => Fonts.Prepare(fontFolder));
        var looks = SceneRenderer.PaintLooks();

        var hooks = new RaylibHooks();
        hooks.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, GameInfo.Title);
        using var prepared = fonts.GetAwaiter().GetResult();
        var runtime = Started(host, stderr);
        if (runtime == null)
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }
            return 2;
        }
        using var closeSave = runtime.Prefs.ClosesAtEnd();
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("VireoParking: the window could not be opened (no OpenGL 3.3 display?). Try --headless.");
            return 2;
        }
        new WindowScenes().AddTo(runtime.Catalogue);
        runtime.Log.Echo = stderr;
        if (options.Trace)
        {
            runtime.Trace.AddSink(new WriterTraceSink(Console.Out));
        }
        try
        {
            return Loop(runtime, options, script, hooks, prepared, looks, stderr);
        }
        finally
        {
            Raylib.CloseWindow();
            RaylibHooks.Uninstall();
            GC.KeepAlive(hooks);
        }
    }

    /// <summary>The composed game, or null (said on <paramref name="stderr"/>) when its save cannot be opened.</summary>
    private static Runtime? Started(Task<Runtime> host, TextWriter stderr)
    {
        try
        {
            return host.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            stderr.WriteLine("VireoParking: " + e.Message);
            return null;
        }
    }

    private static int Loop(Runtime runtime, LaunchOptions options, List<ScriptCommand>? commands, RaylibHooks hooks, Fonts.Prepared preparedFonts, Task<MipChain[]> looks, TextWriter stderr)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        var bounds = new WindowBounds(runtime.Log.Write);
        bounds.Start();
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        GameIcon.SetOnWindow();
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        using var fonts = new Fonts(preparedFonts, runtime.Log.Write);
        using var renderer = new SceneRenderer(looks) { Bodies = new RigidBodyPoses() };
        if (!renderer.ShaderValid)
        {
            runtime.Log.Write("the lighting shader did not compile; drawing unlit");
        }
        var graphics = new ViewSettings();
        var ui = new UiRenderer(fonts) { UnknownSprite = name => runtime.Log.Write($"no picture for the sprite '{name}'; drawing a plain panel") };
        var script = commands == null ? null : new WindowScript(runtime, commands, options.Fps, stderr);
        using var taps = X11ButtonTaps.Open();
        var feeder = new InputFeeder { Script = script?.Input, Taps = taps };
        var screenshotKey = false;
        string? toast = null;
        double toastUntil = 0;

        using var sound = new SoundPlayer(runtime.Log.Write);
        runtime.Audio.DeviceAvailable = sound.Available;
        InstallDevices(runtime, options, script != null, renderer, feeder, (text) =>
        {
            toast = text;
            toastUntil = runtime.Time.UnscaledNow + ToastSeconds;
        });

        if (!StartScene.TryStart(runtime, options.Scene, options.Level, stderr, "VireoParking: "))
        {
            return 2;
        }

        var exit = 0;
        // Played, a frame never waits for a drive being planned; while a script plays it does, at
        // the step that asks for it, as headless (the same trace every time).
        var pickup = PlanPickup.For(runtime);
        var loop = new FrameLoop(runtime, new WindowClock(new RealFrameClock(Raylib.GetTime, MaxFrameSeconds), script));
        loop.Input += () =>
        {
            graphics.FrameStarted();
            if (Raylib.WindowShouldClose() || runtime.Devices.QuitRequested)
            {
                loop.Stop();
                return;
            }
            bounds.Check();
            pickup.WaitsForPlans = script is { Running: true };
            if (script is { Running: true })
            {
                script.BeforeFrame();
                if (script.ExitCode is { } code)
                {
                    exit = code;
                    loop.Stop();
                    return;
                }
            }
            feeder.Feed(runtime, CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            // The window's own keys, read from the feed so a tap within one frame counts too.
            var input = runtime.Input;
            if (input.GetKeyDown("F11") || (input.GetKeyDown("Enter") && (input.GetKey("LeftAlt") || input.GetKey("RightAlt"))))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            screenshotKey = input.GetKeyDown("F12");
        };
        loop.AfterFrame += () =>
        {
            sound.Sync(runtime.Audio);

            var map = CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            graphics.Apply(runtime, renderer, script is { Running: true });
            var hasCamera = renderer.Draw(runtime, map.WindowWidth, map.WindowHeight);
            if (!hasCamera)
            {
                ui.DrawNotice("No camera is shown in this scene", map, new Color(235, 235, 235, 255));
            }
            ui.Draw(runtime, map);
            if (toast != null && runtime.Time.UnscaledNow < toastUntil)
            {
                var left = toastUntil - runtime.Time.UnscaledNow;
                ui.DrawToast(toast, (float)Math.Clamp(left / 0.4, 0, 1), map);
            }
            if (script?.ShotDue is { } scripted)
            {
                script.ShotTaken(scripted, SaveScreenshot(scripted, hooks, stderr));
            }
            if (screenshotKey)
            {
                // Read before the toast of this shot is drawn, so the picture is the game's alone.
                var path = ScreenshotPath(runtime);
                if (SaveScreenshot(path, hooks, stderr))
                {
                    runtime.Log.Write(ScreenshotSavedLine + path);
                    toast = "Screenshot saved";
                    toastUntil = runtime.Time.UnscaledNow + ToastSeconds;
                }
            }
            graphics.FrameDrawn();
            var screenshotDue = options.Screenshot != null && runtime.Time.UnscaledNow >= options.ScreenshotAfter;
            if (screenshotDue)
            {
                exit = SaveScreenshot(options.Screenshot!, hooks, stderr) ? 0 : 1;
            }
            Raylib.EndDrawing();
            if (screenshotDue)
            {
                loop.Stop();
            }
        };
        while (loop.RunFrame())
        {
        }
        runtime.Quit();
        return exit;
    }

    private static void InstallDevices(Runtime runtime, LaunchOptions options, bool scripted, SceneRenderer renderer, InputFeeder feeder, Action<string> toast)
    {
        var devices = runtime.Devices;
        devices.Vibration = new ShakeVibration(
            () => renderer.Shake(runtime.Time.UnscaledNow, 0.35),
            () =>
            {
                if (feeder.Gamepad >= 0)
                {
                    Raylib.SetGamepadVibration(feeder.Gamepad, 0.6f, 0.6f, 0.25f);
                }
            });
        devices.UrlOpener = new XdgUrlOpener(runtime.Log.Write);
        devices.Quitter = new LoopQuitter();
        // A script meets the simulated network of the headless runner (online unless --offline),
        // so its "network off|on" works and its ads fill the same way in the window.
        devices.Network = options.Offline || options.Online || scripted
            ? new SimulatedNetwork { Online = !options.Offline }
            : new InterfaceNetworkStatus(() => runtime.Time.UnscaledNow);
        devices.Share = new ClipboardShare(Raylib.SetClipboardText, toast);
    }

    /// <summary>
    /// The window's clock: the real one, except while a script runs, when each frame passes the
    /// script's fixed 1/fps (the real clock is read all the same, so the first frame after the
    /// script passes the real time of that frame).
    /// </summary>
    private sealed class WindowClock(RealFrameClock real, WindowScript? script) : IFrameClock
    {
        public double NextDelta()
        {
            var dt = real.NextDelta();
            return script is { Running: true } ? script.FrameDelta : dt;
        }
    }

    /// <summary>Where F12 puts a screenshot: a "screenshots" folder beside the save, one file per shot.</summary>
    private static string ScreenshotPath(Runtime runtime)
    {
        var folder = runtime.Services.Get<PreferenceLocation>()?.Folder ?? ".";
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(folder, "screenshots", "vireo-" + stamp + ".png");
    }

    /// <summary>Reads the frame just drawn and writes it as a PNG (raylib's own screenshot call drops the folder).</summary>
    private static bool SaveScreenshot(string path, RaylibHooks hooks, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // What was drawn last may still wait in the batch; the picture is read from the GPU.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = hooks.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                stderr.WriteLine($"VireoParking: the screenshot could not be written to {full}");
            }
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"VireoParking: the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
