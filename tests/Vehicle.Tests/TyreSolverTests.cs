using Vireo.Engine.Core;
using System.Numerics;

namespace Vireo.Vehicle.Tests;

/// <summary>The tyres on their own: what they do to a sliding body depends only on the wheels' state and what is asked of them.</summary>
public sealed class TyreSolverTests
{
    private const float Dt = 0.005f;

    /// <summary>A body of one point mass: every tyre pushes its centre.</summary>
    private sealed class PointMass(float mass, Vector3 velocity) : TyreSolver.IBody
    {
        public Vector3 Velocity { get; private set; } = velocity;

        /// <summary>
        /// A point mass does not rotate, so the contact point changes neither this velocity nor the
        /// effective mass.
        /// </summary>
        public Vector3 PointVelocity(Vector3 worldPoint) => Velocity;

        public float EffectiveMass(Vector3 worldPoint, Vector3 direction) => mass;

        public void AddImpulse(Vector3 impulse, Vector3 worldPoint) => Velocity += impulse / mass;
    }

    private static TyreSolver.Result Solve(PointMass body, bool grounded, float load, TyreSolver.Demand demand)
    {
        // With no rotation and no steer angle the wheel points along z, so velocity along x is
        // pure sideways slide.
        var tyres = new[] { new TyreSolver.Contact(IsFront: true, grounded, load, Vector3.Zero, MathUtil.Up, SteerAngle: 0f) };
        var results = new TyreSolver.Result[1];
        TyreSolver.Solve(body, tyres, Quaternion.Identity, Vector3.Zero, demand, JeepCatalogue.Ranger, Dt, results);
        return results[0];
    }

    [Fact]
    public void ASideways_Slide_IsStopped_WhenTheGripSuffices_AndOnlySlowed_WhenItDoesNot()
    {
        // Stopping 10 kg at 0.5 m/s takes 5 N·s, while a 4000 N load over 5 ms supplies 20 N·s
        // times the friction. The heavy body below needs 400 * 5 = 2000 N·s, far beyond that, so
        // its grip is used up.
        var light = new PointMass(10f, new Vector3(0.5f, 0, 0));
        var held = Solve(light, true, 4000f, default);
        Assert.Equal(0f, light.Velocity.X, 3);
        Assert.True(held.GripUsed < 1f);

        var heavy = new PointMass(400f, new Vector3(5f, 0, 0));
        var slid = Solve(heavy, true, 4000f, default);
        Assert.InRange(heavy.Velocity.X, 0.1f, 4.99f);
        Assert.Equal(1f, slid.GripUsed);
        Assert.True(slid.SlideSpeed > 4f);
    }

    [Fact]
    public void ATyreInTheAir_DoesNothing_WhateverIsAsked()
    {
        var body = new PointMass(400f, new Vector3(1f, 0, 3f));
        // The load stays at 4000, so only the grounded flag can keep the tyre from acting.
        var r = Solve(body, false, 4000f, new TyreSolver.Demand(DriveForce: 8000f, 0, FrontBrake: 5000f, 0, 0));
        Assert.Equal(new Vector3(1f, 0, 3f), body.Velocity);
        Assert.Equal(0f, r.GripUsed);
    }

    /// <summary>
    /// Four driven tyres, some off the ground or nearly unloaded (a jeep cross-wise on its wheels at
    /// the foot of a ramp): the drive the others have grip for still reaches the road, as far as
    /// their grip goes; with every tyre loaded alike each takes its quarter, as before.
    /// </summary>
    [Theory]
    [InlineData(5000f, 5000f, 5000f, 5000f, 8000f, 8000f)]
    [InlineData(9000f, 0f, 0f, 9000f, 8000f, 8000f)]
    [InlineData(9000f, 300f, 0f, 9000f, 8000f, 8000f)]
    [InlineData(2000f, 0f, 0f, 2000f, 8000f, 4000f)]
    public void DriveAWheelCannotPutDown_GoesToTheWheelsThatCan(float fl, float fr, float rl, float rr, float drive, float expected)
    {
        var body = new PointMass(2000f, new Vector3(0, 0, 1f));
        var loads = new[] { fl, fr, rl, rr };
        var tyres = loads.Select((l, i) => new TyreSolver.Contact(IsFront: i < 2, l > 0, l, new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0, i < 2 ? 1.4f : -1.4f), MathUtil.Up, 0f)).ToArray();
        var results = new TyreSolver.Result[4];
        var settings = JeepCatalogue.Ranger;
        TyreSolver.Solve(body, tyres, Quaternion.Identity, Vector3.Zero, new TyreSolver.Demand(drive, 0, 0, 0, 0), settings, Dt, results);
        var pushed = (body.Velocity.Z - 1f) * 2000f / Dt;
        var rolling = settings.RollingResistance * loads.Sum();
        Assert.InRange(pushed, MathF.Min(expected, settings.TyreGrip * loads.Sum()) - rolling - 1f, expected + 1f);
    }
}
