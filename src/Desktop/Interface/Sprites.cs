/*
 * Draws small icons from raylib shapes, chosen by name. Draw looks the name up in a table of
 * painters and calls the one it finds, or draws a plain rounded panel. Painters keep no state:
 * each works out its geometry from the rectangle on every call, mostly as shares of the shorter
 * side, so icons scale with the window. Later shapes cover earlier ones, so the order of calls
 * inside a painter matters. Triangles are given in either winding, so the caller must have
 * backface culling off, as UiRenderer.Draw does.
 */
using System.Numerics;
using Raylib_cs;

namespace Vireo.Desktop.Interface;

/// <summary>
/// The named pictures a <c>UiImage.Sprite</c> can ask for, drawn with shapes (no image files),
/// fitted into the element's rectangle and painted in the element's colour (details in a
/// darker shade of it):
/// "spinner" (a ring turning once a second on unscaled time), "star", "star-empty", "lock",
/// "coin", "arrow-left", "arrow-right", "pause", "play", "hand", "camera", "wheel" (steering
/// wheel), "pedal-gas", "pedal-brake", "jeep", "restart", "home", "close", "check", "dial" (a
/// speedometer face, its scale from 130° left of up to 130° right of it) and "needle" (a pointer
/// from the rectangle's centre to its top edge, on a hub: turn its object to point it).
/// An unknown name draws a rounded panel of the colour.
/// </summary>
internal static class Sprites
{
    /// <summary>
    /// One signature for every painter, so that Draw needs no special cases. Only the spinner reads
    /// the time; the others ignore it.
    /// </summary>
    public delegate void Painter(Rectangle r, Color c, double time);

    /// <summary>
    /// Names are compared ordinally, so case counts: "Star" is not found and gets the fallback
    /// panel. Lambdas adapt the painters that take an extra argument, so two names can share one
    /// painter.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Painter> Table = new Dictionary<string, Painter>(StringComparer.Ordinal)
    {
        ["spinner"] = Spinner,
        ["star"] = (r, c, _) => Star(r, c, filled: true),
        ["star-empty"] = (r, c, _) => Star(r, c, filled: false),
        ["lock"] = Lock,
        ["coin"] = Coin,
        ["arrow-left"] = (r, c, _) => Arrow(r, c, -1),
        ["arrow-right"] = (r, c, _) => Arrow(r, c, 1),
        ["pause"] = Pause,
        ["play"] = Play,
        ["hand"] = Hand,
        ["camera"] = CameraIcon,
        ["wheel"] = Wheel,
        ["dial"] = Dial,
        ["needle"] = Needle,
        ["pedal-gas"] = (r, c, _) => Pedal(r, c, 0.42f, 0.95f),
        ["pedal-brake"] = (r, c, _) => Pedal(r, c, 0.7f, 0.7f),
        ["jeep"] = Jeep,
        ["restart"] = Restart,
        ["home"] = Home,
        ["close"] = Close,
        ["check"] = Check,
    };

    /// <summary>
    /// Lets UiRenderer report an unknown name before drawing. Draw does its own lookup and does not
    /// depend on this being called. The name must not be null, as a dictionary lookup throws on a
    /// null key.
    /// </summary>
    public static bool Knows(string name) => Table.ContainsKey(name);

    public static void Draw(string name, Rectangle r, Color c, double time)
    {
        if (Table.TryGetValue(name, out var paint))
        {
            paint(r, c, time);
        }
        else
        {
            Raylib.DrawRectangleRounded(r, 0.25f, 8, c);
        }
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// The shorter side, so that round and square icons keep their shape in an oblong rectangle: 80
    /// by 50 gives 50, centred by Centre.
    /// </summary>
    private static float Side(Rectangle r) => MathF.Min(r.Width, r.Height);

    /// <summary>
    /// Scales the colour channels and keeps the alpha, so details fade together with the icon. The
    /// factor must stay within 0 to 1, as a larger one could exceed a byte; 200 at 0.35 gives 70.
    /// </summary>
    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>A filled triangle in any winding (the interface draws with face culling off).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, color);

    private static void Spinner(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var outer = Side(r) / 2;
        var inner = outer * 0.72f;
        // A full ring at a quarter of the alpha serves as the track under the bright arc.
        Raylib.DrawRing(centre, inner, outer, 0, 360, 48, c with { A = (byte)(c.A / 4) });
        // The remainder is taken in double before the cast, so the angle stays exact after a long
        // run: 2.25 seconds gives 810, then 90 degrees. A constant time gives a still arc.
        var start = (float)(time * 360 % 360);
        Raylib.DrawRing(centre, inner, outer, start, start + 100, 24, c);
    }

    /// <summary>
    /// Ten corners around the centre, alternating between the outer and the inner radius, in the
    /// order in which Star joins them.
    /// </summary>
    private static Vector2[] StarPoints(Rectangle r)
    {
        var centre = Centre(r);
        var outer = Side(r) / 2;
        var inner = outer * 0.45f;
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up on a screen whose y grows downwards, and steps 36
            // degrees: corner 0 is the top point, corner 1 the notch at -54 degrees.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        return pts;
    }

    private static void Star(Rectangle r, Color c, bool filled)
    {
        var pts = StarPoints(r);
        var centre = Centre(r);
        if (filled)
        {
            for (var i = 0; i < 10; i++)
            {
                // A fan of triangles from the centre fills the star; the modulo joins corner 9
                // back to corner 0 and closes it.
                Tri(centre, pts[i], pts[(i + 1) % 10], c);
            }
            return;
        }
        for (var i = 0; i < 10; i++)
        {
            Tri(centre, pts[i], pts[(i + 1) % 10], c with { A = (byte)(c.A / 6) });
        }
        // The outline scales with the star but is at least 1.5 pixels thick, so it stays visible
        // on tiny icons.
        var thick = MathF.Max(1.5f, Side(r) * 0.07f);
        for (var i = 0; i < 10; i++)
        {
            Raylib.DrawLineEx(pts[i], pts[(i + 1) % 10], thick, c);
        }
    }

    private static void Lock(Rectangle r, Color c, double time)
    {
        var s = Side(r);
        var centre = Centre(r);
        var bodyW = s * 0.7f;
        var bodyH = s * 0.5f;
        var body = new Rectangle(centre.X - bodyW / 2, centre.Y - bodyH / 2 + s * 0.18f, bodyW, bodyH);
        // The shackle's centre lies on the top edge of the body, so the half ring from 180 to 360
        // degrees (the upper half with y down) stands on it.
        var shackle = new Vector2(centre.X, body.Y);
        Raylib.DrawRing(shackle, s * 0.18f, s * 0.27f, 180, 360, 24, Shade(c, 0.8f));
        // Short legs continue both ends of the half ring downwards, each as wide as the ring (0.27
        // - 0.18 = 0.09). They start a pixel higher to leave no seam, and the body drawn next
        // hides their lower ends.
        Raylib.DrawRectangleRec(new Rectangle(shackle.X - s * 0.27f, shackle.Y - 1, s * 0.09f, s * 0.08f), Shade(c, 0.8f));
        Raylib.DrawRectangleRec(new Rectangle(shackle.X + s * 0.18f, shackle.Y - 1, s * 0.09f, s * 0.08f), Shade(c, 0.8f));
        Raylib.DrawRectangleRounded(body, 0.25f, 6, c);
        var hole = new Vector2(centre.X, body.Y + bodyH * 0.42f);
        Raylib.DrawCircleV(hole, s * 0.07f, Shade(c, 0.35f));
        Raylib.DrawRectangleRec(new Rectangle(hole.X - s * 0.03f, hole.Y, s * 0.06f, s * 0.14f), Shade(c, 0.35f));
    }

    private static void Coin(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var rad = Side(r) / 2;
        Raylib.DrawCircleV(centre, rad, Shade(c, 0.75f));
        // The smaller bright disc leaves the outer 14% of the darker one showing as a rim.
        Raylib.DrawCircleV(centre, rad * 0.86f, c);
        Raylib.DrawRing(centre, rad * 0.58f, rad * 0.68f, 0, 360, 32, Shade(c, 0.75f));
        Raylib.DrawRectangleRec(new Rectangle(centre.X - rad * 0.1f, centre.Y - rad * 0.38f, rad * 0.2f, rad * 0.76f), Shade(c, 0.75f));
    }

    /// <summary>
    /// The direction is 1 for right and -1 for left and mirrors every x offset. Mirroring also
    /// reverses the triangle's winding, so one of the two arrows would vanish with culling on.
    /// </summary>
    private static void Arrow(Rectangle r, Color c, int direction)
    {
        var centre = Centre(r);
        var s = Side(r) / 2;
        var tip = centre + new Vector2(direction * s * 0.9f, 0);
        var back = centre + new Vector2(-direction * s * 0.05f, 0);
        Tri(tip, back + new Vector2(0, -s * 0.75f), back + new Vector2(0, s * 0.75f), c);
        var shaftStart = -direction * s * 0.85f;
        // A rectangle needs its left edge, which is the shaft's tail for a right arrow and the
        // back of the head for a left one. With s = 100 the shaft starts at -85 for right and at 5
        // for left.
        var x0 = MathF.Min(centre.X + shaftStart, back.X);
        Raylib.DrawRectangleRec(new Rectangle(x0, centre.Y - s * 0.25f, MathF.Abs(back.X - (centre.X + shaftStart)) + 1, s * 0.5f), c);
    }

    private static void Pause(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var s = Side(r);
        // The bars span -0.32 to -0.10 and 0.10 to 0.32 of the side, so they are symmetric about
        // the centre; change both together.
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.32f, centre.Y - s * 0.38f, s * 0.22f, s * 0.76f), 0.4f, 6, c);
        Raylib.DrawRectangleRounded(new Rectangle(centre.X + s * 0.1f, centre.Y - s * 0.38f, s * 0.22f, s * 0.76f), 0.4f, 6, c);
    }

    private static void Play(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var s = Side(r) / 2;
        Tri(centre + new Vector2(-s * 0.6f, -s * 0.8f), centre + new Vector2(-s * 0.6f, s * 0.8f), centre + new Vector2(s * 0.85f, 0), c);
    }

    /// <summary>
    /// Built from overlapping rounded rectangles of one colour, which merge into a single
    /// silhouette.
    /// </summary>
    private static void Hand(Rectangle r, Color c, double time)
    {
        var s = Side(r);
        var centre = Centre(r);
        var palm = new Rectangle(centre.X - s * 0.3f, centre.Y - s * 0.02f, s * 0.6f, s * 0.45f);
        Raylib.DrawRectangleRounded(palm, 0.45f, 8, c);
        // Pointing finger up, three folded fingers, thumb to the left.
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.3f, centre.Y - s * 0.48f, s * 0.16f, s * 0.56f), 1f, 8, c);
        for (var i = 0; i < 3; i++)
        {
            // A step of 0.15 with a width of 0.14 leaves a thin gap between the folded fingers;
            // the third ends at 0.32, just past the palm's right edge at 0.30.
            Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.12f + i * s * 0.15f, centre.Y - s * 0.12f, s * 0.14f, s * 0.24f), 1f, 8, c);
        }
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.46f, centre.Y + s * 0.02f, s * 0.22f, s * 0.14f), 1f, 8, c);
        // Drawn last so that the palm's edge shows over the fingers and thumb, which have the same
        // colour.
        Raylib.DrawRectangleRoundedLinesEx(palm, 0.45f, 8, MathF.Max(1, s * 0.02f), Shade(c, 0.7f));
    }

    private static void CameraIcon(Rectangle r, Color c, double time)
    {
        var s = Side(r);
        var centre = Centre(r);
        var body = new Rectangle(centre.X - s * 0.45f, centre.Y - s * 0.25f, s * 0.9f, s * 0.6f);
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.18f, centre.Y - s * 0.36f, s * 0.36f, s * 0.2f), 0.4f, 6, c);
        Raylib.DrawRectangleRounded(body, 0.25f, 8, c);
        // The body spans -0.25 to 0.35 of the side vertically, so 0.05 is its middle.
        var lens = new Vector2(centre.X, centre.Y + s * 0.05f);
        Raylib.DrawCircleV(lens, s * 0.2f, Shade(c, 0.35f));
        Raylib.DrawCircleV(lens, s * 0.12f, Shade(c, 0.7f));
    }

    private static void Wheel(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var rad = Side(r) / 2;
        Raylib.DrawRing(centre, rad * 0.78f, rad, 0, 360, 48, c);
        Raylib.DrawCircleV(centre, rad * 0.2f, c);
        // The spokes end at 0.8 of the radius, just inside the ring that begins at 0.78, so no gap
        // shows between them.
        Raylib.DrawLineEx(centre - new Vector2(rad * 0.8f, 0), centre + new Vector2(rad * 0.8f, 0), rad * 0.16f, c);
        Raylib.DrawLineEx(centre, centre + new Vector2(0, rad * 0.8f), rad * 0.16f, c);
        Raylib.DrawCircleV(centre, rad * 0.1f, Shade(c, 0.5f));
    }

    /// <summary>The scale of "dial", degrees clockwise from up (the dashboard's needle sweeps it).</summary>
    public const float DialSweep = 130f;

    /// <summary>
    /// Draws only the face and its marks; the pointer is the separate "needle" sprite, turned by
    /// its object.
    /// </summary>
    private static void Dial(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var rad = Side(r) / 2;
        Raylib.DrawCircleV(centre, rad, c);
        // A lighter rim colour, capped at 255 because the cast would wrap: 200 + 70 = 270 would
        // become 14.
        var rim = new Color((byte)Math.Min(255, c.R + 70), (byte)Math.Min(255, c.G + 70), (byte)Math.Min(255, c.B + 70), c.A);
        Raylib.DrawRing(centre, rad * 0.93f, rad, 0, 360, 48, rim);
        const int ticks = 13;
        for (var i = 0; i <= ticks; i++)
        {
            // Thirteen steps give fourteen marks 20 degrees apart: i = 0 is -130, i = 13 is 130.
            var degrees = -DialSweep + 2 * DialSweep * i / ticks;
            var a = degrees * MathF.PI / 180f;
            // Clockwise from up on a screen whose y grows downwards.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var major = i % 2 == 0;
            // The last three marks, at 90, 110 and 130 degrees, are red whatever the sprite's
            // colour; only their alpha follows it.
            var tick = i >= ticks - 2 ? new Color(235, 70, 50, (int)c.A) : rim;
            Raylib.DrawLineEx(centre + dir * rad * (major ? 0.7f : 0.78f), centre + dir * rad * 0.88f, MathF.Max(1.5f, rad * (major ? 0.06f : 0.035f)), tick);
        }
    }

    /// <summary>
    /// The base sits at the rectangle's centre, the point UiRenderer turns elements about, so the
    /// pointer swings on its hub. The width comes from the rectangle's width instead of its shorter
    /// side, so a narrow, tall rectangle gives a slim needle. The hub is wider than the rectangle:
    /// a width of 8 gives a hub radius of 8.8.
    /// </summary>
    private static void Needle(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var half = MathF.Max(1.5f, r.Width / 2);
        var tip = new Vector2(centre.X, r.Y);
        Tri(new Vector2(centre.X - half, centre.Y), new Vector2(centre.X + half, centre.Y), tip, c);
        Raylib.DrawCircleV(centre, half * 2.2f, Shade(c, 0.55f));
        Raylib.DrawCircleV(centre, half * 1.2f, c);
    }

    /// <summary>
    /// The shares are fractions of the rectangle's own width and height, so a pedal stretches with
    /// it: the gas pedal is tall and narrow, the brake takes 0.7 both ways.
    /// </summary>
    private static void Pedal(Rectangle r, Color c, float widthShare, float heightShare)
    {
        var centre = Centre(r);
        var w = r.Width * widthShare;
        var h = r.Height * heightShare;
        var body = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
        Raylib.DrawRectangleRounded(body, 0.3f, 8, c);
        var ridge = Shade(c, 0.6f);
        var rows = 5;
        for (var i = 1; i <= rows; i++)
        {
            // Dividing by rows + 1 keeps the ridges off both ends: a height of 120 puts them at
            // 20, 40, 60, 80 and 100.
            var y = body.Y + h * i / (rows + 1f);
            Raylib.DrawRectangleRec(new Rectangle(body.X + w * 0.15f, y - h * 0.025f, w * 0.7f, MathF.Max(1.5f, h * 0.05f)), ridge);
        }
        Raylib.DrawRectangleRoundedLinesEx(body, 0.3f, 8, MathF.Max(1, w * 0.04f), ridge);
    }

    /// <summary>
    /// Places its parts by width and height separately, so the car stretches to fill the rectangle.
    /// </summary>
    private static void Jeep(Rectangle r, Color c, double time)
    {
        var w = r.Width;
        var h = r.Height;
        var bodyRect = new Rectangle(r.X + w * 0.05f, r.Y + h * 0.38f, w * 0.9f, h * 0.34f);
        Raylib.DrawRectangleRounded(new Rectangle(r.X + w * 0.28f, r.Y + h * 0.12f, w * 0.42f, h * 0.34f), 0.25f, 6, c);
        Raylib.DrawRectangleRec(new Rectangle(r.X + w * 0.33f, r.Y + h * 0.18f, w * 0.14f, h * 0.18f), Shade(c, 0.45f));
        Raylib.DrawRectangleRec(new Rectangle(r.X + w * 0.51f, r.Y + h * 0.18f, w * 0.14f, h * 0.18f), Shade(c, 0.45f));
        Raylib.DrawRectangleRounded(bodyRect, 0.3f, 6, c);
        // The wheels take the shorter side so that they stay round when the body is stretched.
        var wheelR = MathF.Min(w, h) * 0.17f;
        foreach (var x in new[] { 0.24f, 0.76f })
        {
            var centre = new Vector2(r.X + w * x, r.Y + h * 0.74f);
            Raylib.DrawCircleV(centre, wheelR, new Color(30, 30, 34, (int)c.A));
            Raylib.DrawCircleV(centre, wheelR * 0.45f, Shade(c, 0.8f));
        }
    }

    private static void Restart(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var rad = Side(r) / 2;
        // The ring runs from 40 to 330 degrees, leaving a 70 degree gap on the right for the
        // arrowhead.
        Raylib.DrawRing(centre, rad * 0.55f, rad * 0.8f, 40, 330, 36, c);
        var a = 40 * MathF.PI / 180;
        // Puts the arrowhead on the arc's 40 degree end, at 0.675 of the radius, midway between
        // the ring's edges at 0.55 and 0.8. The angle is in radians here but in degrees for
        // DrawRing, so change both together.
        var end = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.675f;
        Tri(end + new Vector2(-rad * 0.35f, -rad * 0.1f), end + new Vector2(rad * 0.3f, -rad * 0.25f), end + new Vector2(rad * 0.05f, rad * 0.35f), c);
    }

    private static void Home(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var s = Side(r) / 2;
        Tri(centre + new Vector2(0, -s * 0.85f), centre + new Vector2(-s * 0.85f, -s * 0.05f), centre + new Vector2(s * 0.85f, -s * 0.05f), c);
        // The walls start slightly above the roof's lower edge (-0.1 against -0.05), so no seam
        // shows between them.
        Raylib.DrawRectangleRec(new Rectangle(centre.X - s * 0.6f, centre.Y - s * 0.1f, s * 1.2f, s * 0.85f), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - s * 0.17f, centre.Y + s * 0.25f, s * 0.34f, s * 0.5f), Shade(c, 0.45f));
    }

    private static void Close(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        // Each stroke's ends lie 0.35 of the side from the centre on both axes, leaving room for
        // its thickness.
        var s = Side(r) / 2 * 0.7f;
        var thick = Side(r) * 0.14f;
        Raylib.DrawLineEx(centre + new Vector2(-s, -s), centre + new Vector2(s, s), thick, c);
        Raylib.DrawLineEx(centre + new Vector2(-s, s), centre + new Vector2(s, -s), thick, c);
    }

    private static void Check(Rectangle r, Color c, double time)
    {
        var centre = Centre(r);
        var s = Side(r) / 2;
        var thick = Side(r) * 0.14f;
        var knee = centre + new Vector2(-s * 0.2f, s * 0.5f);
        Raylib.DrawLineEx(centre + new Vector2(-s * 0.7f, 0), knee, thick, c);
        Raylib.DrawLineEx(knee, centre + new Vector2(s * 0.75f, -s * 0.6f), thick, c);
        // Fills the notch left at the bend where two square-ended lines meet.
        Raylib.DrawCircleV(knee, thick / 2, c);
    }
}
