/*
 * Follows the engine sound of jeep 0 from idle through full throttle to release, checking that its
 * intensity moves gradually and that volume and pitch agree with the VehicleClips curves. Waiting
 * is counted in simulated frames, so the machine's speed does not matter.
 */
using Vireo.Engine.Audio;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>The engine sound's load and volume follow the pedal smoothly, its pitch the rpm.</summary>
public class EngineSoundLoadTests
{
    [Fact]
    public void ThePedal_SwellsTheEngineOverAFewFrames_AndLettingGoSettlesIt()
    {
        var lab = new DriveLab(0);
        var engine = lab.Body.Find("Engine Sound")!.Get<AudioSource>()!;
        lab.Seconds(0.5);
        // The last argument is a number of decimal places: 2 accepts a value that rounds to 0.00.
        Assert.Equal(0f, engine.Intensity, 2);
        Assert.Equal(VehicleClips.EngineVolume(0), engine.Volume, 2);

        lab.Drive(throttle: 1);
        lab.Step();
        Assert.InRange(engine.Intensity, 0.01f, 0.3f); // taken up, not jumped to
        lab.Seconds(0.6);
        Assert.True(engine.Intensity > 0.9f, $"load {engine.Intensity:F2} after 0.6 s of full throttle");
        Assert.Equal(VehicleClips.EngineVolume(engine.Intensity), engine.Volume, 3);
        var rpm = lab.Body.Get<VehicleController>()!.Rpm;
        Assert.InRange(engine.Pitch, VehicleClips.EnginePitch(rpm) * 0.9f, VehicleClips.EnginePitch(rpm) * 1.1f);

        lab.Drive();
        lab.Seconds(0.6);
        Assert.True(engine.Intensity < 0.1f, $"load {engine.Intensity:F2} 0.6 s after letting go");
    }
}
