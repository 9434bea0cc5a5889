/*
 * Each builder adds a named child to the parent, attaches one interface component to it and hands
 * back something to keep building on. Panel and Group return the scene object, so further elements
 * can be nested inside; Text, Button and Image return the component, so a caller can change it
 * later and reach its object through Owner. No state is kept between calls.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Game.Scenes;

/// <summary>Small builders for interface objects in the 1280×720 canvas (offsets from the parent's anchor, y down).</summary>
internal static class Ui
{
    /// <summary>
    /// The fourth value is alpha: 235 of 255 is about 92% opaque, so a little of what lies behind
    /// shows through.
    /// </summary>
    public static readonly Rgba PanelColor = new(24, 30, 40, 235);
    public static readonly Rgba Accent = new(255, 196, 0);
    public static readonly Rgba ButtonColor = new(54, 122, 206);
    public static readonly Rgba ButtonDark = new(70, 78, 92);
    public static readonly Rgba Good = new(60, 170, 90);
    public static readonly Rgba Bad = new(200, 60, 50);

    /// <summary>
    /// Size comes before offset here, the reverse of Text, Button and Image; both are Vector2, so
    /// swapped arguments still compile.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size, Vector2 offset = default,
        Anchor anchor = Anchor.Center, Rgba? color = null, bool active = true)
    {
        var o = parent.Child(name);
        o.Add(new UiImage { Anchor = anchor, Offset = offset, Size = size, Color = color ?? PanelColor, Roundness = 0.12f });
        o.SetActive(active);
        return o;
    }

    /// <summary>A plain grouping object that lays its children out over the whole canvas and catches no presses.</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Child(name);
        // Stretch with zero size fills the parent, and the clear image must not block the pointer,
        // or it would swallow presses meant for elements beneath it.
        o.Add(new UiImage { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        o.SetActive(active);
        return o;
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size,
        float fontSize = 28f, Anchor anchor = Anchor.Center, bool bold = false, Rgba? color = null)
    {
        var t = new UiText { Text = text, Offset = offset, Size = size, FontSize = fontSize, Anchor = anchor, Bold = bold, Color = color ?? Rgba.White };
        parent.Child(name).Add(t);
        return t;
    }

    public static UiButton Button(SceneObject parent, string name, string label, Vector2 offset, Vector2 size,
        Action onPress, Anchor anchor = Anchor.Center, Rgba? color = null, string? sprite = null, string? operation = null)
    {
        var b = new UiButton
        {
            Label = label,
            Offset = offset,
            Size = size,
            Anchor = anchor,
            Color = color ?? ButtonColor,
            Roundness = 0.3f,
            Sprite = sprite,
            FontSize = 26f,
        };
        // Without an operation the object's name doubles as the binding name, so renaming the
        // button also renames its operation.
        b.Bind(operation ?? name, onPress);
        parent.Child(name).Add(b);
        return b;
    }

    public static UiImage Image(SceneObject parent, string name, string? sprite, Vector2 offset, Vector2 size,
        Rgba color, Anchor anchor = Anchor.Center, bool active = true, bool blocks = false)
    {
        var img = new UiImage { Sprite = sprite, Offset = offset, Size = size, Color = color, Anchor = anchor, BlocksPointer = blocks };
        var o = parent.Child(name);
        o.Add(img);
        // This hides the owning object, not the image alone, so showing it later means activating
        // the returned image's Owner.
        o.SetActive(active);
        return img;
    }
}
