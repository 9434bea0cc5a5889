using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// What the autopilot needs of the gameplay scene it drives in, told by the scene: which jeep is
/// the player's and which level it stands in, the crash counter that watches it, and the few steps
/// of the level's flow that "Show me" takes (closing the instruction panel, starting the level
/// again). The autopilot knows no level behaviour beyond these.
/// </summary>
public interface IAutopilotHost
{
    /// <summary>The shown player jeep and the level it stands in, or a reason why there is none.</summary>
    (VehicleController? Jeep, IParkingLevel? Level, string? Problem) FindPlayer(Runtime runtime);

    /// <summary>The crash counter on a jeep, or null where it has none.</summary>
    ICrashCount? CrashesOf(VehicleController jeep);

    /// <summary>Closes the level's instruction panel as the player's OK does (the countdown starts).</summary>
    void CloseInstructions();

    /// <summary>Starts the level again, as the in-level menu's restart does.</summary>
    void RestartLevel(Runtime runtime);

    /// <summary>Seconds the level opens with before the jeep can be driven (a flight over the car park), seconds of game time.</summary>
    float OpeningSeconds(Runtime runtime);
}

/// <summary>A level as the autopilot parks in it.</summary>
public interface IParkingLevel
{
    /// <summary>The level's name as players read it ("Ground 3").</summary>
    string Name { get; }

    /// <summary>Where the level data's frame stands in the world.</summary>
    Vector3 Origin { get; }

    /// <summary>The level as the planner sees it, in the level data's frame.</summary>
    LevelMap Map { get; }

    /// <summary>The level's parking goal, or null where the level has none.</summary>
    IParkingGoal? Goal { get; }
}

/// <summary>A level's parking goal as the autopilot watches it.</summary>
public interface IParkingGoal
{
    /// <summary>The completion bar is full and the level complete.</summary>
    bool IsDone { get; }
}

/// <summary>A jeep's crash counter as the autopilot watches it.</summary>
public interface ICrashCount
{
    /// <summary>Crashes counted since the level started.</summary>
    int Hits { get; }

    /// <summary>The crashes have failed the level (its fail panel is up).</summary>
    bool LevelFailed { get; }
}
