using Vireo.Desktop.Rendering;

namespace Vireo.Desktop.Tests.Units;

/// <summary>
/// The auto render scale steps down when frames no longer fit 60 a second and back up only when
/// the bigger picture would fit with room to spare (so it does not swing between two steps); a
/// lone slow frame moves nothing. The scaled view keeps the window's shape.
/// </summary>
public sealed class RenderScaleTests
{
    private static RenderScaleGovernor After(params (double, int)[] runs)
    {
        var g = new RenderScaleGovernor();
        foreach (var (ms, frames) in runs)
        {
            for (var i = 0; i < frames; i++)
            {
                g.Frame(ms);
            }
        }
        return g;
    }

    public static TheoryData<string, (double, int)[], float> Cases => new()
    {
        { "fast frames stay at full size", new[] { (8.0, 300) }, 1f },
        { "slow frames step down once a window", new[] { (20.0, RenderScaleGovernor.Window) }, 0.75f },
        { "still slow: down to half", new[] { (20.0, 2 * RenderScaleGovernor.Window) }, 0.5f },
        { "never below half", new[] { (40.0, 10 * RenderScaleGovernor.Window) }, 0.5f },
        { "a frame just under the line holds", new[] { (15.4, 10 * RenderScaleGovernor.Window) }, 1f },
        { "fast again at half: back up step by step", new[] { (20.0, 2 * RenderScaleGovernor.Window), (5.0, 2 * RenderScaleGovernor.Window) }, 1f },
        { "room for the step above, but not much: holds", new[] { (20.0, RenderScaleGovernor.Window), (8.0, 10 * RenderScaleGovernor.Window) }, 0.75f },
        { "one slow frame in a window moves nothing", new[] { (10.0, RenderScaleGovernor.Window - 1), (200.0, 1) }, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAutoScale_FollowsTheMedianFrame(string what, (double, int)[] runs, float scale) =>
        Assert.True(After(runs).Scale == scale, $"{what}: {After(runs).Scale}");

    [Theory]
    [InlineData(1f, 1280, 720, 1280, 720)]
    [InlineData(0.75f, 1280, 720, 960, 540)]
    [InlineData(0.5f, 1920, 1080, 960, 540)]
    [InlineData(0.1f, 1280, 720, 320, 180)]
    [InlineData(0.5f, 1, 1, 1, 1)]
    public void TheScaledView_KeepsTheWindowsShape(float scale, int w, int h, int viewW, int viewH) =>
        Assert.Equal((viewW, viewH), SceneRenderer.ViewSize(scale, w, h));
}
