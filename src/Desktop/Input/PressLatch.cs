namespace Vireo.Desktop.Input;

/// <summary>
/// What one key or button shows the game each frame, from what the device says of the time since
/// the last frame: whether it is down now, whether it was pressed, whether it was let go. The game
/// reads keys once a frame, so a tap whose press and release both fall between two frames would be
/// no press at all; the latch shows it down for one frame and up the next. A release and a new press
/// between two frames (a quick double click) show as up for one frame, then down again. Held keys
/// and slow presses pass through unchanged.
/// </summary>
internal struct PressLatch
{
    private bool tapShown;
    private bool tapOwed;

    /// <summary>What the game was shown last frame.</summary>
    public bool Shown { get; private set; }

    /// <summary>
    /// The state to show this frame. <paramref name="down"/>: the device's state now;
    /// <paramref name="pressed"/>: a press since the last frame (perhaps let go again already);
    /// <paramref name="released"/>: a release since the last frame.
    /// </summary>
    public bool Next(bool down, bool pressed, bool released)
    {
        if (Shown)
        {
            // Let go now, or a tap shown last frame ends, or it went up (and perhaps down again) in between.
            if (!down || tapShown || released || pressed)
            {
                Shown = false;
                tapShown = false;
                // A press after that release that is over again too: shown next frame.
                tapOwed = pressed && !down;
            }
        }
        else if (down)
        {
            Shown = true;
            tapOwed = false;
        }
        else if (pressed || tapOwed)
        {
            Shown = true;
            tapShown = true;
            tapOwed = false;
        }
        return Shown;
    }

    /// <summary>Forgets every press (the window lost the focus): the next frame shows it up.</summary>
    public void Reset()
    {
        Shown = false;
        tapShown = false;
        tapOwed = false;
    }
}
