using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Engine.Ui;

/// <summary>
/// An element of the interface, laid out in the 1280×720 reference canvas relative to its
/// parent element (or the canvas). The window scales the canvas to its size. Elements draw in
/// scene order, so a later sibling lies on top of an earlier one.
/// </summary>
public abstract class UiElement : Component
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    public Anchor Anchor { get; set; } = Anchor.Center;

    /// <summary>Offset of the element's anchor point from the parent's anchor point (y down).
    /// With <see cref="Anchor.Stretch"/>: the left/top margin.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Size in canvas units. With <see cref="Anchor.Stretch"/>: the right/bottom margin.</summary>
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Whether this element catches the pointer (so it blocks what lies beneath).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Colour tint (panels, images, text).</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The element's rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parent = ParentRect();
            if (Anchor == Anchor.Stretch)
            {
                return new Rect(parent.X + Offset.X, parent.Y + Offset.Y,
                    Math.Max(0, parent.Width - Offset.X - Size.X), Math.Max(0, parent.Height - Offset.Y - Size.Y));
            }
            var (ax, ay) = Anchor switch
            {
                Anchor.TopLeft => (0f, 0f),
                Anchor.Top => (0.5f, 0f),
                Anchor.TopRight => (1f, 0f),
                Anchor.Left => (0f, 0.5f),
                Anchor.Center => (0.5f, 0.5f),
                Anchor.Right => (1f, 0.5f),
                Anchor.BottomLeft => (0f, 1f),
                Anchor.Bottom => (0.5f, 1f),
                _ => (1f, 1f),
            };
            var px = parent.X + parent.Width * ax + Offset.X;
            var py = parent.Y + parent.Height * ay + Offset.Y;
            return new Rect(px - Size.X * ax, py - Size.Y * ay, Size.X, Size.Y);
        }
    }

    private Rect ParentRect()
    {
        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            var e = p.Get<UiElement>();
            if (e != null)
            {
                return e.CanvasRect;
            }
        }
        return new Rect(0, 0, CanvasWidth, CanvasHeight);
    }

    /// <summary>The pointer went down on this element (it was the topmost one).</summary>
    protected internal virtual void PointerDown(Vector2 position)
    {
    }

    /// <summary>The pointer that went down on this element was released; <paramref name="over"/>: still over it.</summary>
    protected internal virtual void PointerUp(Vector2 position, bool over)
    {
    }

    /// <summary>The pointer that went down on this element moved.</summary>
    protected internal virtual void PointerDrag(Vector2 position)
    {
    }

    /// <summary>Whether this element takes part in pointer handling (else the press goes to its parent).</summary>
    protected internal virtual bool HandlesPointer => false;

    /// <summary>Whether a press makes this element the selected interface object.</summary>
    protected internal virtual bool Selectable => false;
}

/// <summary>A panel or picture: a filled rectangle, optionally rounded, optionally a named image.</summary>
public class UiImage : UiElement
{
    /// <summary>A named picture the window knows how to draw ("star", "lock", "coin", "jeep", …), or null for a plain fill.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner roundness 0–1.</summary>
    public float Roundness { get; set; }

    public Rgba? Outline { get; set; }
}

/// <summary>An image whose visible part is the fill amount (0–1, kept in range), filled from the left.</summary>
public sealed class UiFilledImage : UiImage
{
    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Colour of the unfilled part (Clear draws nothing there).</summary>
    public Rgba Background { get; set; } = Rgba.Clear;
}

/// <summary>A text label.</summary>
public sealed class UiText : UiElement
{
    private string text = "";
    private char[] pending = [];
    private int pendingLength = -1;

    public UiText() => BlocksPointer = false;

    public string Text
    {
        get
        {
            if (pendingLength >= 0)
            {
                text = new string(pending, 0, pendingLength);
                pendingLength = -1;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            pendingLength = -1;
        }
    }

    /// <summary>
    /// The text's characters as they stand, without making them a string: the window draws a
    /// label set by <see cref="SetText"/> every frame from these, so it allocates nothing either.
    /// </summary>
    public ReadOnlySpan<char> Chars => pendingLength >= 0 ? pending.AsSpan(0, pendingLength) : text;

    /// <summary>
    /// Sets the text from characters formatted in place (a countdown, a speed): they are kept in a
    /// buffer of the label's own and become a string only when someone reads <see cref="Text"/>, so a
    /// label that changes every frame allocates nothing until it is drawn or reported.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (pendingLength < 0 && value.SequenceEqual(text))
        {
            return;
        }
        if (pending.Length < value.Length)
        {
            pending = new char[Math.Max(16, value.Length * 2)];
        }
        value.CopyTo(pending);
        pendingLength = value.Length;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }
}
