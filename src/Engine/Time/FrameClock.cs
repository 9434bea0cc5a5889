namespace Vireo.Engine.Time;

/// <summary>Where a frame loop gets each frame's length from: seconds of unscaled time the frame passes.</summary>
public interface IFrameClock
{
    /// <summary>The length of the frame about to run, seconds (asked once per frame, at its start).</summary>
    double NextDelta();
}

/// <summary>Every frame passes exactly 1/fps seconds, whatever it really took: the headless runner, scripts, tests.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(int fps)
    {
        if (fps <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fps), "frames per second must be positive");
        }
        Fps = fps;
        Delta = 1.0 / fps;
    }

    public int Fps { get; }

    /// <summary>Seconds a frame passes.</summary>
    public double Delta { get; }

    public double NextDelta() => Delta;
}

/// <summary>
/// The real time since the last frame, read from a clock in seconds, at most
/// <see cref="MaxDelta"/> (after a stall — a dragged window, a breakpoint — the game goes on from
/// where it was instead of fast-forwarding); the first frame passes <see cref="FirstDelta"/>.
/// </summary>
public sealed class RealFrameClock : IFrameClock
{
    private readonly Func<double> seconds;
    private double last = double.NaN;

    public RealFrameClock(Func<double> seconds, double maxDelta, double firstDelta = 1.0 / 60)
    {
        ArgumentNullException.ThrowIfNull(seconds);
        this.seconds = seconds;
        MaxDelta = maxDelta;
        FirstDelta = firstDelta;
    }

    public double MaxDelta { get; }

    public double FirstDelta { get; }

    public double NextDelta()
    {
        var now = seconds();
        var dt = double.IsNaN(last) ? FirstDelta : Math.Clamp(now - last, 0, MaxDelta);
        last = now;
        return dt;
    }
}
