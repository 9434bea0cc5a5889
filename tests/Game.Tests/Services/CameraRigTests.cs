/*
 * Checks how the camera components turn, follow, zoom and clamp by stepping small headless scenes
 * frame by frame and comparing angles and positions with worked figures. A scene goes through Rig,
 * which wires a camera to its target and starts a runner; the test then feeds pointer commands,
 * touches or axis values, advances frames and reads the pose back. The body-freezing test builds
 * its own scene because it needs a rigid body on the camera. Whether a drag is going on is static
 * on RG_RotateAround, so it outlives a single rig and each scene begins with a process reset. The
 * angle and damping math is called directly, without a scene.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Input;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Cameras;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Game.Tests.Services;

public sealed class CameraRigTests
{
    /// <summary>
    /// Sine and cosine of 10 degrees, the pitch of the follower's reset view. They are written out
    /// so that the expected position does not come from the math under test.
    /// </summary>
    private const float Sin10 = 0.17364818f;
    private const float Cos10 = 0.98480775f;

    /// <summary>A fresh process whose first scene holds a target "Jeep" and a camera "Cam" carrying <paramref name="rig"/>.</summary>
    private static SceneRunner Rig(Component rig, Vector3 jeepAt, Vector3 camAt, Quaternion camRotation, int fps = 60, bool dragArea = false)
    {
        // Must come before the runtime is created, since static state such as isDrag would
        // otherwise be visible to the next scene.
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        runtime.Catalogue.Add("Rig", s =>
        {
            var jeep = s.CreateRoot("Jeep");
            jeep.LocalPosition = jeepAt;
            var cam = s.CreateRoot("Cam");
            cam.SetPose(camAt, camRotation);
            // Each kind of rig names its target differently. A rig with no case here, such as
            // GRCamRotate, is added without a target.
            switch (rig)
            {
                case RG_RotateAround orbit:
                    orbit.target = jeep;
                    if (dragArea)
                    {
                        // Stretched with no offset or margin, the area fills the screen, so the
                        // pointer positions used by the tests land on it.
                        orbit.dragArea = s.CreateRoot("DragArea").Add(new UiPointerArea { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero });
                    }
                    break;
                case CameraDefault follow:
                    follow.TargetLookAt = jeep;
                    break;
                case LookAtTargetController look:
                    look.Target = jeep;
                    break;
            }
            // Added last, so that the rig finds its target and the camera's starting pose already
            // set.
            cam.Add(rig);
        });
        return new SceneRunner(runtime, fps).Start("Rig");
    }

    /// <summary>
    /// Angle in degrees from the dot product of the unit vectors. Rounding can push that product
    /// just past 1, where Acos gives NaN, hence the clamp. Neither vector may be zero.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    // ---- orbit rig ----

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    public void OrbitTurnsByItselfWhileNotDragged(float rotationSpeed, float degreesPerSecond)
    {
        var rig = new RG_RotateAround { rotationSpeed = rotationSpeed };
        var r = Rig(rig, Vector3.Zero, new Vector3(0, 0, -10), Quaternion.Identity);
        r.Seconds(1);
        var cam = r.Get("Cam");
        Assert.Equal(degreesPerSecond, rig.X, 3);
        Assert.Equal(degreesPerSecond, cam.Yaw, 2);
        // The orbit changes only the direction: the camera keeps its starting 10 units from the
        // target and still faces it.
        Assert.Equal(10f, cam.Position.Length(), 3);
        Assert.Equal(0f, AngleBetween(cam.Forward, -cam.Position), 1);
    }

    [Fact]
    public void TheOrbitRigFreezesTheRotationOfItsObjectsBody()
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { Store = new MemoryPreferenceStore() });
        Vireo.Engine.Physics.RigidBody? body = null;
        runtime.Catalogue.Add("Rig", s =>
        {
            var jeep = s.CreateRoot("Jeep");
            var cam = s.CreateRoot("Cam");
            cam.SetPose(new Vector3(0, 0, -10), Quaternion.Identity);
            body = cam.Add(new Vireo.Engine.Physics.RigidBody { Mass = 1f, UseGravity = false });
            cam.Add(new RG_RotateAround { target = jeep });
        });
        // The freeze is applied by the running rig, not on construction, so one frame is stepped
        // before the body is read.
        new SceneRunner(runtime, 60).Start("Rig").Frames(1);
        Assert.True(body!.FreezeRotation);
    }

    /// <summary>
    /// The rows put the threshold between 4 and 5 pixels and require it on both axes: 40 by 3 ends
    /// at once, 5 by 5 lingers.
    /// </summary>
    [Theory]
    [InlineData(3, 40, false)]
    [InlineData(40, 3, false)]
    [InlineData(4, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(40, 40, true)]
    public void ADragKeepsGoingBrieflyAfterARelease_OnlyWhenItMovedOnBothAxes(int dx, int dy, bool keptAfterRelease)
    {
        var r = Rig(new RG_RotateAround(), Vector3.Zero, new Vector3(0, 0, -10), Quaternion.Identity, dragArea: true);
        r.Do("pointer 300 300 down").Do($"pointer {300 + dx} {300 + dy} move");
        Assert.True(RG_RotateAround.isDrag);
        r.Do($"pointer {300 + dx} {300 + dy} up");
        Assert.Equal(keptAfterRelease, RG_RotateAround.isDrag);
        r.Frames(1); // 0.017 s: the first check comes after 0.02 s
        Assert.Equal(keptAfterRelease, RG_RotateAround.isDrag);
        // The second frame brings the time since release to about 0.033 s, past the 0.02 s check,
        // so the drag ends.
        r.Frames(1);
        Assert.False(RG_RotateAround.isDrag);
    }

    [Fact]
    public void WithoutADragArea_TheRigReadsThePointerItself()
    {
        var r = Rig(new RG_RotateAround(), Vector3.Zero, new Vector3(0, 0, -10), Quaternion.Identity);
        // With no area to deliver pointer events the rig polls the pointer, so each command needs
        // a frame after it to be noticed.
        r.Do("pointer 300 300 down").Frames(1).Do("pointer 340 340 move").Frames(1);
        Assert.True(RG_RotateAround.isDrag);
        r.Do("pointer 340 340 up").Frames(1);
        Assert.True(RG_RotateAround.isDrag);
        r.Frames(2);
        Assert.False(RG_RotateAround.isDrag);
    }

    [Fact]
    public void DraggingWithTheMouse_TurnsByTheMouseAxes_AndTheVerticalAngleIsClamped()
    {
        var rig = new RG_RotateAround();
        var r = Rig(rig, Vector3.Zero, new Vector3(0, 0, -10), MathUtil.FromEuler(20, 0, 0), dragArea: true);
        r.Do("pointer 300 300 down").Frames(1);
        r.Do("pointer 301 298 move").Frames(1);
        Assert.Equal(5f, rig.X, 3); // 1 · 250 · 0.02
        Assert.Equal(20f - 4.8f, rig.Y, 3); // 2 · 120 · 0.02, mouse up looks down

        // 100 pixels down would add 100 · 120 · 0.02 = 240 degrees to 15.2; the upper limit holds
        // the angle at 80.
        r.Do("pointer 301 398 move").Frames(1);
        Assert.Equal(80f, rig.Y, 3);
        Assert.Equal(80f, CameraMath.EulerDegrees(r.Get("Cam").Rotation).Pitch, 2);
    }

    [Fact]
    public void OnAPhone_OneFingerTurnsTheOrbit_AndASecondFingerStopsIt()
    {
        var rig = new RG_RotateAround();
        var r = Rig(rig, Vector3.Zero, new Vector3(0, 0, -10), MathUtil.FromEuler(20, 0, 0));
        var input = r.Runtime.Input;
        input.IsMobilePlatform = true;
        input.SetTouches(new[] { new Touch(0, new Vector2(300, 300), Vector2.Zero, TouchPhase.Began) });
        r.Frames(1);
        input.SetTouches(new[] { new Touch(0, new Vector2(310, 295), new Vector2(10, -5), TouchPhase.Moved) });
        r.Frames(2); // the drag is seen in one frame and turns the next
        Assert.True(RG_RotateAround.isDrag);
        Assert.Equal(20f, rig.X, 3); // 10 · 250 · 0.008
        Assert.Equal(20f - 4.8f, rig.Y, 3); // finger up 5 · 120 · 0.008 looks down

        var x = rig.X;
        input.SetTouches(new[]
        {
            new Touch(0, new Vector2(320, 290), new Vector2(10, -5), TouchPhase.Moved),
            new Touch(1, new Vector2(600, 400), new Vector2(-10, 0), TouchPhase.Moved),
        });
        // Both fingers keep reporting movement, so an unchanged angle shows that the second touch
        // stops the turning, not a lack of input.
        r.Frames(3);
        Assert.Equal(x, rig.X);
    }

    /// <summary>
    /// The starting angles are read from the camera's rotation. A pitch of -10 must not come back
    /// as 350, which clamping would turn into the upper limit.
    /// </summary>
    [Fact]
    public void ARigStartingWithTheCameraTiltedUp_KeepsThatTilt()
    {
        var rig = new RG_RotateAround();
        var r = Rig(rig, Vector3.Zero, new Vector3(0, 0, -10), MathUtil.FromEuler(-10, 30, 0));
        r.Frames(3);
        Assert.Equal(-10f, rig.Y, 3);
        Assert.Equal(30f, rig.X, 3);
    }

    // ---- smoothed orbit follower ----

    [Fact]
    public void Follower_GlidesFromWhereItStandsToItsResetView_AndBackAfterAReset()
    {
        var jeep = new Vector3(2, 1, -3);
        var start = new Vector3(10, 5, 10);
        var follow = new CameraDefault { Distance = 6 };
        var r = Rig(follow, jeep, start, Quaternion.Identity);
        var cam = r.Get("Cam");
        // Six units from the jeep at a pitch of 10 degrees and no yaw: about 1.04 above it and
        // 5.91 behind it on Z.
        var resetView = jeep + new Vector3(0, 6 * Sin10, -6 * Cos10);

        r.Frames(1);
        Assert.True(Vector3.Distance(cam.Position, start) < Vector3.Distance(cam.Position, resetView));
        // The start lies 15 units from the origin and the reset view about 9.4, so a first step
        // that set out from the origin would show up here.
        Assert.True(cam.Position.Length() > 10f, "the first frame jumped toward the world origin");
        r.Seconds(3);
        AssertNear(resetView, cam.Position);
        Assert.Equal(0f, AngleBetween(cam.Forward, jeep - cam.Position), 1);

        // The player turns and zooms; a reset brings the view back.
        r.Runtime.Input.PointerHeld = true;
        r.Runtime.Input.SetAxis(InputAxes.MouseX, 6f);
        r.Runtime.Input.SetAxis(InputAxes.MouseScrollWheel, 0.4f);
        follow.HandlePlayerInput();
        // The mouse axis counts five degrees a unit, 6 · 5 = 30, and the wheel five units of
        // distance, 6 - 0.4 · 5 = 4.
        Assert.Equal((30f, 4f), (follow.MouseX, follow.DesiredDistance));
        r.Seconds(3);
        AssertNear(CameraMath.Orbit(jeep, 10, 30, 4).Position, cam.Position);

        follow.Reset();
        r.Seconds(3);
        AssertNear(resetView, cam.Position);
    }

    [Theory]
    [InlineData(20f, 10f)]
    [InlineData(1f, 3f)]
    [InlineData(6f, 6f)]
    public void Follower_StartsWithinItsDistanceLimits(float distance, float kept)
    {
        var follow = new CameraDefault { Distance = distance };
        var r = Rig(follow, Vector3.Zero, new Vector3(0, 0, -5), Quaternion.Identity);
        r.Seconds(3);
        Assert.Equal(kept, follow.Distance, 3);
        Assert.Equal(kept, r.Get("Cam").Position.Length(), 2);
    }

    /// <summary>
    /// The wheel subtracts five times its value from 6, then the limits 3 and 10 apply: 2 gives -4,
    /// kept at 3, and -2 gives 16, kept at 10.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 4f)]
    [InlineData(2f, 3f)] // closer than the nearest limit
    [InlineData(-2f, 10f)] // farther than the farthest
    [InlineData(0.005f, 6f)] // inside the dead zone of the wheel
    public void Follower_ScrollZoomsWithinLimits(float scroll, float desired)
    {
        var follow = new CameraDefault { Distance = 6 };
        var r = Rig(follow, Vector3.Zero, new Vector3(0, 0, -5), Quaternion.Identity);
        r.Runtime.Input.SetAxis(InputAxes.MouseScrollWheel, scroll);
        follow.HandlePlayerInput();
        Assert.Equal(desired, follow.DesiredDistance, 3);
    }

    /// <summary>
    /// Unwinding has to come before clamping: 725 - 720 = 5 lies within the limits, while clamping
    /// 725 directly would give 80.
    /// </summary>
    [Theory]
    [InlineData(725f, 5f)]
    [InlineData(-725f, -5f)]
    [InlineData(100f, 80f)]
    [InlineData(-50f, -40f)]
    [InlineData(30f, 30f)]
    public void Follower_ClampAngleUnwindsWholeTurnsFirst(float angle, float clamped) =>
        Assert.Equal(clamped, CameraDefault.ClampAngle(angle, -40f, 80f), 3);

    // ---- look-at and spin ----

    [Fact]
    public void LookAt_WithoutSmoothing_SnapsToTheTargetEveryLateFrame()
    {
        var r = Rig(new LookAtTargetController { smooth = false }, new Vector3(3, 0, 0), new Vector3(0, 2, -10), Quaternion.Identity);
        var cam = r.Get("Cam");
        var jeep = r.Get("Jeep");
        for (var i = 0; i < 3; i++)
        {
            // The target moves before every frame, so a camera that turned only once, or lagged a
            // frame behind, would miss it.
            jeep.Position += new Vector3(1, 0, 0.5f);
            r.Frames(1);
            Assert.Equal(0f, AngleBetween(cam.Forward, jeep.Position - cam.Position), 1);
            Assert.Equal(0f, cam.Right.Y, 4); // world up kept up
        }
    }

    [Fact]
    public void LookAt_WithSmoothing_TurnsAShareOfTheWayEachFrame()
    {
        var r = Rig(new LookAtTargetController(), new Vector3(10, 0, 0), Vector3.Zero, Quaternion.Identity);
        var cam = r.Get("Cam");
        var before = AngleBetween(cam.Forward, Vector3.UnitX);
        r.Frames(1);
        var after = AngleBetween(cam.Forward, Vector3.UnitX);
        // The smoothing factor 6 times a frame of 1/60 s closes a tenth of the gap: 90 degrees
        // become 81.
        Assert.Equal(before * (1f - 6f / 60f), after, 1);
        r.Seconds(3);
        Assert.Equal(0f, AngleBetween(cam.Forward, Vector3.UnitX), 1);
    }

    /// <summary>
    /// Each frame turns 0.3 degrees whatever its length: 60 frames give 18 and 30 give 9.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, 18f)]
    [InlineData(30, 1f, 9f)]
    [InlineData(60, 0f, 18f)] // a fixed angle per frame: it spins on while game time stands still
    public void Spin_TurnsAFixedAnglePerFrame(int fps, float timeScale, float degreesPerSecond)
    {
        var r = Rig(new GRCamRotate(), Vector3.Zero, Vector3.Zero, Quaternion.Identity, fps);
        r.Runtime.Time.TimeScale = timeScale;
        r.Seconds(1);
        Assert.Equal(degreesPerSecond, r.Get("Cam").Yaw, 2);
    }

    // ---- shared math ----

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-35f, 120f, 0f)]
    [InlineData(60f, -150f, 20f)]
    public void EulerAnglesComeBackFromTheirRotation(float pitch, float yaw, float roll)
    {
        var (p, y, r) = CameraMath.EulerDegrees(MathUtil.FromEuler(pitch, yaw, roll));
        // Rounding to three decimals absorbs float error, so the tuples can be compared exactly.
        Assert.Equal((pitch, yaw, roll), (MathF.Round(p, 3), MathF.Round(y, 3), MathF.Round(r, 3)));
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot_AndStandsStillWithoutTime()
    {
        var v = 0f;
        var x = 0f;
        // 120 steps of 1/60 s make 2 s, more than six times the smoothing time of 0.3 s, enough to
        // settle within two decimals.
        for (var i = 0; i < 120; i++)
        {
            x = CameraMath.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 2);
        // With a zero time step both the value and the velocity must come back untouched; dividing
        // by that step would spoil the velocity.
        v = 4f;
        Assert.Equal(3f, CameraMath.SmoothDamp(3f, 10f, ref v, 0.3f, 0f));
        Assert.Equal(4f, v);
    }

    /// <summary>
    /// Allows a hundredth of a unit, because a damped glide only approaches its end point.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, was {actual}");
}
