using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vireo.Desktop.Interface;
using Vireo.Desktop.Rendering;
using Vireo.Desktop.Scenes;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Platform;
using Vireo.Game.State;

namespace Vireo.WindowBench;

/// <summary>
/// Frame time of the window: the bench lot (N boxes on asphalt and 20 lines of text) drawn by
/// the game's renderer and interface drawing, against a bare raylib loop that draws the same
/// boxes and text with the same lighting shader; once with the parts still (the renderer merges
/// them) and once with every part moving (nothing can be merged). Optionally a scene of the
/// game. Frames are not capped (no vsync, no frame limit); a frame is timed from the start of
/// its work to the end of the buffer swap.
///
/// Run under a display, for example:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/WindowBench -- [--parts N] [--frames N] [--scene NAME --after S]
/// </summary>
public static class Program
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        var parts = 1000;
        var frames = 400;
        var scenes = new List<string>();
        var after = 3.0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--parts" when i + 1 < args.Length:
                    parts = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--scene" when i + 1 < args.Length:
                    scenes.Add(args[++i]);
                    break;
                case "--after" when i + 1 < args.Length:
                    after = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"WindowBench: unknown argument '{args[i]}' (--parts N, --frames N, --scene NAME, --after S)");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("WindowBench: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Vireo window bench");
        Raylib.SetTargetFPS(0);
        try
        {
            using var fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            Console.WriteLine($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, {parts} parts, {frames} frames after {WarmUpFrames} of warm-up");
            Console.WriteLine();
            Console.WriteLine("| case | mean ms | median ms | p95 ms | FPS |");
            Console.WriteLine("|---|---:|---:|---:|---:|");

            WindowScenes.BenchParts = parts;
            var ourStill = Ours(WindowScenes.Bench, fonts, frames, 0);
            var bareStill = Bare(fonts, frames, parts, moving: false);
            var ourMoving = Ours(WindowScenes.BenchMoving, fonts, frames, 0);
            var bareMoving = Bare(fonts, frames, parts, moving: true);
            Row("renderer, still parts (merged)", ourStill);
            Row("bare raylib, still parts (one DrawCube each)", bareStill);
            Row("renderer, moving parts (one DrawMesh each)", ourMoving);
            Row("bare raylib, moving parts (one DrawMesh each)", bareMoving);
            foreach (var scene in scenes)
            {
                Row($"renderer, scene {scene} after {after.ToString(CultureInfo.InvariantCulture)} s", Ours(scene, fonts, frames, after));
            }
            Console.WriteLine();
            Console.WriteLine($"renderer / bare, still:  {Ratio(ourStill, bareStill)}");
            Console.WriteLine($"renderer / bare, moving: {Ratio(ourMoving, bareMoving)}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static string Ratio(double[] ours, double[] bare) => (Mean(ours) / Mean(bare)).ToString("0.00", CultureInfo.InvariantCulture) + "x (mean frame time)";

    private static void Row(string name, double[] ms)
    {
        var sorted = ms.OrderBy(v => v).ToArray();
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        var mean = Mean(ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {mean:0.00} | {median:0.00} | {p95:0.00} | {1000 / mean:0} |"));
    }

    private static double Mean(double[] ms) => ms.Average();

    private static string GlRenderer()
    {
        // GL_RENDERER: which GL draws (llvmpipe is software).
        var p = GetString(0x1F01);
        return p == IntPtr.Zero ? "unknown" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi(p) ?? "unknown";
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(int name);

    /// <summary>A scene of the runtime drawn as the window draws it: runtime frame, 3D view, interface.</summary>
    private static double[] Ours(string scene, Fonts fonts, int frames, double settleSeconds)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { Store = new Vireo.Engine.Persistence.MemoryPreferenceStore() });
        WindowScenes.AddTo(runtime.Catalogue);
        using var renderer = new SceneRenderer { Bodies = new RigidBodyPoses() };
        var ui = new UiRenderer(fonts);
        runtime.Start(scene);
        var dt = 1.0 / 60;
        for (var t = 0.0; t < settleSeconds; t += dt)
        {
            runtime.Frame(dt);
        }
        var times = new double[frames];
        var clock = new Stopwatch();
        for (var f = -WarmUpFrames; f < frames; f++)
        {
            clock.Restart();
            runtime.Frame(dt);
            var map = CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(runtime, map.WindowWidth, map.WindowHeight);
            ui.Draw(runtime, map);
            Raylib.EndDrawing();
            if (f >= 0)
            {
                times[f] = clock.Elapsed.TotalMilliseconds;
            }
        }
        runtime.Quit();
        return times;
    }

    /// <summary>The same lot with raylib calls only: the camera, sun and parts of the bench scene, the same shader and font.</summary>
    private static unsafe double[] Bare(Fonts fonts, int frames, int parts, bool moving)
    {
        // Read camera and light from the scene itself, so both loops look at the same thing.
        var catalogue = new SceneCatalogue();
        WindowScenes.AddTo(catalogue);
        var runtime = new Runtime(catalogue);
        runtime.Start(WindowScenes.Bench);
        var camObject = runtime.CurrentScene!.Find("Camera")!;
        var view = camObject.Get<CameraView>()!;
        var light = runtime.CurrentScene.Find("Sun")!.Get<SceneLighting>()!;
        var eye = camObject.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camObject.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, camObject.Rotation);
        var camera = new Camera3D(eye, eye + forward, up, view.FieldOfView, CameraProjection.Perspective);
        var sky = new Color(view.Sky.R, view.Sky.G, view.Sky.B, (byte)255);
        static Vector3 V(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

        using var shader = new LightingShader();
        var matModel = Raylib.GetShaderLocation(shader.Shader, "matModel");
        var matNormal = Raylib.GetShaderLocation(shader.Shader, "matNormal");
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var rows = (int)MathF.Ceiling(MathF.Sqrt(parts));
        var positions = new Vector3[parts];
        var colors = new Color[parts];
        for (var i = 0; i < parts; i++)
        {
            positions[i] = WindowScenes.BenchPosition(i, rows);
            var c = WindowScenes.BenchColor(i);
            colors[i] = new Color(c.R, c.G, c.B, (byte)255);
        }
        var size = new Vector3(0.8f, 1f, 0.8f);
        var lines = Enumerable.Range(0, 20).Select(WindowScenes.BenchLine).ToArray();

        var times = new double[frames];
        var clock = new Stopwatch();
        var t = 0f;
        for (var f = -WarmUpFrames; f < frames; f++)
        {
            clock.Restart();
            t += 1f / 60;
            if (moving)
            {
                for (var i = 0; i < parts; i++)
                {
                    positions[i].Y = WindowScenes.BenchBob(i, t);
                }
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Rlgl.SetClipPlanes(Math.Max(0.01, view.Near), Math.Max(view.Near + 1, view.Far));
            Raylib.BeginMode3D(camera);
            shader.SetScene(Vector3.Normalize(light.SunDirection), V(light.SunColor), V(light.Ambient), V(view.Sky), eye, light.Fog ? 1.6f / Math.Max(50f, view.Far) : 0f);
            shader.SetPart(0, 0, false, Vector3.One);
            if (!moving)
            {
                Raylib.BeginShaderMode(shader.Shader);
                Raylib.SetShaderValueMatrix(shader.Shader, matModel, Matrix4x4.Identity);
                Raylib.SetShaderValueMatrix(shader.Shader, matNormal, Matrix4x4.Identity);
                Raylib.DrawCube(Vector3.Zero, 120, 0.1f, 120, Color.Gray);
                for (var i = 0; i < parts; i++)
                {
                    Raylib.DrawCubeV(positions[i], size, colors[i]);
                }
                Raylib.EndShaderMode();
            }
            else
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.Gray;
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(120, 0.1f, 120)));
                for (var i = 0; i < parts; i++)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                    Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(positions[i])));
                }
            }
            Raylib.EndMode3D();
            for (var i = 0; i < lines.Length; i++)
            {
                fonts.Draw(lines[i], new Vector2(10, 10 + i * 26), WindowScenes.BenchFontSize, false, Color.White);
            }
            Raylib.EndDrawing();
            if (f >= 0)
            {
                times[f] = clock.Elapsed.TotalMilliseconds;
            }
        }
        Raylib.UnloadMesh(cube);
        return times;
    }
}
