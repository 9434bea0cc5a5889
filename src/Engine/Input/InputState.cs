using System.Numerics;

namespace Vireo.Engine.Input;

/// <summary>One touch on a touch screen (position in canvas units, movement since last frame).</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>
/// What the player is pressing this frame: keys by their desktop names ("Up", "W", "Space",
/// "Escape", …), the pointer in canvas units (1280×720 reference), named axes, touches and a
/// gamepad. The platform feeds it; edges (pressed/released this frame) last one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> down = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressedThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> releasedThisFrame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();

    /// <summary>False on the desktop: the mouse stands in for touch.</summary>
    public bool IsMobilePlatform { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>The 3D view's size in pixels (the window's); the canvas lies centred in it, scaled to fit. Headless: the canvas's own 1280×720.</summary>
    public Vector2 ViewSize { get; set; } = new(1280, 720);
    public bool PointerHeld { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    public GamepadState Gamepad { get; } = new();

    public bool GetKey(string key) => down.Contains(key);

    public bool GetKeyDown(string key) => pressedThisFrame.Contains(key);

    public bool GetKeyUp(string key) => releasedThisFrame.Contains(key);

    /// <summary>"Mouse X", "Mouse Y", "Mouse ScrollWheel", and any axis the platform sets.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => axes[name] = value;

    public void SetKey(string key, bool isDown)
    {
        if (isDown)
        {
            if (down.Add(key))
            {
                pressedThisFrame.Add(key);
            }
        }
        else if (down.Remove(key))
        {
            releasedThisFrame.Add(key);
        }
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    public IEnumerable<string> KeysDown => down;

    /// <summary>Releases every key (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var k in down.ToArray())
        {
            SetKey(k, false);
        }
    }

    /// <summary>Called by the runtime after each frame: one-frame edges and per-frame axes end.</summary>
    internal void EndFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        axes["Mouse X"] = 0f;
        axes["Mouse Y"] = 0f;
        axes["Mouse ScrollWheel"] = 0f;
    }
}

/// <summary>The first gamepad: sticks in -1…1, triggers in 0…1, buttons by name ("A", "B", "X", "Y", "LB", "RB", "Start", "Back", "DpadUp", …).</summary>
public sealed class GamepadState
{
    private readonly HashSet<string> buttons = new(StringComparer.Ordinal);

    public bool Connected { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    public bool Button(string name) => buttons.Contains(name);

    public void SetButton(string name, bool isDown)
    {
        if (isDown)
        {
            buttons.Add(name);
        }
        else
        {
            buttons.Remove(name);
        }
    }
}
