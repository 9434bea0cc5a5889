using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Input;

/// <summary>
/// The keys and the pointer of a script played in the window, as one more device: its <c>key</c>
/// and <c>pointer</c> commands land here between frames, and the window's input feed reads them
/// with the keyboard and the mouse, so a scripted key or drag reaches the game by the same path as
/// a real one (the pointer's movement as the "Mouse X"/"Mouse Y" axes and a touch, a tap within
/// one frame as a press for one frame).
/// </summary>
internal sealed class ScriptInput
{
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> released = new(StringComparer.Ordinal);
    private readonly List<PointerEvent> pointer = new();

    /// <summary>The pointer's position (canvas units) after the last command that moved it.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True between a <c>pointer X Y down</c> and its <c>up</c>.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer commands since the last frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => pointer;

    public void Key(string name, bool down)
    {
        if (down)
        {
            if (held.Add(name))
            {
                pressed.Add(name);
            }
        }
        else if (held.Remove(name))
        {
            released.Add(name);
        }
    }

    public void Pointer(Vector2 at, PointerAction action)
    {
        PointerPosition = at;
        PointerHeld = action switch
        {
            PointerAction.Down => true,
            PointerAction.Up => false,
            _ => PointerHeld,
        };
        pointer.Add(new PointerEvent(at, action));
    }

    public bool Held(string key) => held.Contains(key);

    public bool PressedSinceLastFrame(string key) => pressed.Contains(key);

    public bool ReleasedSinceLastFrame(string key) => released.Contains(key);

    /// <summary>After the feed read this frame's commands.</summary>
    public void FrameFed()
    {
        pressed.Clear();
        released.Clear();
        pointer.Clear();
    }
}
