using System.Numerics;
using Raylib_cs;
using Vireo.Desktop.Interface;
using Vireo.Desktop.Platform;
using Vireo.Engine.Core;
using Vireo.Engine.Input;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Input;

/// <summary>
/// Moves what the player does in the window into the runtime, once per frame before the
/// runtime's frame: keys by name, the mouse as the interface pointer (press, drag, release in
/// canvas units, so hit testing decides which element gets it) and as one touch while the
/// left button is held, the axes "Mouse X", "Mouse Y" (canvas units moved this frame, +Y up)
/// and "Mouse ScrollWheel" (wheel steps), the first gamepad found (sticks with +Y up and a
/// 0.15 dead zone, triggers 0–1, buttons "A", "B", "X", "Y", "LB", "RB", "Back", "Start",
/// "LS", "RS", "DpadUp/Down/Left/Right"; plugged in or out at any time). Start counts as the
/// Escape key, which pauses a level (the level's own key handling) and in the menus clicks the
/// back button (<see cref="EscapeButtons"/>).
/// A key or click pressed and let go between two frames counts as a press for one frame
/// (<see cref="PressLatch"/>): keys from the library's queue of presses, clicks from the X server's
/// raw events (<see cref="X11ButtonTaps"/>). A script played in the window is one more device
/// (<see cref="ScriptInput"/>): its keys and pointer take this same path.
/// </summary>
internal sealed class InputFeeder
{
    private const float DeadZone = 0.15f;

    private static readonly (GamepadButton Button, string Name)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, "A"),
        (GamepadButton.RightFaceRight, "B"),
        (GamepadButton.RightFaceLeft, "X"),
        (GamepadButton.RightFaceUp, "Y"),
        (GamepadButton.LeftTrigger1, "LB"),
        (GamepadButton.RightTrigger1, "RB"),
        (GamepadButton.MiddleLeft, "Back"),
        (GamepadButton.MiddleRight, "Start"),
        (GamepadButton.LeftThumb, "LS"),
        (GamepadButton.RightThumb, "RS"),
        (GamepadButton.LeftFaceUp, "DpadUp"),
        (GamepadButton.LeftFaceDown, "DpadDown"),
        (GamepadButton.LeftFaceLeft, "DpadLeft"),
        (GamepadButton.LeftFaceRight, "DpadRight"),
    };

    private readonly PressLatch[] keys = new PressLatch[KeyNames.Table.Count];
    private readonly HashSet<KeyboardKey> keyPresses = new();
    private readonly PointerFeed pointer = new();
    private PressLatch mouseButton;
    private bool scriptPointing;
    private UiButton? hovered;

    /// <summary>The keys and pointer of a window script (<see cref="WindowScript"/>), fed with the devices'.</summary>
    public ScriptInput? Script { get; init; }

    /// <summary>Where clicks too quick for the frame come from; null: clicks as the library reads them.</summary>
    public X11ButtonTaps? Taps { get; init; }

    /// <summary>The gamepad in use (-1: none).</summary>
    public int Gamepad { get; private set; } = -1;

    public void Feed(Runtime runtime, CanvasMapping map)
    {
        var input = runtime.Input;
        input.ViewSize = new Vector2(map.WindowWidth, map.WindowHeight);
        FeedGamepad(input);
        // Every key pressed since the last frame, let go or not (the library's queue ends with the frame).
        keyPresses.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            keyPresses.Add((KeyboardKey)key);
        }
        FeedKeys(input, Raylib.IsWindowFocused(), KeyboardDown, keyPresses);

        FeedPointer(runtime, map);
        Script?.FrameFed();

        if (input.GetKeyDown(EscapeKey))
        {
            EscapeButtons.Press(runtime.Ui);
        }
    }

    private const string EscapeKey = "Escape";

    private static readonly Func<KeyboardKey, bool> KeyboardDown = key => Raylib.IsKeyDown(key);

    /// <summary>
    /// The keys by name, as <paramref name="keyboardDown"/> reports them while the window has the
    /// focus, with the keys pressed since the last frame (<paramref name="pressedSince"/>, let go
    /// again or not). Losing it releases every held key (a key-up this frame), and until it comes back the
    /// keyboard counts as released: a key let go in another window never tells us so. A gamepad's Start is Escape (the
    /// level's pause key and the menus' back buttons hear both); the keys of a window script take the same way.
    /// </summary>
    internal void FeedKeys(InputState input, bool focused, Func<KeyboardKey, bool> keyboardDown, IReadOnlySet<KeyboardKey>? pressedSince = null)
    {
        var start = input.Gamepad.Button("Start");
        var table = KeyNames.Table;
        for (var i = 0; i < table.Count; i++)
        {
            var (key, name) = table[i];
            var down = (focused && keyboardDown(key)) || (start && name == EscapeKey);
            var pressed = focused && (pressedSince?.Contains(key) ?? false);
            var released = false;
            if (Script != null)
            {
                down |= Script.Held(name);
                pressed |= Script.PressedSinceLastFrame(name);
                released = Script.ReleasedSinceLastFrame(name);
            }
            if (!focused && !down)
            {
                keys[i].Reset();
            }
            input.SetKey(name, keys[i].Next(down, pressed, released));
        }
    }

    private void FeedPointer(Runtime runtime, CanvasMapping map)
    {
        var input = runtime.Input;
        var ui = runtime.Ui;
        input.SetAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove());
        pointer.BeginFrame(ui);

        // While a script points (a pointer command this frame, or its button held), the mouse waits.
        var scripted = Script is { } s && (s.PointerEvents.Count > 0 || s.PointerHeld);
        var switched = scripted != scriptPointing;
        scriptPointing = scripted;
        var libraryDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var libraryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var lostTap = Taps?.LostTap(libraryDown, libraryPressed, Raylib.IsCursorOnScreen()) ?? false;
        if (scripted)
        {
            var events = Script!.PointerEvents;
            for (var i = 0; i < events.Count; i++)
            {
                pointer.Apply(ui, events[i]);
            }
        }
        else
        {
            var p = map.ToCanvas(Raylib.GetMousePosition());
            var down = mouseButton.Next(libraryDown, libraryPressed || lostTap, released: false);
            if (p != pointer.Position)
            {
                pointer.Apply(ui, new PointerEvent(p, PointerAction.Move));
            }
            if (down != pointer.Down)
            {
                pointer.Apply(ui, new PointerEvent(p, down ? PointerAction.Down : PointerAction.Up));
            }
        }
        // A hand-over between the script and the mouse is no movement.
        pointer.EndInput(input, handOver: switched);

        var over = UiSystem.Handler(ui.HitTest(pointer.Position)) as UiButton;
        if (!ReferenceEquals(over, hovered))
        {
            if (hovered != null)
            {
                hovered.Hovered = false;
            }
            hovered = over;
        }
        if (hovered != null)
        {
            hovered.Hovered = true;
        }
    }

    private void FeedGamepad(InputState input)
    {
        var pad = input.Gamepad;
        if (Gamepad < 0 || !Raylib.IsGamepadAvailable(Gamepad))
        {
            Gamepad = -1;
            for (var i = 0; i < 4; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    Gamepad = i;
                    break;
                }
            }
        }
        if (Gamepad < 0)
        {
            if (pad.Connected)
            {
                pad.Connected = false;
                pad.LeftStick = pad.RightStick = Vector2.Zero;
                pad.LeftTrigger = pad.RightTrigger = 0;
                foreach (var (_, name) in PadButtons)
                {
                    pad.SetButton(name, false);
                }
            }
            return;
        }
        pad.Connected = true;
        pad.LeftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        pad.RightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        pad.LeftTrigger = Trigger(GamepadAxis.LeftTrigger);
        pad.RightTrigger = Trigger(GamepadAxis.RightTrigger);
        foreach (var (button, name) in PadButtons)
        {
            pad.SetButton(name, Raylib.IsGamepadButtonDown(Gamepad, button));
        }
    }

    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, x), -Raylib.GetGamepadAxisMovement(Gamepad, y));
        return ApplyDeadZone(v);
    }

    private float Trigger(GamepadAxis axis) => TriggerTravel(Raylib.GetGamepadAxisMovement(Gamepad, axis));

    /// <summary>A trigger's travel 0–1 from the axis raylib reports: −1 released, 1 full; a little play at rest reads 0.</summary>
    internal static float TriggerTravel(float axis)
    {
        var v = (axis + 1f) / 2f;
        return v < DeadZone / 2 ? 0f : Math.Clamp(v, 0f, 1f);
    }

    /// <summary>Radial dead zone, rescaled so that just outside it the stick reads near 0.</summary>
    internal static Vector2 ApplyDeadZone(Vector2 v)
    {
        var length = v.Length();
        if (length < DeadZone)
        {
            return Vector2.Zero;
        }
        var scaled = Math.Min(1f, (length - DeadZone) / (1 - DeadZone));
        return v / length * scaled;
    }
}
