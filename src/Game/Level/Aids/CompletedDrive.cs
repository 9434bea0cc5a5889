namespace Vireo.Game.Level.Aids;

/// <summary>What the stars of a completion are judged from, as the level's parking goal tells it the moment its bar is full.</summary>
public interface ICompletedDrive
{
    /// <summary>Seconds of the countdown used so far (may be below zero where a scene set a longer countdown).</summary>
    float SecondsTaken { get; }

    /// <summary>Heading of a jeep parked in the bay where the level stands in the world, degrees.</summary>
    float BayYaw { get; }

    /// <summary>The level's number in its mode (1-based), or 0 where the scene has no level bootstrap.</summary>
    int LevelNumber { get; }
}

/// <summary>A jeep's crash count as the stars read it: the crashes taken since the level started.</summary>
public interface ICrashTally
{
    int Hits { get; }
}
