using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

// The sky behind the 3D view.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// The sky behind the view: deeper towards the top, pale at the horizon (where the fog
    /// meets it), with the sun's disc and glow where it is in view of a lit scene: the screen
    /// cleared to the horizon's colour, one gradient quad above the horizon and a few fans, no
    /// 3D work. Returns the horizon colour (the fog's).
    /// </summary>
    internal static Vector3 DrawSky(Camera3D cam, Vector3 forward, Vector3 sunDir, Rgba sky, bool sunlit, int width, int height)
    {
        var baseColour = ToVector(sky);
        var horizon = Vector3.Lerp(baseColour, Vector3.One, 0.28f);
        var zenith = baseColour * new Vector3(0.72f, 0.8f, 0.95f);
        // Where the horizon crosses the screen's middle for this pitch (roll is small in this game).
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = cam.FovY * MathF.PI / 360f;
        var y = height / 2f * (1f + MathF.Tan(pitch) / MathF.Tan(halfFov));
        var top = (int)Math.Clamp(y, 0, height);
        Raylib.ClearBackground(ToColor(horizon));
        if (top > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, top + 1, ToColor(zenith), ToColor(horizon));
        }
        if (sunlit && Vector3.Dot(forward, -sunDir) > 0.2f)
        {
            var sun = Raylib.GetWorldToScreenEx(cam.Position - sunDir * 500f, cam, width, height);
            var r = height * 0.05f;
            Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r * 5f, new Color(255, 248, 220, 90), new Color(255, 248, 220, 0));
            Raylib.DrawCircleV(sun, r, new Color(255, 252, 236, 255));
        }
        return horizon;
    }

    private static Color ToColor(Vector3 c) => new((byte)Math.Clamp(c.X * 255, 0, 255), (byte)Math.Clamp(c.Y * 255, 0, 255), (byte)Math.Clamp(c.Z * 255, 0, 255), (byte)255);
}
