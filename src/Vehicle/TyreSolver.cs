using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// The tyres of one jeep for one physics sub-step, worked out from the wheels' state alone (where each
/// tyre touches, its load and steer angle) and what the drivetrain and brakes ask of them. Drive and
/// rolling resistance act as forces; brakes and side grip act as constraints solved over a few
/// symmetric passes, each tyre within its friction circle. It holds no state: the impulses go to the
/// body as they are found (each pass sees the velocity the tyres before it left), and what each tyre
/// did comes back in the results.
/// </summary>
public static class TyreSolver
{
    /// <summary>Solver passes per sub-step (alternating direction, so no tyre is always last).</summary>
    public const int Passes = 4;

    private const float Rad = MathF.PI / 180f;

    /// <summary>The body the tyres push: its velocity at a point, its mass seen along a direction at a point, impulses.</summary>
    public interface IBody
    {
        Vector3 PointVelocity(Vector3 worldPoint);

        float EffectiveMass(Vector3 worldPoint, Vector3 direction);

        void AddImpulse(Vector3 impulse, Vector3 worldPoint);
    }

    /// <summary>One tyre as the suspension left it: on the ground or not, load (N), contact point and normal (world), steer angle (degrees, positive right).</summary>
    public readonly record struct Contact(bool IsFront, bool IsGrounded, float Load, Vector3 Point, Vector3 Normal, float SteerAngle);

    /// <summary>
    /// What the drivetrain and brakes ask of the tyres: drive and engine-brake force of all driven
    /// wheels together, brake force per front wheel, per rear wheel and handbrake per rear wheel (N).
    /// </summary>
    public readonly record struct Demand(float DriveForce, float EngineBrakeForce, float FrontBrake, float RearBrake, float RearHandbrake);

    /// <summary>What one tyre did: share of its grip used (1 = sliding) and how fast it slid, m/s.</summary>
    public struct Result
    {
        public float GripUsed;
        public float SlideSpeed;
    }

    /// <summary>
    /// Solves the tyres of one sub-step of <paramref name="dt"/> s. <paramref name="rotation"/> is the
    /// body's orientation; <paramref name="gravityStep"/> the velocity gravity adds this sub-step.
    /// </summary>
    public static void Solve<TBody>(TBody body, ReadOnlySpan<Contact> tyres, Quaternion rotation, Vector3 gravityStep, in Demand demand, JeepSettings s, float dt, Span<Result> results)
        where TBody : IBody
    {
        ArgumentNullException.ThrowIfNull(s);
        var count = tyres.Length;
        if (results.Length < count || count > 8)
        {
            throw new ArgumentException($"{count} tyres need as many results (at most 8), got {results.Length}", nameof(results));
        }
        var driven = s.FourWheelDrive ? 4 : 2;
        Span<Vector3> fwdDir = stackalloc Vector3[count];
        Span<Vector3> sideDir = stackalloc Vector3[count];
        Span<float> drive = stackalloc float[count];
        Span<float> cap = stackalloc float[count];
        Span<float> accL = stackalloc float[count];
        Span<float> accS = stackalloc float[count];
        Span<float> latMass = stackalloc float[count];
        Span<bool> active = stackalloc bool[count];
        Span<float> headroom = stackalloc float[count];
        // Drive a driven wheel cannot put down (off the ground, or beyond its grip) goes to the
        // driven wheels that can, as the jeep's traction control does: a jeep standing cross-wise on
        // its wheels at the foot of a ramp, two of them nearly unloaded, still pulls away.
        var spare = 0f;
        for (var i = 0; i < count; i++)
        {
            var w = tyres[i];
            accL[i] = accS[i] = drive[i] = 0;
            active[i] = false;
            results[i] = default;
            headroom[i] = 0;
            if (!w.IsGrounded || w.Load <= 0)
            {
                if (s.FourWheelDrive || !w.IsFront)
                {
                    spare += demand.DriveForce / driven * dt; // a driven wheel off the ground
                }
                continue;
            }
            var n = w.Normal;
            var f0 = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathUtil.Up, -w.SteerAngle * Rad)), rotation);
            var f = f0 - n * Vector3.Dot(f0, n);
            if (f.LengthSquared() < 1e-6f)
            {
                continue;
            }
            f = Vector3.Normalize(f);
            fwdDir[i] = f;
            sideDir[i] = Vector3.Cross(n, f);
            active[i] = true;
            var isDriven = s.FourWheelDrive || !w.IsFront;
            var vf = Vector3.Dot(body.PointVelocity(w.Point) + gravityStep, f);
            var mf = body.EffectiveMass(w.Point, f);
            var rolling = MathF.Min(s.RollingResistance * w.Load * dt, MathF.Abs(vf) * mf) * -MathF.Sign(vf);
            drive[i] = (isDriven ? demand.DriveForce / driven * dt : 0f) + rolling;
            cap[i] = (w.IsFront ? demand.FrontBrake : demand.RearBrake + demand.RearHandbrake) * dt + (isDriven ? demand.EngineBrakeForce / driven * dt : 0f);
            var budget = s.TyreGrip * w.Load * dt;
            var applyDrive = MathF.Min(MathF.Abs(drive[i]), budget) * MathF.Sign(drive[i]);
            body.AddImpulse(f * applyDrive, w.Point);
            if (isDriven)
            {
                spare += drive[i] - applyDrive;
                headroom[i] = budget - MathF.Abs(applyDrive);
            }
            drive[i] = applyDrive;
            // Side grip: a slip-angle tyre at speed, a rolling constraint when slow, so it neither
            // creeps nor drifts at a crawl.
            var ms = body.EffectiveMass(w.Point, sideDir[i]);
            latMass[i] = MathF.Min(ms, s.CorneringStiffness * w.Load * dt / MathF.Max(MathF.Abs(vf), s.CorneringMinSpeed));
        }
        if (spare != 0)
        {
            Redistribute(body, tyres, fwdDir, drive, headroom, spare);
        }
        for (var pass = 0; pass < Passes; pass++)
        {
            for (var k = 0; k < count; k++)
            {
                var i = pass % 2 == 0 ? k : count - 1 - k;
                if (!active[i])
                {
                    continue;
                }
                var w = tyres[i];
                var f = fwdDir[i];
                var side = sideDir[i];
                var p = w.Point;
                var vc = body.PointVelocity(p) + gravityStep;
                var vf = Vector3.Dot(vc, f);
                var vs = Vector3.Dot(vc, side);
                var ms = body.EffectiveMass(p, side);
                var constraint = latMass[i] >= ms * 0.999f;
                var newL = cap[i] > 0 ? Math.Clamp(accL[i] - vf * body.EffectiveMass(p, f), -cap[i], cap[i]) : 0f;
                var newS = constraint || pass == 0 ? accS[i] - vs * (constraint ? ms : latMass[i]) : accS[i];
                var budget = s.TyreGrip * w.Load * dt;
                var totalL = drive[i] + newL;
                var asked = MathF.Sqrt(totalL * totalL + newS * newS);
                if (asked > budget && asked > 0)
                {
                    var scale = budget / asked;
                    newL = totalL * scale - drive[i];
                    newS *= scale;
                    results[i].GripUsed = 1f;
                    results[i].SlideSpeed = MathF.Sqrt((cap[i] > 0 ? vf * vf : 0f) + vs * vs);
                }
                else if (pass == Passes - 1)
                {
                    results[i].GripUsed = budget > 0 ? asked / budget : 0f;
                }
                var dl = newL - accL[i];
                var ds = newS - accS[i];
                accL[i] = newL;
                accS[i] = newS;
                if (dl != 0 || ds != 0)
                {
                    body.AddImpulse(f * dl + side * ds, p);
                }
            }
        }
    }

    /// <summary>Hands <paramref name="spare"/> drive impulse to the wheels with grip to spare, in proportion to what each can still take.</summary>
    private static void Redistribute<TBody>(TBody body, ReadOnlySpan<Contact> tyres, ReadOnlySpan<Vector3> fwdDir, Span<float> drive, ReadOnlySpan<float> headroom, float spare)
        where TBody : IBody
    {
        var room = 0f;
        for (var i = 0; i < tyres.Length; i++)
        {
            room += headroom[i];
        }
        if (room <= 0)
        {
            return;
        }
        var share = MathF.Min(1f, MathF.Abs(spare) / room);
        for (var i = 0; i < tyres.Length; i++)
        {
            if (headroom[i] <= 0)
            {
                continue;
            }
            var extra = headroom[i] * share * MathF.Sign(spare);
            body.AddImpulse(fwdDir[i] * extra, tyres[i].Point);
            drive[i] += extra;
        }
    }
}
