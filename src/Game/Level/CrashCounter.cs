using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>
/// Which touches of an obstacle are crashes, and how the count reads. A jeep that hits a post
/// bounces and touches it again: touches of one obstacle within <see cref="BumpSeconds"/> of its
/// last touch are still the one bump. A scene has few obstacles near the jeep, so the last touch of
/// each is kept.
/// </summary>
public sealed class CrashCounter
{
    /// <summary>Seconds of game time within which touches of one obstacle are one crash.</summary>
    public const float BumpSeconds = 1f;

    /// <summary>Crashes a level takes: the last one fails it.</summary>
    public const int CrashesToFail = 3;

    /// <summary>"0/3" … "3/3": crashes taken of the ones that end the level; more read as the last.</summary>
    private static readonly string[] Texts = Enumerable.Range(0, CrashesToFail + 1).Select(n => $"{n}/{CrashesToFail}").ToArray();

    /// <summary>When each obstacle was last touched (game time, seconds).</summary>
    private readonly Dictionary<SceneObject, double> lastTouch = new();

    /// <summary>A new scene load: no obstacle touched yet.</summary>
    public void Clear() => lastTouch.Clear();

    /// <summary>Whether a touch of <paramref name="obstacle"/> at <paramref name="now"/> (game seconds) is a new crash rather than the same bump.</summary>
    public bool IsNewCrash(SceneObject obstacle, double now)
    {
        var again = lastTouch.TryGetValue(obstacle, out var last) && now - last < BumpSeconds;
        lastTouch[obstacle] = now;
        return !again;
    }

    /// <summary>The on-screen count after <paramref name="hits"/> crashes: "N/3".</summary>
    public static string Text(int hits) => Texts[Math.Clamp(hits, 0, Texts.Length - 1)];
}
