using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// The player's graphics settings (<see cref="GraphicsSettings"/>, in the save) applied to the
/// renderer each frame: the sun's shadows on or off, and the render scale — fixed, or in auto
/// steered by a <see cref="RenderScaleGovernor"/> from the time each frame's work took.
/// </summary>
internal sealed class ViewSettings
{
    private readonly RenderScaleGovernor governor = new();
    private readonly Stopwatch clock = new();

    /// <summary>True while the render scale is the auto one.</summary>
    public bool Auto { get; private set; }

    public RenderScaleGovernor Governor => governor;

    /// <summary>A frame begins (before its input and update): its work is timed from here.</summary>
    public void FrameStarted() => clock.Restart();

    /// <summary>
    /// Hands the settings to the renderer before it draws. While a script plays (<paramref name="scripted"/>)
    /// auto holds 100 %, so its pictures are the same from run to run whatever the machine's speed.
    /// </summary>
    public void Apply(Runtime runtime, SceneRenderer renderer, bool scripted)
    {
        var prefs = runtime.Prefs;
        renderer.ShadowSize = GraphicsSettings.ShadowsOn(prefs) ? ShadowMap.DefaultSize : 0;
        var percent = GraphicsSettings.RenderScale(prefs);
        Auto = percent == GraphicsSettings.Auto && !scripted;
        renderer.RenderScale = percent == GraphicsSettings.Auto ? (scripted ? 1f : governor.Scale) : percent / 100f;
    }

    /// <summary>
    /// The frame is drawn, its picture not yet shown: in auto, waits for the GPU to finish it (so
    /// the time is the frame's work, not the wait for the screen's refresh) and lets the governor
    /// see that time.
    /// </summary>
    public void FrameDrawn()
    {
        if (!Auto)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        governor.Frame(clock.Elapsed.TotalMilliseconds);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}

/// <summary>
/// Chooses the auto render scale: 100 %, 75 % or 50 % of the window's pixels for the 3D view.
/// Every <see cref="Window"/> frames it takes the median of their work times: above
/// <see cref="HighMs"/> (60 frames a second no longer certain) it steps down; when even the whole
/// frame grown by the pixels of the step above (an over-estimate: the update and the vertices do
/// not grow) would stay under <see cref="LowMs"/>, it steps up. A change of the window size or of
/// the level shows in the times within a window of frames.
/// </summary>
internal sealed class RenderScaleGovernor
{
    public static readonly float[] Steps = { 1f, 0.75f, 0.5f };

    /// <summary>Frames whose median decides a step.</summary>
    public const int Window = 30;

    /// <summary>Work time a frame above which the scale steps down, ms (60 frames a second leave 16.7).</summary>
    public const double HighMs = 15.5;

    /// <summary>Work time a frame the step above must be expected to stay under, ms.</summary>
    public const double LowMs = 13.0;

    private readonly double[] times = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int count;

    /// <summary>Index of the current step in <see cref="Steps"/>.</summary>
    public int Step { get; private set; }

    public float Scale => Steps[Step];

    /// <summary>A frame's work time, ms.</summary>
    public void Frame(double ms)
    {
        times[count++] = ms;
        if (count < Window)
        {
            return;
        }
        count = 0;
        Array.Copy(times, sorted, Window);
        Array.Sort(sorted);
        var median = sorted[Window / 2];
        if (median > HighMs && Step < Steps.Length - 1)
        {
            Step++;
        }
        else if (Step > 0)
        {
            var grow = Steps[Step - 1] / Steps[Step];
            if (median * grow * grow < LowMs)
            {
                Step--;
            }
        }
    }
}
