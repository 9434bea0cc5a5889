using Vireo.Engine.Core;
using Vireo.Engine.Time;

namespace Vireo.Game.Level;

/// <summary>
/// The recorded drive played behind the completion panel. The recorder plays one recorded step per
/// physics step, and the completion stops game time; so while time stands still the drive is
/// stepped on interface time instead, at its recorded pace, and the player sees it.
/// </summary>
public sealed class ReplayStepper
{
    /// <summary>Most recorded steps one frame plays (a long frame does not race the replay).</summary>
    public const int MaxStepsPerFrame = 4;

    /// <summary>Unscaled seconds of replay not yet played.</summary>
    private float clock;

    /// <summary>A frame of the level: once it is <paramref name="completed"/> and game time stands still, the drive steps on this frame's interface time.</summary>
    public void StepBehindCompletion(Runtime runtime, bool completed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (completed && runtime.Time.TimeScale == 0f)
        {
            Step(runtime, runtime.Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Plays the recorded steps that <paramref name="unscaledDeltaTime"/> more of interface time brings due.</summary>
    public void Step(Runtime runtime, float unscaledDeltaTime)
    {
        if (LevelVehicle.Recorder(runtime) is not { IsPlaying: true } recorder)
        {
            return;
        }
        clock = MathF.Min(clock + unscaledDeltaTime, MaxStepsPerFrame * GameTime.FixedDeltaTime);
        while (clock >= GameTime.FixedDeltaTime && recorder.IsPlaying)
        {
            clock -= GameTime.FixedDeltaTime;
            recorder.StepPlayback();
        }
    }
}
