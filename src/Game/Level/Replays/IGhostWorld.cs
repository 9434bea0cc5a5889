using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// How a world of its own is made for a kept drive to be driven again in (<see cref="GhostRun"/>):
/// the level's solid parts and the drive's jeep, as the gameplay scene makes them. The scenes'
/// side provides it (the level's builder is theirs); the gameplay scene hangs it on its runtime.
/// </summary>
public interface IGhostWorld
{
    /// <summary>Builds the world into <paramref name="scene"/>: the level's solid parts, then the jeep at its start; returns the jeep.</summary>
    SceneObject Build(Scene scene, LevelLayout level, JeepSettings jeep, Vector3 position, Quaternion rotation);
}
