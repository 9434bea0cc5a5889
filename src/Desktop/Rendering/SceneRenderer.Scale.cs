using System.Numerics;
using Raylib_cs;

namespace Vireo.Desktop.Rendering;

// The render scale: the 3D view drawn at a share of the window's pixels into a picture of its own,
// then stretched over the window, filtered; the interface is drawn after it at the window's size.
// The pixel work of software GL follows the pixel count, so 75 % costs about 56 % of it, 50 % a quarter.
internal sealed partial class SceneRenderer
{
    private RenderTexture2D viewTarget;
    private bool hasViewTarget;
    private bool viewScaled;

    /// <summary>Share of the window's width and height the 3D view is drawn at (0.25–1; 1 draws straight into the window).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The size the 3D view is drawn at for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    internal static (int Width, int Height) ViewSize(float scale, int width, int height)
    {
        if (scale >= 0.999f)
        {
            return (width, height);
        }
        var s = Math.Clamp(scale, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }

    /// <summary>Starts drawing the 3D view: into the scaled picture (made or remade at its size) when the view is scaled.</summary>
    private void BeginView(int viewWidth, int viewHeight, int width, int height)
    {
        viewScaled = viewWidth != width || viewHeight != height;
        if (!viewScaled)
        {
            return;
        }
        if (!hasViewTarget || viewTarget.Texture.Width != viewWidth || viewTarget.Texture.Height != viewHeight)
        {
            DropViewTarget();
            viewTarget = Raylib.LoadRenderTexture(viewWidth, viewHeight);
            Raylib.SetTextureFilter(viewTarget.Texture, TextureFilter.Bilinear);
            // Clamped: a filtered edge would otherwise blend in the opposite edge of the picture.
            Raylib.SetTextureWrap(viewTarget.Texture, TextureWrap.Clamp);
            hasViewTarget = true;
        }
        Raylib.BeginTextureMode(viewTarget);
    }

    /// <summary>Ends the 3D view: a scaled picture is stretched over the whole window.</summary>
    private void EndView(int width, int height)
    {
        if (!viewScaled)
        {
            return;
        }
        Raylib.EndTextureMode();
        var texture = viewTarget.Texture;
        // A render texture lies upside down for raylib's 2D drawing: read it with a negative height.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }

    private void DropViewTarget()
    {
        if (hasViewTarget)
        {
            Raylib.UnloadRenderTexture(viewTarget);
            hasViewTarget = false;
        }
    }
}
