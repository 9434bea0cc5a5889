using Vireo.Game.State;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The render scale in the window: the same scripted moment of Ground level 1 photographed at
/// 100 % and at 50 % shows the same picture, only softer — the sky where the sky is, the scene the
/// right way up and filling the window — while the interface over it is drawn at full size, pixel
/// for pixel the same.
/// </summary>
[Collection("window")]
public sealed class WindowGraphicsTests : WindowTest
{
    public WindowGraphicsTests(XServer x)
        : base(x, "vireo-graphics-")
    {
    }

    private Png Shot(int percent)
    {
        var shot = Path.Combine(Folder, $"scale{percent}.png");
        var script = Path.Combine(Folder, $"scale{percent}.txt");
        File.WriteAllText(script, $"""
            set-pref {Keys.GraphicsRenderScale} int {percent}
            set-pref {Keys.Modes} string {ModeTable.GroundButton}
            set-pref {ModeTable.Ground.ChosenLevelKey} int 1
            load GamePlay
            frames 30
            press OkBut
            frames 30
            screenshot "{shot}"
            quit

            """);
        using var game = new GameProcess(Screen.Display, "--uncapped", "--prefs", Path.Combine(Folder, $"scale{percent}.db"), "--script", script);
        Assert.True(game.WaitForExit(Limit) == 0, "the script failed in the window:\n" + game.Stderr);
        return Png.Load(shot);
    }

    [WindowFact]
    public void AtHalfScale_TheSceneIsTheSamePictureSofter_AndTheInterfaceIsDrawnAtFullSize()
    {
        var full = Shot(100);
        var half = Shot(50);
        Assert.Equal((full.Width, full.Height), (half.Width, half.Height));

        // The 3D view: close to the full-size picture everywhere (an upside-down, shifted or
        // unscaled picture would be far off), and the sky band at the top as sky-blue as before.
        static bool Sky((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 30;
        var skyFull = full.Count(200, 10, 600, 60, Sky);
        var skyHalf = half.Count(200, 10, 600, 60, Sky);
        Assert.True(skyFull > 30000 && Math.Abs(skyHalf - skyFull) < skyFull / 10, $"sky pixels at the top: {skyFull} at 100 %, {skyHalf} at 50 %");
        double diff = 0;
        for (var y = 0; y < full.Height; y += 2)
        {
            for (var x = 0; x < full.Width; x += 2)
            {
                var (a, b) = (full[x, y], half[x, y]);
                diff += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }
        var mean = diff / (full.Width / 2 * (full.Height / 2) * 3);
        Assert.True(mean < 10, $"the half-scale picture differs from the full one by {mean:0.0} levels a channel on average");

        // The countdown's panel and digits lie over the view: drawn at the window's own size, they
        // are as sharp at 50 % as at 100 % — the same bright text pixels.
        static bool Text((byte R, byte G, byte B) c) => c.R > 220 && c.G > 220 && c.B > 220;
        var textFull = full.Count(950, 30, 200, 40, Text);
        var textHalf = half.Count(950, 30, 200, 40, Text);
        Assert.True(textFull > 300 && Math.Abs(textHalf - textFull) <= textFull / 20, $"the countdown's digits: {textFull} bright pixels at 100 %, {textHalf} at 50 %");
    }
}
