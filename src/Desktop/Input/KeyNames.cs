/*
 * Builds one fixed list pairing each raylib key with the name the game reads it by. InputFeeder
 * walks it every frame, keeping one press latch per position and passing the name on, so a name
 * listed twice would overwrite its own state.
 */
using Raylib_cs;

namespace Vireo.Desktop.Input;

/// <summary>
/// Raylib's keyboard keys by the names the game and the headless runner use
/// (<see cref="Vireo.Engine.Input.KeyNames"/>, the same names in the same order).
/// </summary>
internal static class KeyNames
{
    public static readonly IReadOnlyList<(KeyboardKey Key, string Name)> Table = Build();

    private static List<(KeyboardKey, string)> Build()
    {
        // InputFeeder matches "Escape" exactly to let a gamepad's Start count as that key.
        var t = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Up, "Up"),
            (KeyboardKey.Down, "Down"),
            (KeyboardKey.Left, "Left"),
            (KeyboardKey.Right, "Right"),
            (KeyboardKey.Space, "Space"),
            (KeyboardKey.Enter, "Enter"),
            (KeyboardKey.Escape, "Escape"),
            (KeyboardKey.Tab, "Tab"),
            (KeyboardKey.Backspace, "Backspace"),
            (KeyboardKey.LeftShift, "LeftShift"),
            (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.LeftControl, "LeftControl"),
            (KeyboardKey.RightControl, "RightControl"),
            (KeyboardKey.LeftAlt, "LeftAlt"),
            (KeyboardKey.RightAlt, "RightAlt"),
        };
        // Relies on raylib numbering the letters consecutively: 'C' gives A + 2, its C key.
        for (var c = 'A'; c <= 'Z'; c++)
        {
            t.Add((KeyboardKey.A + (c - 'A'), c.ToString()));
        }
        for (var d = 0; d <= 9; d++)
        {
            t.Add((KeyboardKey.Zero + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // F1 is already the first key, hence f - 1: 12 gives F1 + 11, F12.
        for (var f = 1; f <= 12; f++)
        {
            t.Add((KeyboardKey.F1 + (f - 1), "F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // Named for the shifted sign, but the key reports with or without Shift.
        t.Add((KeyboardKey.Equal, "Plus"));
        t.Add((KeyboardKey.Minus, "Minus"));
        t.Add((KeyboardKey.KpAdd, "KeypadPlus"));
        t.Add((KeyboardKey.KpSubtract, "KeypadMinus"));
        return t;
    }
}
