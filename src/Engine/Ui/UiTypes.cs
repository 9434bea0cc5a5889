using System.Numerics;

namespace Vireo.Engine.Ui;

/// <summary>A colour, 0–255 per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var h = hex.StartsWith('#') ? hex[1..] : hex;
        // Hex digits only: the number parser would take "+1" or " 1" for a byte.
        if ((h.Length != 6 && h.Length != 8) || !h.All(char.IsAsciiHexDigit))
        {
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        }
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Rgba(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }
}

/// <summary>A rectangle in canvas units (origin top left, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Where an element sits in its parent's rectangle; Stretch fills it (minus the margins in Offset/Size).</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}
