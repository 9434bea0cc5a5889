/*
 * Puts jeep 0 into situations that should be heard and reads the state of its audio sources, which
 * are found by name under the jeep's body.
 */
using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Vehicle.TestTrack;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>
/// The first lab is one continuous drive, so the handbrake turn needs the speed built up before it;
/// the wall has a lab of its own.
/// </summary>
public class SoundTests
{
    private static AudioSource Sound(DriveLab lab, string name) => lab.Body.Find(name)!.Get<AudioSource>()!;

    [Fact]
    public void EngineRisesWithRpm_TyresSquealInASkid_BrakeHissesAndAWallKnocks()
    {
        var lab = new DriveLab(0);
        var engine = Sound(lab, "Engine Sound");
        var squeal = Sound(lab, "Tyre Sound");
        var brake = Sound(lab, "Brake Sound");
        lab.Seconds(0.5);
        Assert.True(engine.IsPlaying);
        Assert.Contains(engine, lab.Runtime.Audio.Sources);
        // Read before the throttle goes on, as the baseline for the rise.
        var idle = engine.Pitch;
        lab.Drive(throttle: 1);
        lab.Seconds(2);
        Assert.True(engine.Pitch > idle * 1.3f, $"engine pitch {engine.Pitch:F2} at speed, {idle:F2} at idle");
        Assert.False(squeal.IsPlaying);

        lab.Drive(handbrake: true, steer: 1);
        lab.Step(3);
        Assert.True(brake.IsPlaying, "no brake sound");
        // RunUntil throws a TimeoutException if the sound never starts, so no assertion is needed.
        lab.RunUntil(() => squeal.IsPlaying, 2, "a squeal in the handbrake turn");

        var wall = new DriveLab(0);
        var impact = Sound(wall, "Impact Sound");
        wall.Place(new Vector3(0, 0, TestTrackScene.WallZ - 8f), Quaternion.Identity);
        wall.Drive(throttle: 1);
        wall.RunUntil(() => impact.IsPlaying, 5, "the knock on hitting the wall");
    }
}
