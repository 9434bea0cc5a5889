using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Interface;

/// <summary>
/// Draws the runtime's interface model over the 3D view, in draw order (scene order, a later
/// sibling on top), mapped from the reference canvas by <see cref="CanvasMapping"/>.
/// Buttons show hover (lighter), pressed (darker, pushed in) and disabled (greyed) looks.
/// An element whose object is turned about its z axis (into the screen) is drawn turned about
/// the centre of its rectangle; a negative turn is clockwise as the player sees it. A picture
/// that animates itself ("spinner") stops doing so once its object has been seen turned, so a
/// spinner turned by a behaviour does not spin twice.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Fonts fonts;
    private readonly HashSet<string> unknownSprites = new(StringComparer.Ordinal);
    private readonly List<string> lines = new();
    private readonly string[] oneLine = new string[1];
    private readonly Dictionary<(string Text, float Width, float Size, bool Bold), string[]> laidOut = new();
    /// <summary>The frame's shown elements, in draw order (kept from frame to frame).</summary>
    private readonly List<UiElement> shown = new();
    private readonly HashSet<UiElement> turned = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<UiElement> gone = e => e.Owner.IsDestroyed || e.Owner.Scene is null or { Phase: ScenePhase.Ended };
    private Scene? lastScene;

    public UiRenderer(Fonts fonts) => this.fonts = fonts;

    /// <summary>Called once per unknown sprite name (the log says so once).</summary>
    public Action<string>? UnknownSprite { get; set; }

    public void Draw(Runtime runtime, CanvasMapping map)
    {
        var time = runtime.Time.UnscaledNow;
        if (!ReferenceEquals(lastScene, runtime.CurrentScene))
        {
            // The elements of a scene that ended are never drawn again: held here they would keep
            // the whole scene (its objects, its level) alive after it ended.
            lastScene = runtime.CurrentScene;
            turned.RemoveWhere(gone);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        runtime.Ui.CollectShown(shown);
        foreach (var e in shown)
        {
            var degrees = ScreenDegrees(e.Owner.Rotation);
            var elementTime = time;
            if (degrees != 0f)
            {
                turned.Add(e);
                var pivot = map.ToScreen(e.CanvasRect.Center);
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                Rlgl.Rotatef(degrees, 0, 0, 1);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
            }
            if (turned.Contains(e))
            {
                elementTime = 0;
            }
            DrawElement(e, map, elementTime);
            if (degrees != 0f)
            {
                Rlgl.PopMatrix();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Not kept past the frame: the elements would hold their scene.
        shown.Clear();
        if (turned.Count > 256)
        {
            turned.RemoveWhere(gone);
        }
    }

    /// <summary>
    /// The on-screen turn of an element, degrees clockwise (raylib's screen has y down): minus
    /// the turn of the object about its z axis; 0 below a hundredth of a degree.
    /// </summary>
    internal static float ScreenDegrees(Quaternion rotation)
    {
        // Follows where the object's x axis ends up on the screen plane: a turn of 90 degrees
        // about z gives (0, 1) and so -90, while -30 gives 30, clockwise.
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        // When the x axis points almost straight into the screen, its projection is shorter than
        // 0.001 and its angle means nothing, so the element is drawn unturned.
        if (x.X * x.X + x.Y * x.Y < 1e-6f)
        {
            return 0f;
        }
        var degrees = -MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
        // Returns an exact 0 for rounding noise, because Draw compares with 0 and would otherwise
        // mark the element as turned for good.
        return MathF.Abs(degrees) < 0.01f ? 0f : degrees;
    }

    private void DrawElement(UiElement e, CanvasMapping map, double time)
    {
        switch (e)
        {
            case UiButton b:
                DrawButton(b, map, time);
                break;
            case UiSlider s:
                DrawSlider(s, map);
                break;
            case UiScrollbar sb:
                DrawScrollbar(sb, map);
                break;
            case UiFilledImage f:
                DrawFilled(f, map, time);
                break;
            case UiImage i:
                DrawImage(i, map.ToScreen(i.CanvasRect), i.Color, map, time, CanvasMapping.CoversCanvas(i.CanvasRect));
                break;
            case UiText t:
                DrawLabel(t, map);
                break;
        }
    }

    /// <summary>A plain message in the middle of the window (no camera, fatal notices).</summary>
    public void DrawNotice(string text, CanvasMapping map, Color color)
    {
        // The rectangle's centre is (640, 360), the middle of the canvas.
        var r = map.ToScreen(new Rect(140, 320, 1000, 80));
        DrawText(text, r, 30 * map.Scale, true, TextAlign.Center, color);
    }

    /// <summary>A toast: a dark rounded strip near the bottom with a line of text, fading out at the end.</summary>
    /// <summary>
    /// Where a toast stands, canvas units: its middle, and the band it may fill (its height, and the
    /// width of the longest one). Above the main menu's bottom row (the Garage card and its arrows,
    /// the share button) and below a level's jeep, over the top edge of the dashboard at most.
    /// </summary>
    public static readonly Vector2 ToastCentre = new(640, 556);

    public const float ToastHeight = 52f;

    public const float ToastMostWidth = 560f;

    public void DrawToast(string text, float opacity, CanvasMapping map)
    {
        var size = 24 * map.Scale;
        var measure = fonts.Measure(text, size, false);
        var w = MathF.Min(measure.X + 48 * map.Scale, ToastMostWidth * map.Scale);
        var h = ToastHeight * map.Scale;
        var centre = map.ToScreen(ToastCentre);
        var r = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
        Raylib.DrawRectangleRounded(r, 0.5f, 12, new Color(20, 22, 28, (int)(225 * opacity)));
        DrawText(text, r, size, false, TextAlign.Center, new Color(255, 255, 255, (int)(255 * opacity)));
    }

    /// <summary>
    /// Shared by images and buttons; the colour and rectangle are passed in because a button
    /// changes them for its state. The outline does not depend on the fill's alpha, so a
    /// transparent image can still show a frame.
    /// </summary>
    private void DrawImage(UiImage i, Rectangle r, Rgba color, CanvasMapping map, double time, bool wholeWindow)
    {
        if (i.Sprite != null)
        {
            // Add returns true only the first time, which limits the report to once per name. The
            // name is remembered even with no handler set, so assign UnknownSprite before the
            // first Draw. A fully transparent image still reports its name.
            if (!Sprites.Knows(i.Sprite) && unknownSprites.Add(i.Sprite))
            {
                UnknownSprite?.Invoke(i.Sprite);
            }
            if (color.A > 0)
            {
                Sprites.Draw(i.Sprite, r, ToColor(color), time);
            }
        }
        else if (color.A > 0)
        {
            if (wholeWindow)
            {
                // Only a plain fill is stretched to the window, and its outline follows since it
                // uses the same rectangle; a sprite keeps the mapped one.
                r = new Rectangle(0, 0, map.WindowWidth, map.WindowHeight);
            }
            Fill(r, i.Roundness, ToColor(color));
        }
        if (i.Outline is { A: > 0 } outline)
        {
            Outline(r, i.Roundness, MathF.Max(1f, 3f * map.Scale), ToColor(outline));
        }
    }

    private void DrawButton(UiButton b, CanvasMapping map, double time)
    {
        var r = map.ToScreen(b.CanvasRect);
        var color = b.Color;
        var label = b.LabelColor;
        // The states are tested in order of priority: disabled hides held, and held hides hovered.
        if (!b.Interactable)
        {
            color = Grey(color);
            label = label with { A = (byte)(label.A * 0.55f) };
        }
        else if (b.Held)
        {
            color = Mix(color, Rgba.Black, 0.18f);
            // Insets by 4% of the shorter side: a 200 by 50 button loses 2 pixels on each edge and
            // stays centred.
            var inset = MathF.Min(r.Width, r.Height) * 0.04f;
            r = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        }
        else if (b.Hovered)
        {
            color = Mix(color, Rgba.White, 0.16f);
        }
        DrawImage(b, r, color, map, time, false);
        if (b.Label.Length > 0)
        {
            DrawText(b.Label, r, b.FontSize * map.Scale * (b.Held ? 0.96f : 1f), true, TextAlign.Center, ToColor(label));
        }
    }

    /// <summary>
    /// The filled part and the knob both follow Normalized, expected within 0 to 1: on a track 200
    /// wide, 0.25 fills 50 pixels and puts the knob there. At either end the knob reaches past the
    /// rectangle by its radius.
    /// </summary>
    private static void DrawSlider(UiSlider s, CanvasMapping map)
    {
        var r = map.ToScreen(s.CanvasRect);
        var trackH = MathF.Max(4, r.Height * 0.35f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        var tint = s.Interactable ? s.Color : Grey(s.Color);
        Fill(track, 1f, ToColor(tint));
        var fill = track with { Width = track.Width * s.Normalized };
        if (fill.Width > 0)
        {
            Fill(fill, 1f, ToColor(s.Interactable ? s.FillColor : Grey(s.FillColor)));
        }
        var knob = new Vector2(track.X + track.Width * s.Normalized, r.Y + r.Height / 2);
        var radius = MathF.Max(6, r.Height * 0.5f);
        Raylib.DrawCircleV(knob, radius, new Color(250, 250, 250, 255));
        Raylib.DrawRing(knob, radius - MathF.Max(1.5f, radius * 0.15f), radius, 0, 360, 32, new Color(60, 64, 72, 255));
    }

    private static void DrawScrollbar(UiScrollbar s, CanvasMapping map)
    {
        var r = map.ToScreen(s.CanvasRect);
        Fill(r, 1f, ToColor(s.Interactable ? s.Color : Grey(s.Color)));
        var handleColor = ToColor(s.Interactable ? s.HandleColor : Grey(s.HandleColor));
        if (s.Vertical)
        {
            // The handle takes a fifth of the bar's length but is never shorter than the bar is
            // wide.
            var h = MathF.Max(r.Width, r.Height * 0.2f);
            // Value 1 is the top, hence 1 - Value: a bar 200 high with a 40 high handle at 0.25
            // puts it 120 pixels down. The horizontal case runs from the left without the
            // inversion.
            var y = r.Y + (r.Height - h) * (1 - s.Value);
            Fill(new Rectangle(r.X, y, r.Width, h), 1f, handleColor);
        }
        else
        {
            var w = MathF.Max(r.Height, r.Width * 0.2f);
            var x = r.X + (r.Width - w) * s.Value;
            Fill(new Rectangle(x, r.Y, w, r.Height), 1f, handleColor);
        }
    }

    private void DrawFilled(UiFilledImage f, CanvasMapping map, double time)
    {
        var r = map.ToScreen(f.CanvasRect);
        if (f.Background.A > 0)
        {
            Fill(r, f.Roundness, ToColor(f.Background));
        }
        if (f.FillAmount <= 0 || f.Color.A == 0)
        {
            return;
        }
        // The fill grows from the left edge: 300 pixels at 0.5 shows the first 150.
        var visible = r with { Width = r.Width * f.FillAmount };
        if (f.Sprite != null)
        {
            // A sprite is drawn at full size and clipped, so it is uncovered and not squeezed. The
            // flush keeps shapes already waiting from being clipped too; the size is rounded up so
            // that a partly covered pixel still shows.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)visible.X, (int)visible.Y, (int)MathF.Ceiling(visible.Width), (int)MathF.Ceiling(visible.Height));
            Sprites.Draw(f.Sprite, r, ToColor(f.Color), time);
            Raylib.EndScissorMode();
        }
        else
        {
            Fill(visible, f.Roundness, ToColor(f.Color));
        }
        if (f.Outline is { A: > 0 } outline)
        {
            Outline(r, f.Roundness, MathF.Max(1f, 3f * map.Scale), ToColor(outline));
        }
    }

    /// <summary>Text in a rectangle: split at line breaks, wrapped at spaces to the width, centred vertically, aligned horizontally.</summary>
    public void DrawText(string text, Rectangle r, float size, bool bold, TextAlign align, Color color)
    {
        if (string.IsNullOrEmpty(text) || size < 1 || color.A == 0)
        {
            return;
        }
        var lines = Lines(text, r.Width, size, bold);
        var lineHeight = size * 1.15f;
        var top = r.Y + (r.Height - lineHeight * lines.Count) / 2 + (lineHeight - size) / 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = fonts.Measure(lines[i], size, bold).X;
            var x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            fonts.Draw(lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, bold, color);
        }
    }

    /// <summary>
    /// A label: one that fits on a line is drawn from its characters (a countdown or a speed
    /// set every frame becomes no string); the others as <see cref="DrawText"/> lays them out.
    /// </summary>
    private void DrawLabel(UiText t, CanvasMapping map)
    {
        var r = map.ToScreen(t.CanvasRect);
        var size = t.FontSize * map.Scale;
        var color = ToColor(t.Color);
        var chars = t.Chars;
        if (chars.IsEmpty || size < 1 || color.A == 0)
        {
            return;
        }
        if (chars.IndexOfAny('\r', '\n') >= 0 || (r.Width > 0 && chars.Contains(' ') && fonts.Measure(chars, size, t.Bold).X > r.Width))
        {
            DrawText(t.Text, r, size, t.Bold, t.Align, color);
            return;
        }
        // As DrawText places a single line.
        var lineHeight = size * 1.15f;
        var top = r.Y + (r.Height - lineHeight) / 2 + (lineHeight - size) / 2;
        var w = fonts.Measure(chars, size, t.Bold).X;
        var x = t.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - w,
            _ => r.X + (r.Width - w) / 2,
        };
        fonts.Draw(chars, new Vector2(MathF.Round(x), MathF.Round(top)), size, t.Bold, color);
    }

    /// <summary>
    /// The lines a text is drawn in: a one-line text that fits is itself (nothing allocated, the
    /// common case); the others are split and wrapped once and kept, so a panel's paragraph costs
    /// nothing a frame either.
    /// </summary>
    private IReadOnlyList<string> Lines(string text, float width, float size, bool bold)
    {
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0 && (width <= 0 || !text.Contains(' ', StringComparison.Ordinal) || fonts.Measure(text, size, bold).X <= width))
        {
            oneLine[0] = text;
            return oneLine;
        }
        var key = (text, width, size, bold);
        if (laidOut.TryGetValue(key, out var kept))
        {
            return kept;
        }
        if (laidOut.Count >= MaxLaidOut)
        {
            // Texts that change while they are shown (few wrap): start again rather than grow.
            laidOut.Clear();
        }
        lines.Clear();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            Wrap(paragraph, width, size, bold);
        }
        kept = lines.ToArray();
        laidOut[key] = kept;
        return kept;
    }

    /// <summary>Texts of several lines kept laid out at most.</summary>
    private const int MaxLaidOut = 256;

    /// <summary>
    /// Appends to the shared list and does not clear it, so DrawText can call it for each
    /// paragraph. Text that fits, has no spaces or has no width to fit is kept as one line.
    /// </summary>
    private void Wrap(string paragraph, float width, float size, bool bold)
    {
        if (width <= 0 || fonts.Measure(paragraph, size, bold).X <= width || !paragraph.Contains(' ', StringComparison.Ordinal))
        {
            lines.Add(paragraph);
            return;
        }
        var current = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            // Breaks only when the line already holds something, so a word wider than the
            // rectangle gets its own line and sticks out. If "aa bb" fits and "aa bb cc" does not,
            // the first is stored and "cc" starts the next line.
            if (current.Length > 0 && fonts.Measure(candidate, size, bold).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        // The loop stores a line only when the next word overflows it, so the last one is added
        // here.
        lines.Add(current);
    }

    /// <summary>
    /// Roundness is clamped to 0 to 1; zero or less takes the plain rectangle. Outline splits the
    /// cases the same way, so frame and fill match.
    /// </summary>
    private static void Fill(Rectangle r, float roundness, Color c)
    {
        if (roundness > 0)
        {
            Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0, 1), 10, c);
        }
        else
        {
            Raylib.DrawRectangleRec(r, c);
        }
    }

    private static void Outline(Rectangle r, float roundness, float thick, Color c)
    {
        if (roundness > 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(roundness, 0, 1), 10, thick, c);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(r, thick, c);
        }
    }

    /// <summary>
    /// Moves each channel from a towards b by the share t (0 to 1) and keeps a's alpha. The
    /// difference is an int and may be negative: 200 towards black by 0.18 gives 164.
    /// </summary>
    internal static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    /// <summary>
    /// Moves the colour three quarters of the way to its own brightness, leaving a hint of the hue,
    /// and cuts the alpha to 60%. Red (200, 0, 0, 255) has brightness 60 and becomes (95, 45, 45,
    /// 153).
    /// </summary>
    internal static Rgba Grey(Rgba c)
    {
        var l = (byte)(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        return Mix(c, new Rgba(l, l, l), 0.75f) with { A = (byte)(c.A * 0.6f) };
    }

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
