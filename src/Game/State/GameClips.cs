using Vireo.Engine.Audio;

namespace Vireo.Game.State;

/// <summary>The interface's sounds, by the names the window makes them under.</summary>
public static class GameClips
{
    /// <summary>Every button's press.</summary>
    public static readonly AudioClip Click = new("click", 0.04f);

    /// <summary>A coin earned: a tick, at most one every <see cref="CoinTickGap"/> (a coin comes every physics step).</summary>
    public static readonly AudioClip Tick = new("tick", 0.05f);

    /// <summary>Coins spent on a jeep: a two-note chime.</summary>
    public static readonly AudioClip Coin = new("coin", 0.42f);

    /// <summary>Shortest time between two coin ticks, seconds (ten a second while the jeep stands in the bay).</summary>
    public const float CoinTickGap = 0.1f;

    public const float CoinTickVolume = 0.6f;
}
