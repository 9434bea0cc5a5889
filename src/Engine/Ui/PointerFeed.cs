using System.Numerics;
using Vireo.Engine.Input;

namespace Vireo.Engine.Ui;

public enum PointerAction
{
    Move,
    Down,
    Up,
}

/// <summary>One thing the pointer did, at a point in canvas units.</summary>
public readonly record struct PointerEvent(Vector2 At, PointerAction Action)
{
    /// <summary>The action a script's <c>pointer X Y down|up|move</c> names.</summary>
    public static PointerAction ActionNamed(string word) => word switch
    {
        "down" => PointerAction.Down,
        "up" => PointerAction.Up,
        _ => PointerAction.Move,
    };
}

/// <summary>
/// The pointer as a frame's input: the presses, drags and releases it makes in the interface, in
/// the order they came, and then what the frame reads of it — its position, the axes "Mouse X" and
/// "Mouse Y" (canvas units moved since the last frame, +Y up) and one touch while it is held. The
/// window's mouse, a script's pointer in the window and the headless runner's pointer all take this
/// way, so a drag meets the game the same way from each (a drag on the moving camera turns it).
/// </summary>
public sealed class PointerFeed
{
    private readonly Touch[] touch = new Touch[1];
    private Vector2 from;
    private Vector2? releaseDue;
    private bool downThisFrame;
    private bool began;
    private bool ended;
    private bool moved;
    private bool endDue;

    /// <summary>
    /// True (the window): a press let go again before the frame it came in shows as held for that
    /// frame, its release the next. False (the headless runner): the release reaches the interface at
    /// once; the touch still shows as begun for a frame and ended the next.
    /// </summary>
    public bool HoldsQuickPressesAFrame { get; init; } = true;

    /// <summary>Where the pointer is (canvas units), after the last thing it did.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool Down { get; private set; }

    /// <summary>True when the last frame's input showed a touch (the next one takes it away or moves it on).</summary>
    public bool Touching { get; private set; }

    /// <summary>First in a frame's input: the release of a press that came and went within the last frame.</summary>
    public void BeginFrame(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (releaseDue is { } due)
        {
            releaseDue = null;
            Release(ui, due);
        }
    }

    /// <summary>What the pointer did, handed to the interface now (a press while pressed, a release while up, a move to where it is are nothing).</summary>
    public void Apply(UiSystem ui, PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(ui);
        switch (e.Action)
        {
            case PointerAction.Down when !Down:
                Down = true;
                downThisFrame = true;
                began = true;
                ui.PointerDown(e.At);
                break;
            case PointerAction.Up when Down:
                if (downThisFrame && HoldsQuickPressesAFrame)
                {
                    // Pressed and let go within one frame: the press shows for this frame.
                    releaseDue = e.At;
                }
                else
                {
                    Release(ui, e.At);
                }
                break;
            case PointerAction.Move when e.At != Position:
                ui.PointerMove(e.At);
                moved = true;
                break;
        }
        Position = e.At;
    }

    /// <summary>
    /// Last in a frame's input: the pointer's position, its movement since the last frame as the
    /// mouse axes and the touch it makes. <paramref name="handOver"/>: the pointer has just changed
    /// hands (the mouse to a script or back), which is no movement.
    /// </summary>
    public void EndInput(InputState input, bool handOver)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.PointerPosition = Position;
        var delta = handOver ? Vector2.Zero : Position - from;
        input.SetAxis("Mouse X", delta.X);
        input.SetAxis("Mouse Y", -delta.Y);
        TouchPhase? phase = began ? TouchPhase.Began
            : ended || endDue ? TouchPhase.Ended
            : Down && moved ? TouchPhase.Moved
            : Down ? TouchPhase.Stationary
            : null;
        Touching = phase != null;
        if (phase is { } ph)
        {
            touch[0] = new Touch(0, Position, delta, ph);
            input.SetTouches(touch);
        }
        else
        {
            input.SetTouches(Array.Empty<Touch>());
        }
        // A touch that began and ended within the frame is seen to end the next.
        endDue = began && ended && !Down;
        from = Position;
        downThisFrame = began = ended = moved = false;
    }

    private void Release(UiSystem ui, Vector2 at)
    {
        Down = false;
        ended = true;
        ui.PointerUp(at);
    }
}
