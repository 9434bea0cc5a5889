using Vireo.Engine.Time;

namespace Vireo.Engine.Core;

/// <summary>
/// The one frame loop of the game, for the window, a script played in the window and the headless
/// runner alike. A frame:
/// 0. the clock gives the frame's length;
/// 1. input: every <see cref="Input"/> handler in turn (a script's commands, then keys, pointer,
///    pad and the interface presses they make). What input does — a scene request, a stored key, a
///    new time scale — lands before the runtime's frame, so it takes part in that frame's order
///    (the time scale counts for its physics, the request is served at its end) and is stamped
///    with the time the last frame ended;
/// 2. the runtime's frame (<see cref="Runtime.Frame"/>: starts, physics, frame steps, delayed
///    calls, late steps, the scene request);
/// 3. every <see cref="AfterFrame"/> handler (sound, drawing, screenshots).
/// An input handler may <see cref="Stop"/> the loop; that frame then does not run.
/// </summary>
public sealed class FrameLoop
{
    public FrameLoop(Runtime runtime, IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(clock);
        Runtime = runtime;
        Clock = clock;
    }

    public Runtime Runtime { get; }

    /// <summary>The clock of the next frames (a window switches between a script's fixed clock and the real one).</summary>
    public IFrameClock Clock { get; set; }

    /// <summary>The input phase, first in every frame.</summary>
    public event Action? Input;

    /// <summary>After the runtime's frame: sound, drawing.</summary>
    public event Action? AfterFrame;

    /// <summary>True once an input handler stopped the loop.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Ends the loop: the frame being begun does not run, nor any after it.</summary>
    public void Stop() => Stopped = true;

    /// <summary>Runs one frame; false when the loop has been stopped (nothing ran).</summary>
    public bool RunFrame()
    {
        if (Stopped)
        {
            return false;
        }
        var dt = Clock.NextDelta();
        Input?.Invoke();
        if (Stopped)
        {
            return false;
        }
        Runtime.Frame(dt);
        AfterFrame?.Invoke();
        return true;
    }
}
