/*
 * Runs TyreSolver without a scene: Solve gives it one front contact and a PointMass, whose
 * velocity takes up the impulses and is read back together with the solver's result.
 */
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
}
