namespace Vireo.Engine.Time;

/// <summary>
/// Game time of one runtime (the process-wide clock of the game). Scaled time stops at time
/// scale 0; unscaled time always runs. Seconds throughout.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step, in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    private float timeScale = 1f;

    /// <summary>Raised when the time scale changes (old value is never equal to the new).</summary>
    public event Action<float>? TimeScaleChanged;

    /// <summary>Multiplier of scaled time; 0 freezes physics, delayed calls and timed waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            }
            if (value == timeScale)
            {
                return;
            }
            timeScale = value;
            TimeScaleChanged?.Invoke(value);
        }
    }

    /// <summary>Scaled seconds since start. Inside a physics step: the time of that step.</summary>
    public double Now { get; internal set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledNow { get; internal set; }

    /// <summary>Scaled duration of the current frame (the fixed step inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Most physics steps taken in one frame; time beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps taken so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>How far the display is between the last physics step and the next (0–1), for interpolation.</summary>
    public float PhysicsBlend { get; internal set; }

    /// <summary>Scaled time of the last physics step.</summary>
    public double FixedNow { get; internal set; }

    internal double Accumulator;
}
