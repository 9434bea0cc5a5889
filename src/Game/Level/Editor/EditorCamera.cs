using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// The editor's camera looking straight down on the lot (+z at the top of the view, so +x, the
/// left of a jeep facing +z, lies to the left), and the sums between a point of the canvas and a
/// point of the ground under it. The canvas (1280×720) lies centred in the view, scaled to fit.
/// </summary>
public sealed class EditorCamera
{
    public const float FieldOfView = 50f;
    public const float MinHeight = 8f;
    public const float MaxHeight = 160f;

    /// <summary>The point of the ground under the view's centre (x, z), metres.</summary>
    public Vector2 Centre { get; set; }

    /// <summary>Height above the ground, metres: the zoom.</summary>
    public float Height { get; set; } = 45f;

    /// <summary>
    /// The part of the canvas the editor's panels leave free (between the palette on the left, the
    /// selection, proof and checks panels on the right, the title bar above and the view buttons
    /// and status line below): where the lot is framed and where the red labels go.
    /// </summary>
    public static readonly Rect WorkArea = new(188, 66, 642, 508);

    /// <summary>Room kept round a framed lot, metres.</summary>
    public const float FrameMargin = 1f;

    /// <summary>
    /// Frames the points of a lot's <paramref name="outline"/> (x, height, z) in <see cref="WorkArea"/>:
    /// the middle of their extent under the area's centre, and high enough that every point, a
    /// raised deck's corners too (nearer the camera, so drawn larger), shows inside it.
    /// </summary>
    public void Frame(IEnumerable<Vector3> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var points = outline.ToList();
        if (points.Count == 0)
        {
            return;
        }
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        var middle = new Vector2(min.X + max.X, min.Z + max.Z) / 2f;
        var canvas = new Vector2(UiElement.CanvasWidth, UiElement.CanvasHeight);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        // Metres a canvas unit must hold for the extent to fit the area either way; the view's height spans 2·h·tan.
        var perUnit = MathF.Max((max.X - min.X + 2f * FrameMargin) / WorkArea.Width, (max.Z - min.Z + 2f * FrameMargin) / WorkArea.Height);
        var inner = new Rect(WorkArea.X + 2f, WorkArea.Y + 2f, WorkArea.Width - 4f, WorkArea.Height - 4f);
        for (var tries = 0; ; tries++)
        {
            Height = Math.Clamp(perUnit * canvas.Y / (2f * tan) + MathF.Max(0f, max.Y), MinHeight, MaxHeight);
            // The ground under the area's centre is the extent's middle: shift the camera by what lies there now.
            Centre = Vector2.Zero;
            Centre = middle - ToGround(WorkArea.Center, canvas);
            if (tries >= 40 || Height >= MaxHeight || points.All(p => inner.Contains(ToCanvas(p, canvas))))
            {
                return;
            }
            perUnit *= 1.04f;
        }
    }

    /// <summary>Frames a flat lot of half size <paramref name="half"/> (x, z) centred on the origin.</summary>
    public void Frame(Vector2 half) => Frame(new[] { new Vector3(-half.X, 0, -half.Y), new Vector3(half.X, 0, half.Y) });

    public void Zoom(float steps) => Height = Math.Clamp(Height * MathF.Pow(0.88f, steps), MinHeight, MaxHeight);

    /// <summary>Zooms keeping the ground under canvas point <paramref name="canvas"/> where it is (the pointer for the wheel, the lot's area for the keys).</summary>
    public void ZoomAt(float steps, Vector2 canvas, Vector2 view)
    {
        var before = ToGround(canvas, view);
        Zoom(steps);
        Centre += before - ToGround(canvas, view);
    }

    /// <summary>Moves the view by a part of its own height (keys pan a fraction a frame), or by metres.</summary>
    public void Pan(Vector2 metres) => Centre += metres;

    public static Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public Vector3 Position => new(Centre.X, Height, Centre.Y);

    /// <summary>Metres of ground per canvas unit at height <paramref name="y"/>.</summary>
    public float MetresPerUnit(Vector2 view, float y = 0f)
    {
        var (scale, _) = Fit(view);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (Height - y) * tan * 2f / view.Y * scale;
    }

    /// <summary>The ground point (x, z) at height <paramref name="y"/> under canvas point <paramref name="canvas"/>.</summary>
    public Vector2 ToGround(Vector2 canvas, Vector2 view, float y = 0f)
    {
        var (scale, offset) = Fit(view);
        var screen = offset + canvas * scale;
        var ndcX = screen.X / view.X * 2f - 1f;
        var ndcY = 1f - screen.Y / view.Y * 2f;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var d = Height - y;
        return new Vector2(Centre.X - ndcX * d * tan * (view.X / view.Y), Centre.Y + ndcY * d * tan);
    }

    /// <summary>The canvas point a ground point shows at.</summary>
    public Vector2 ToCanvas(Vector3 world, Vector2 view)
    {
        var (scale, offset) = Fit(view);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var d = MathF.Max(0.1f, Height - world.Y);
        var ndcX = (Centre.X - world.X) / (d * tan * (view.X / view.Y));
        var ndcY = (world.Z - Centre.Y) / (d * tan);
        var screen = new Vector2((ndcX + 1f) / 2f * view.X, (1f - ndcY) / 2f * view.Y);
        return (screen - offset) / scale;
    }

    private static (float Scale, Vector2 Offset) Fit(Vector2 view)
    {
        var w = MathF.Max(1f, view.X);
        var h = MathF.Max(1f, view.Y);
        var s = MathF.Min(w / UiElement.CanvasWidth, h / UiElement.CanvasHeight);
        return (s, new Vector2((w - UiElement.CanvasWidth * s) / 2f, (h - UiElement.CanvasHeight * s) / 2f));
    }
}
