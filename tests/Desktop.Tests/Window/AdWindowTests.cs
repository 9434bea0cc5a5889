using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The advertisements of a level in the real window, reached with a script the window plays
/// (<c>--script</c>) and photographed with its <c>screenshot</c> command: the second pause (its
/// video skipped) with the large banner beside the pause panel, then the level completed with the
/// interstitial over it, and the completion panel after the interstitial is closed. The pictures
/// are checked for the banner where the manager puts it and for the buttons the player needs next
/// to it. Set VIREO_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection("window")]
public sealed class AdWindowTests : WindowTest
{
    private static readonly (int R, int G, int B) Gold = (255, 206, 64);

    public AdWindowTests(XServer x)
        : base(x, "vireo-ads-")
    {
    }

    private string Shot(string name) => Path.Combine(Folder, name + ".png");

    [WindowFact]
    public void TheSecondPause_ShowsTheLargeBannerBesideThePanel_AndACompletion_ItsInterstitialThenThePanel()
    {
        var script = Path.Combine(Folder, "ads.txt");
        File.WriteAllText(script, $"""
            wait 2.1
            press Play
            press SelectBtn
            press {ModeTable.GroundButton}
            press GroundLevelPanel/Level1
            frames 1
            expect scene GamePlay
            press OkBut
            press Pause
            press Resume
            press Pause
            expect shown AdVideo
            wait 0.5
            press AdSkip
            wait 0.3
            expect shown AdLargeBanner
            screenshot "{Shot("ads-1-pause")}"
            press Resume
            expect hidden AdLargeBanner
            place @player at "Ground Level 1 Bay"
            wait 4.5
            expect shown _levelCompletePanel
            expect shown AdInterstitial
            screenshot "{Shot("ads-2-interstitial")}"
            press AdClose
            wait 0.3
            screenshot "{Shot("ads-3-complete")}"
            quit

            """);
        var layout = MenuLayout.Level(ModeTable.GroundButton, 1);
        using var game = new GameProcess(Screen.Display, "--uncapped", "--prefs", Path.Combine(Folder, "prefs.db"), "--script", script, "--trace");
        Assert.True(game.WaitForExit(Limit) == 0, "the script failed:\n" + game.Stdout + game.Stderr);
        Assert.Contains("screenshot " + Shot("ads-3-complete"), game.Stdout, StringComparison.Ordinal);
        Keep("ads-1-pause", "ads-2-interstitial", "ads-3-complete");

        var pause = Png.Load(Shot("ads-1-pause"));
        AssertLargeBanner(pause);
        var resume = layout.RectOf("Resume");
        Assert.True(pause.Count((int)resume.X, (int)resume.Y, (int)resume.Width, (int)resume.Height, c => c.G > 140 && c.G > c.R + 50) > resume.Width * resume.Height / 2,
            "the green Resume button, clear of the banner");

        var interstitial = Png.Load(Shot("ads-2-interstitial"));
        Assert.True(interstitial.Count(300, 100, 680, 70, c => Png.Near(c, Gold, 40)) > 4000, "the interstitial's gold title");
        var gas = layout.RectOf("Gas Button");
        Assert.True(interstitial.Count((int)gas.X, (int)gas.Y, (int)gas.Width, (int)gas.Height, c => c.G > c.R + 40) < 50, "the interstitial covers the whole window, the pedals too");

        var complete = Png.Load(Shot("ads-3-complete"));
        AssertLargeBanner(complete);
        var next = layout.RectOf("_levelCompletePanel/Next");
        Assert.True(complete.Count((int)next.X, (int)next.Y, (int)next.Width, (int)next.Height, c => c.G > 140 && c.G > c.R + 50) > next.Width * next.Height / 2,
            "the green Next level button after the interstitial closed");
        var coins = layout.RectOf("_levelCompletePanel/CoinsEarned");
        Assert.True(complete.Count((int)coins.X, (int)coins.Y, (int)coins.Width, (int)coins.Height, c => c.R > 200 && c.G > 160 && c.B < 140) > 300, "the gold coin line");
        Assert.DoesNotContain("error", game.Stdout, StringComparison.Ordinal);
    }

    /// <summary>The large banner's gold edge and dark body where the manager puts it.</summary>
    private static void AssertLargeBanner(Png png)
    {
        var (bx, by, bw, bh) = ((int)BannerAreas.Large.X, (int)BannerAreas.Large.Y, (int)BannerAreas.Large.Width, (int)BannerAreas.Large.Height);
        Assert.True(png.Count(bx, by, bw, 4, c => Png.Near(c, Gold, 50)) > bw * 2, "the large banner's gold top edge");
        // Its left margin, beside the jeep and the lines of text.
        Assert.True(png.Count(bx + 6, by + 10, 34, bh - 20, c => Png.Near(c, (24, 30, 40), 12)) > 34 * (bh - 20) / 2, "the large banner's dark body");
    }

    private void Keep(params string[] names)
    {
        var keep = Environment.GetEnvironmentVariable("VIREO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        foreach (var n in names)
        {
            File.Copy(Shot(n), Path.Combine(keep, n + ".png"), overwrite: true);
        }
    }
}
