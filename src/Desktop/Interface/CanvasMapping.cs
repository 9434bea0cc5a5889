using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Interface;

/// <summary>
/// Maps the 1280×720 reference canvas to the window: scaled by min(width/1280, height/720) and
/// centred, so the interface keeps its shape; a window of another shape gets bars on two
/// sides, where the 3D view still shows (backgrounds covering the whole canvas are stretched
/// over the whole window, so menus have no bars).
/// </summary>
internal readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static CanvasMapping For(int width, int height)
    {
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        var s = MathF.Min(w / UiElement.CanvasWidth, h / UiElement.CanvasHeight);
        return new CanvasMapping(s, (w - UiElement.CanvasWidth * s) / 2, (h - UiElement.CanvasHeight * s) / 2, w, h);
    }

    public Vector2 ToScreen(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);

    public Raylib_cs.Rectangle ToScreen(Rect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>Whether a canvas rectangle covers the whole canvas (drawn over the whole window then).</summary>
    public static bool CoversCanvas(Rect r) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.Right >= UiElement.CanvasWidth - 0.5f && r.Bottom >= UiElement.CanvasHeight - 0.5f;
}
