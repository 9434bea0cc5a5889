using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>The coins a parked jeep earns: one every physics step it stands in the bay, with a tick.</summary>
public static class CoinPayout
{
    /// <summary>Adds one coin to "TotalCoins" and ticks; the balance stops at the largest integer rather than wrapping to a negative one.</summary>
    public static void PayStep(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var coins = runtime.Prefs.GetInt(Keys.TotalCoins);
        if (coins < int.MaxValue)
        {
            runtime.Prefs.SetInt(Keys.TotalCoins, coins + 1);
            runtime.Audio.PlayCue(GameClips.Tick, GameClips.CoinTickVolume, GameClips.CoinTickGap);
        }
    }
}
