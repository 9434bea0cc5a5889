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

    /// <summary>Frames a lot of half size <paramref name="half"/> (x, z) with room for the panels.</summary>
    public void Frame(Vector2 half)
    {
        Centre = Vector2.Zero;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        // The view is about 720 canvas units high, of which the panels leave some 560 for the lot.
        Height = Math.Clamp(MathF.Max(half.Y * 1.3f / tan, half.X * 1.3f / (tan * 1.2f)), MinHeight, MaxHeight);
    }

    public void Zoom(float steps) => Height = Math.Clamp(Height * MathF.Pow(0.88f, steps), MinHeight, MaxHeight);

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
