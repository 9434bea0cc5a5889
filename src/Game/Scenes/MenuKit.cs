using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Game.Scenes;

/// <summary>
/// Building blocks of the interface, for the menu scenes and the level's panels alike: the look
/// (colours, sizes) in one place, and short ways to lay out panels, cards, labels, images and buttons
/// on the 1280×720 canvas (anchor, then offset from it, then size; y down) and to place shapes in
/// the backdrop.
/// </summary>
internal static class MenuKit
{
    // Palette
    public static readonly Rgba Gold = new(255, 200, 60);
    public static readonly Rgba Ink = new(236, 240, 246);
    public static readonly Rgba Muted = new(170, 182, 200);
    public static readonly Rgba CardFill = new(16, 24, 40, 225);
    public static readonly Rgba CardEdge = new(255, 200, 60, 160);
    public static readonly Rgba Dim = new(6, 10, 18, 190);
    public static readonly Rgba Go = new(48, 168, 92);
    public static readonly Rgba Blue = new(44, 116, 206);
    public static readonly Rgba Slate = new(62, 74, 96);
    public static readonly Rgba Danger = new(196, 64, 60);
    public static readonly Rgba LockShade = new(26, 32, 46);

    // The level's panels
    public static readonly Rgba PanelColor = new(24, 30, 40, 235);
    public static readonly Rgba Accent = new(255, 196, 0);
    public static readonly Rgba ButtonColor = new(54, 122, 206);
    public static readonly Rgba ButtonDark = new(70, 78, 92);
    public static readonly Rgba Good = new(60, 170, 90);
    public static readonly Rgba Bad = new(200, 60, 50);

    /// <summary>A group without a look of its own; its children lie on the canvas (or the parent element).</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Child(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>A grouping object that lays its children out over the whole canvas and catches no presses.</summary>
    public static SceneObject Layer(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Child(name);
        o.Add(new UiImage { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        o.SetActive(active);
        return o;
    }

    /// <summary>A rounded panel (the level's panel colour unless told).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Rgba? color = null, bool active = true)
    {
        var o = parent.Child(name);
        o.Add(new UiImage { Anchor = anchor, Offset = offset, Size = size, Color = color ?? PanelColor, Roundness = 0.12f });
        o.SetActive(active);
        return o;
    }

    /// <summary>A full-screen shade that catches the pointer, so nothing beneath can be pressed.</summary>
    public static UiImage Shade(SceneObject parent, string name, Rgba color) =>
        parent.Child(name).Add(new UiImage { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero, Color = color });

    /// <summary>A rounded card with a thin gold edge.</summary>
    public static SceneObject Card(SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Rgba? fill = null)
    {
        var o = parent.Child(name);
        o.Add(new UiImage { Anchor = anchor, Offset = offset, Size = size, Color = fill ?? CardFill, Roundness = 0.12f, Outline = CardEdge });
        return o;
    }

    public static UiText Text(SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size,
        float fontSize, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center) =>
        parent.Child(name).Add(new UiText
        {
            Text = text,
            Anchor = anchor,
            Offset = offset,
            Size = size,
            FontSize = fontSize,
            Color = color ?? Ink,
            Bold = bold,
            Align = align,
        });

    /// <summary>A rounded button; <paramref name="onPress"/>, when given, is bound under <paramref name="operation"/> (else the name).</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Anchor anchor, Vector2 offset, Vector2 size,
        Rgba color, float fontSize = 30f, Action? onPress = null, string? sprite = null, string? operation = null)
    {
        var b = new UiButton
        {
            Label = label,
            Anchor = anchor,
            Offset = offset,
            Size = size,
            Color = color,
            FontSize = fontSize,
            Roundness = 0.3f,
            Sprite = sprite,
        };
        if (onPress != null)
        {
            b.Bind(operation ?? name, onPress);
        }
        return parent.Child(name).Add(b);
    }

    /// <summary>An image (a sprite, or a plain colour with none); it catches presses only when <paramref name="blocks"/>.</summary>
    public static UiImage Image(SceneObject parent, string name, string? sprite, Anchor anchor, Vector2 offset, Vector2 size, Rgba color,
        bool active = true, bool blocks = false)
    {
        var img = new UiImage { Sprite = sprite, Anchor = anchor, Offset = offset, Size = size, Color = color, BlocksPointer = blocks };
        var o = parent.Child(name);
        o.Add(img);
        o.SetActive(active);
        return img;
    }

    public static UiImage Sprite(SceneObject parent, string name, string sprite, Anchor anchor, Vector2 offset, Vector2 size, Rgba? color = null) =>
        Image(parent, name, sprite, anchor, offset, size, color ?? Rgba.White);

    /// <summary>
    /// A lock marker laid exactly over <paramref name="cover"/>: a dark plate with a lock (and the
    /// level's number, small) that catches the pointer, so the button under it cannot be pressed.
    /// </summary>
    public static SceneObject LockOver(SceneObject parent, string name, UiButton cover)
    {
        var o = parent.Child(name);
        o.Add(new UiImage { Anchor = cover.Anchor, Offset = cover.Offset, Size = cover.Size, Color = LockShade, Roundness = cover.Roundness, Outline = new Rgba(90, 100, 120), BlocksPointer = true });
        Sprite(o, "Lock", "lock", Anchor.Center, new Vector2(0, -8), new Vector2(40, 40), Muted);
        Text(o, "Number", cover.Label, Anchor.Bottom, new Vector2(0, -4), new Vector2(cover.Size.X, 22), 18f, Muted);
        return o;
    }

    /// <summary>Length of the menu music clip, in seconds.</summary>
    public const float MusicSeconds = 96f;

    /// <summary>
    /// The root "Sound" with the menu music (clip "music", looping, playing from the load on).
    /// The source is attached before the object joins the scene, so the audio model counts it
    /// from the first frame.
    /// </summary>
    public static SceneObject MusicRoot(Scene scene)
    {
        var sound = new SceneObject("Sound");
        sound.Add(new AudioSource { Clip = new AudioClip("music", MusicSeconds), Loop = true, PlayOnAwake = true });
        return scene.AddRoot(sound);
    }

    // ---- the 3D backdrop ----

    public static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 position, Vector3 size, Rgba color,
        string material = "plain", float yaw = 0f, bool emissive = false)
    {
        var o = parent.Child(name);
        o.LocalPosition = position;
        o.LocalRotation = MathUtil.FromYaw(yaw);
        o.Add(new ShapeVisual { Shape = kind, Size = size, Color = color, Material = material, Emissive = emissive });
        return o;
    }

    /// <summary>A camera at <paramref name="from"/> looking at <paramref name="at"/>.</summary>
    public static SceneObject Camera(Scene scene, string name, Vector3 from, Vector3 at, Rgba sky, float fieldOfView = 50f)
    {
        var o = scene.CreateRoot(name);
        o.SetPose(from, MathUtil.LookRotation(at - from));
        o.Add(new CameraView { FieldOfView = fieldOfView, Sky = sky });
        return o;
    }
}
