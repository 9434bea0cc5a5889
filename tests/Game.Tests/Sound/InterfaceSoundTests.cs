/*
 * Checks which sound clips the game asks the audio model to play, by comparing the model's running
 * cue count before and after an action. Each test starts a headless menu or level, notes the count
 * as a mark, presses buttons or lets time pass, and then reads the clips added since through the
 * shared helper. The last test drives the audio model directly, for its repeat gap, its pause and
 * its limited memory of cues.
 */
using Vireo.Engine.Audio;
using Vireo.Engine.Headless;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Game.Tests.Menu;

namespace Vireo.Game.Tests.Sound;

/// <summary>The sounds the game asks the audio model for: a click on buttons, a tick on coins, a chime on a purchase.</summary>
public sealed class InterfaceSoundTests
{
    /// <summary>
    /// Cue numbers keep rising and old cues are forgotten, so the mark must be recent enough that
    /// every cue after it is still kept; a forgotten one reads as null and fails here.
    /// </summary>
    private static List<string> CuesSince(SceneRunner r, long mark)
    {
        var audio = r.Runtime.Audio;
        var cues = new List<string>();
        for (var n = mark; n < audio.CueCount; n++)
        {
            cues.Add(audio.Cue(n)!.Value.Clip);
        }
        return cues;
    }

    [Fact]
    public void MenuButtons_Click_AndBuyingAJeep_Chimes()
    {
        var r = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(Keys.TotalCoins, 6000));
        var mark = r.Runtime.Audio.CueCount;
        r.Press("Play");
        Assert.Equal(new[] { "click" }, CuesSince(r, mark));

        mark = r.Runtime.Audio.CueCount;
        r.Press("RightBtnFunction");
        r.Press("BuyBtn");
        // The purchase press adds two cues, the button's click first and then the coin chime, so
        // the order matters.
        Assert.Equal(new[] { "click", "click", "coin" }, CuesSince(r, mark));
    }

    [Fact]
    public void CoinsTick_AtMostTenTimesASecond_WhileTheJeepStandsInTheBay()
    {
        var game = LevelFixture.Ground(1);
        var audio = game.Runtime.Audio;
        var coins = game.Coins();
        var mark = audio.CueCount;
        var start = audio.Now;
        game.Do("place @player at \"Ground Level 1 Bay\"");
        game.Seconds(2);
        var earned = game.Coins() - coins;
        var ticks = CuesSince(game, mark).Count(c => c == "tick");
        // The bounds follow the audio clock rather than the nominal wait: exactly 2 s would allow
        // 17 to 21 ticks.
        var seconds = audio.Now - start;
        Assert.True(earned >= 90, $"only {earned} coins in the bay");
        // One tick per 0.1 s at most (and at least most of them: the earning is heard all along).
        Assert.InRange(ticks, (int)(seconds * 10) - 3, (int)Math.Ceiling(seconds * 10) + 1);
    }

    [Fact]
    public void ThePedals_AreQuiet_TheCockpitButtonsClick()
    {
        var game = LevelFixture.Ground(1);
        var mark = game.Runtime.Audio.CueCount;
        game.Press("Gas Button");
        game.Press("Brake Button");
        Assert.Empty(CuesSince(game, mark));
        game.Press("Pause");
        Assert.Equal(new[] { "click" }, CuesSince(game, mark));
    }

    [Fact]
    public void ACueOfTheSameClip_WithinItsGap_IsDropped_AndNothingPlaysWhilePaused()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var audio = r.Runtime.Audio;
        var clip = new AudioClip("tick", 0.05f);
        Assert.True(audio.PlayCue(clip, 1f, 0.1f));
        Assert.False(audio.PlayCue(clip, 1f, 0.1f));
        // 0.12 s is just past the 0.1 s gap, so the same clip is accepted again.
        r.Seconds(0.12);
        Assert.True(audio.PlayCue(clip, 1f, 0.1f));
        audio.Paused = true;
        Assert.False(audio.PlayCue(GameClips.Click));
        audio.Paused = false;
        Assert.True(audio.PlayCue(GameClips.Click));
        // Only the latest cues are kept, numbered from the first.
        for (var i = 0; i < AudioSystem.CueMemory + 5; i++)
        {
            audio.PlayCue(GameClips.Click);
        }
        // More cues than the memory holds have now been played, so number 0 is gone while the
        // newest is still found at the count minus one.
        Assert.Null(audio.Cue(0));
        Assert.Equal("click", audio.Cue(audio.CueCount - 1)!.Value.Clip);
    }
}
