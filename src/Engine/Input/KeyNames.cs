namespace Vireo.Engine.Input;

/// <summary>
/// The keyboard keys by the names the game, the platform and the headless runner use: "Up",
/// "Down", "Left", "Right", "Space", "Enter", "Escape", "Tab", "Backspace", "LeftShift",
/// "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt", letters "A"…"Z", digits
/// "0"…"9", "F1"…"F12", "Plus" (the +/= key), "Minus", "KeypadPlus", "KeypadMinus". No other
/// name is a key.
/// </summary>
public static class KeyNames
{
    /// <summary>Every key name, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = Build();

    private static readonly HashSet<string> Set = new(All, StringComparer.Ordinal);

    public static bool IsKey(string name) => Set.Contains(name);

    private static List<string> Build()
    {
        var names = new List<string>
        {
            "Up", "Down", "Left", "Right", "Space", "Enter", "Escape", "Tab", "Backspace",
            "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
        };
        for (var c = 'A'; c <= 'Z'; c++)
        {
            names.Add(c.ToString());
        }
        for (var d = 0; d <= 9; d++)
        {
            names.Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        for (var f = 1; f <= 12; f++)
        {
            names.Add("F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // The zoom keys: + and − beside the digits (+ shares its key with =) and on the keypad.
        names.AddRange(new[] { "Plus", "Minus", "KeypadPlus", "KeypadMinus" });
        return names;
    }
}
