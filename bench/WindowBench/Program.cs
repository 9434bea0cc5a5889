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
using Vireo.Simulation;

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
    private const int WarmUpFrames = 120;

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
            Console.WriteLine($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, {parts} parts, {frames} frames a case in {Rounds} interleaved rounds after {WarmUpFrames} of warm-up");
            Console.WriteLine();
            Console.WriteLine("| case | mean ms | median ms | p95 ms | FPS |");
            Console.WriteLine("|---|---:|---:|---:|---:|");

            WindowScenes.BenchParts = parts;
            var (ourStill, bareStill) = Pair(new OurLoop(WindowScenes.Bench, fonts, 0), new BareLoop(fonts, parts, moving: false), frames);
            var (ourMoving, bareMoving) = Pair(new OurLoop(WindowScenes.BenchMoving, fonts, 0), new BareLoop(fonts, parts, moving: true), frames);
            Row("renderer, still parts (merged)", ourStill);
            Row("bare raylib, still parts (one DrawCube each)", bareStill);
            Row("renderer, moving parts (one DrawMesh each)", ourMoving);
            Row("bare raylib, moving parts (one DrawMesh each)", bareMoving);
            foreach (var scene in scenes)
            {
                using var loop = new OurLoop(scene, fonts, after);
                loop.Run(WarmUpFrames);
                var times = loop.Run(frames);
                Row($"renderer, scene {scene} after {after.ToString(CultureInfo.InvariantCulture)} s ({loop.DrawCalls} 3D draw calls)", times);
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

    /// <summary>Rounds the two loops take turns in, so a change in the machine's load falls on both.</summary>
    private const int Rounds = 8;

    private static (double[] Ours, double[] Bare) Pair(OurLoop ours, BareLoop bare, int frames)
    {
        using (ours)
        using (bare)
        {
            ours.Run(WarmUpFrames);
            bare.Run(WarmUpFrames);
            var a = new List<double>();
            var b = new List<double>();
            for (var r = 0; r < Rounds; r++)
            {
                a.AddRange(ours.Run(frames / Rounds));
                b.AddRange(bare.Run(frames / Rounds));
            }
            return (a.ToArray(), b.ToArray());
        }
    }

    private static string Ratio(double[] ours, double[] bare) =>
        string.Create(CultureInfo.InvariantCulture, $"{Mean(ours) / Mean(bare):0.00}x by mean frame time, {Median(ours) / Median(bare):0.00}x by median");

    private static double Median(double[] ms) => ms.OrderBy(v => v).ElementAt(ms.Length / 2);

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
}

/// <summary>A scene of the runtime drawn as the window draws it: runtime frame, 3D view, interface.</summary>
internal sealed class OurLoop : IDisposable
{
    private readonly Runtime runtime;
    private readonly SceneRenderer renderer = new() { Bodies = new RigidBodyPoses() };
    private readonly UiRenderer ui;
    private readonly Stopwatch clock = new();

    public OurLoop(string scene, Fonts fonts, double settleSeconds)
    {
        ProcessState.ResetForNewProcess();
        runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new Vireo.Engine.Persistence.MemoryPreferenceStore() });
        WindowScenes.AddTo(runtime.Catalogue);
        // As if Ground level 1 had been chosen, so "GamePlay" shows a level.
        runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        runtime.Prefs.SetInt(Keys.LevelG, 1);
        ui = new UiRenderer(fonts);
        runtime.Start(scene);
        for (var t = 0.0; t < settleSeconds; t += 1.0 / 60)
        {
            runtime.Frame(1.0 / 60);
        }
    }

    public int DrawCalls => renderer.DrawCalls;

    /// <summary>Draws <paramref name="frames"/> frames; the time of each, ms.</summary>
    public double[] Run(int frames)
    {
        var times = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            clock.Restart();
            runtime.Frame(1.0 / 60);
            var map = CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(runtime, map.WindowWidth, map.WindowHeight);
            ui.Draw(runtime, map);
            Raylib.EndDrawing();
            times[f] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    public void Dispose()
    {
        runtime.Quit();
        renderer.Dispose();
    }
}

/// <summary>The bench lot with raylib calls only: the camera, sun and parts of the bench scene, the same shader and font.</summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly Fonts fonts;
    private readonly bool moving;
    private readonly Camera3D camera;
    private readonly CameraView view;
    private readonly SceneLighting light;
    private readonly Vector3 eye;
    private readonly Color sky;
    private readonly LightingShader shader = new();
    private readonly int matModel;
    private readonly int matNormal;
    private readonly Mesh cube;
    private Material material;
    private readonly Vector3[] positions;
    private readonly Color[] colors;
    private readonly Vector3 size = new(0.8f, 1f, 0.8f);
    private readonly string[] lines = Enumerable.Range(0, 20).Select(WindowScenes.BenchLine).ToArray();
    private readonly Stopwatch clock = new();
    private float t;

    public BareLoop(Fonts fonts, int parts, bool moving)
    {
        this.fonts = fonts;
        this.moving = moving;
        // Camera and light read from the scene itself, so both loops look at the same thing.
        var catalogue = new SceneCatalogue();
        WindowScenes.AddTo(catalogue);
        var runtime = new Runtime(catalogue);
        runtime.Start(WindowScenes.Bench);
        var camObject = runtime.CurrentScene!.Find("Camera")!;
        view = camObject.Get<CameraView>()!;
        light = runtime.CurrentScene.Find("Sun")!.Get<SceneLighting>()!;
        eye = camObject.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camObject.Rotation);
        var up = Vector3.Transform(MathUtil.Up, camObject.Rotation);
        camera = new Camera3D(eye, eye + forward, up, view.FieldOfView, CameraProjection.Perspective);
        sky = new Color(view.Sky.R, view.Sky.G, view.Sky.B, (byte)255);

        matModel = Raylib.GetShaderLocation(shader.Shader, "matModel");
        matNormal = Raylib.GetShaderLocation(shader.Shader, "matNormal");
        cube = Raylib.GenMeshCube(1, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var rows = (int)MathF.Ceiling(MathF.Sqrt(parts));
        positions = new Vector3[parts];
        colors = new Color[parts];
        for (var i = 0; i < parts; i++)
        {
            positions[i] = WindowScenes.BenchPosition(i, rows);
            var c = WindowScenes.BenchColor(i);
            colors[i] = new Color(c.R, c.G, c.B, (byte)255);
        }
    }

    private static Vector3 V(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public double[] Run(int frames)
    {
        var times = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            clock.Restart();
            t += 1f / 60;
            if (moving)
            {
                for (var i = 0; i < positions.Length; i++)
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
                for (var i = 0; i < positions.Length; i++)
                {
                    Raylib.DrawCubeV(positions[i], size, colors[i]);
                }
                Raylib.EndShaderMode();
            }
            else
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.Gray;
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(120, 0.1f, 120)));
                for (var i = 0; i < positions.Length; i++)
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
            times[f] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(cube);
        shader.Dispose();
    }
}
