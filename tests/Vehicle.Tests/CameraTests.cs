using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle.TestTrack;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

public class CameraTests
{
    [Fact]
    public void ChaseCamera_BackedUpToTheWall_StaysOnTheJeepsSideOfIt_AndFollowsSmoothly()
    {
        var lab = new DriveLab(1);
        var chase = lab.Runtime.CurrentScene!.Find("Chase Camera")!.Get<DrivingCamera>()!;
        // Nose away from the wall, tail 1.5 m from it: the wanted spot lies beyond the wall.
        var z = TestTrackScene.WallZ - 1.5f - lab.Jeep.Settings.Length / 2;
        lab.Place(new Vector3(0, 0, z), MathUtil.FromYaw(180));
        lab.Seconds(1);
        Assert.True(chase.CameraPosition.Z < TestTrackScene.WallZ - 0.2f, $"the camera is at z = {chase.CameraPosition.Z:F2}, the wall's face at {TestTrackScene.WallZ}");
        Assert.True(chase.CameraPosition.Z > lab.Position.Z, "the camera is not behind the jeep");

        // Driving off, the camera moves a little each frame, never jumps.
        lab.Drive(throttle: 1);
        var last = chase.CameraPosition;
        for (var i = 0; i < 100; i++)
        {
            lab.Step();
            var moved = Vector3.Distance(last, chase.CameraPosition);
            Assert.True(moved < 1f, $"the camera jumped {moved:F2} m in one frame");
            last = chase.CameraPosition;
        }
    }
}
