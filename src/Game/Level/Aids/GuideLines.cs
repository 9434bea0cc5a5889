using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// The guide lines: where the jeep will go at the steering angle its front wheels stand at now,
/// drawn on the ground ahead in a forward gear and behind in reverse — the two wheel tracks and
/// the body's outer edges, <see cref="Length"/> metres of travel, fading with distance. Shown
/// while the driven jeep is slower than <see cref="ShowBelowKmh"/> and the player has them on.
///
/// The path is the jeep's own: at low speed its tyres roll without sliding, so the body turns
/// about the point where the rear axle's line meets the front wheels' perpendiculars (the
/// steering is Ackermann). That point lies R = (wheelbase / tan δL + wheelbase / tan δR) / 2 to
/// the side of the rear axle's middle, δ the two front wheels' angles; every point of the jeep
/// rides a circle round it. <see cref="Curvature"/> is 1/R, signed (+ turning right).
///
/// The lines are <see cref="LineCount"/> × <see cref="Segments"/> thin flat boxes on child objects
/// made when the scene is built; a frame only moves them (nothing allocated).
/// </summary>
public sealed class GuideLines : Behaviour
{
    /// <summary>Travel the lines show, m (of the rear axle's middle).</summary>
    public const float Length = 6f;

    /// <summary>Shown below this speed, km/h.</summary>
    public const float ShowBelowKmh = 15f;

    public const int Segments = 8;

    /// <summary>Wheel tracks (left, right) and body edges (left, right).</summary>
    public const int LineCount = 4;

    /// <summary>Height of the lines above the jeep's ground plane, m.</summary>
    private const float Lift = 0.04f;

    private const float Rad = MathF.PI / 180f;

    private SceneObject[] parts = Array.Empty<SceneObject>();
    private bool enabledByPlayer = true;

    /// <summary>The jeeps of the scene; the shown one is followed.</summary>
    [Required] public VehicleController[] Jeeps = null!;

    /// <summary>The object the lines hang under ("GuideLines"); shown while they are drawn, carries the curvature as its reported value.</summary>
    [Required] public SceneObject Lines = null!;

    /// <summary>1/m, + right, of the path the lines show now.</summary>
    public float Curvature { get; private set; }

    /// <summary>Builds the "GuideLines" object under <paramref name="root"/> with its line parts, hidden.</summary>
    public static SceneObject CreateLines(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var lines = root.Child("GuideLines");
        lines.Add(new ReportedFigure());
        for (var line = 0; line < LineCount; line++)
        {
            for (var k = 0; k < Segments; k++)
            {
                var part = lines.Child($"Guide {line} {k}");
                part.Add(new ShapeVisual { Size = new Vector3(line < 2 ? 0.1f : 0.14f, 0.015f, 1f), Color = ColorOf(line, k), Material = "glow", Emissive = true });
            }
        }
        lines.SetActive(false);
        return lines;
    }

    /// <summary>Wheel tracks white, body edges red within a metre, amber to 2.5 m, green beyond; every line fades away from the jeep.</summary>
    private static Rgba ColorOf(int line, int k)
    {
        var along = (k + 0.5f) * Length / Segments;
        var alpha = (byte)(230 - 190 * k / (Segments - 1));
        if (line < 2)
        {
            return new Rgba(245, 245, 235, alpha);
        }
        return along < 1f ? new Rgba(235, 50, 40, alpha) : along < 2.5f ? new Rgba(255, 190, 0, alpha) : new Rgba(70, 210, 90, alpha);
    }

    protected override void OnStart()
    {
        enabledByPlayer = AidSettings.GuideLinesOn(Prefs);
        parts = new SceneObject[LineCount * Segments];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Lines.Find($"Guide {i / Segments} {i % Segments}")
                ?? throw new InvalidOperationException($"'{Lines.Path}' lacks its line part {i}");
        }
    }

    /// <summary>The player's switch, for a level that is running.</summary>
    public void SetShownByPlayer(bool on) => enabledByPlayer = on;

    /// <summary>Signed curvature (1/m, + right) of the path the jeep takes at its front wheels' angles; 0 straight.</summary>
    public static float CurvatureOf(VehicleController jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        var s = jeep.Settings;
        float left = 0, right = 0;
        // By index: a foreach over the interface would allocate its enumerator every frame.
        var wheels = jeep.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsFront)
            {
                if (w.IsLeft)
                {
                    left = w.SteerAngle;
                }
                else
                {
                    right = w.SteerAngle;
                }
            }
        }
        if (MathF.Abs(left) < 0.05f || MathF.Abs(right) < 0.05f)
        {
            return 0f;
        }
        var radius = (s.WheelBase / MathF.Tan(MathF.Abs(left) * Rad) + s.WheelBase / MathF.Tan(MathF.Abs(right) * Rad)) / 2f;
        return MathF.Sign(left + right) / radius;
    }

    protected override void OnLateFrame()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        var show = enabledByPlayer && jeep != null && !jeep.IsReplaying && jeep.Gear != VehicleGear.Neutral
            && jeep.SpeedKmh < ShowBelowKmh && Time.TimeScale > 0f;
        if (Lines.ActiveSelf != show)
        {
            Lines.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var s = jeep!.Settings;
        var kappa = CurvatureOf(jeep);
        Curvature = kappa;
        Lines.Get<ReportedFigure>()!.Value = kappa;
        var reverse = jeep.Gear == VehicleGear.Reverse;
        var (pos, rot) = PhysicsWorld.InterpolatedPose(jeep.Owner, Runtime.Time.PhysicsBlend);
        var travel = reverse ? -Length : Length;
        // Start points in the jeep's frame (+X left, +Z ahead): the wheels of the leading axle and the leading bumper's corners.
        var axleZ = reverse ? -s.WheelBase / 2f : s.WheelBase / 2f;
        var bumperZ = reverse ? -s.Length / 2f : s.Length / 2f;
        for (var line = 0; line < LineCount; line++)
        {
            var x = line switch
            {
                0 => s.TrackWidth / 2f,
                1 => -s.TrackWidth / 2f,
                2 => s.Width / 2f,
                _ => -s.Width / 2f,
            };
            var start = new Vector3(x, Lift, line < 2 ? axleZ : bumperZ);
            var previous = start;
            for (var k = 0; k < Segments; k++)
            {
                var next = Along(start, travel * (k + 1) / Segments, kappa, s.WheelBase);
                var mid = (previous + next) / 2f;
                var d = next - previous;
                var seg = parts[line * Segments + k];
                var yaw = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.Atan2(d.X, d.Z));
                seg.SetPose(pos + Vector3.Transform(mid, rot), rot * yaw);
                var visual = seg.Get<ShapeVisual>()!;
                var length = d.Length();
                if (MathF.Abs(visual.Size.Z - length) > 1e-4f)
                {
                    visual.Size = visual.Size with { Z = length };
                }
                previous = next;
            }
        }
    }

    /// <summary>Where a point of the jeep (its frame) is once the rear axle's middle has gone <paramref name="s"/> metres along the path (negative: backwards).</summary>
    public static Vector3 Along(Vector3 point, float s, float curvature, float wheelBase)
    {
        if (MathF.Abs(curvature) < 1e-4f)
        {
            return point + new Vector3(0, 0, s);
        }
        // The turning point: on the rear axle's line, 1/κ to the right (−X) for κ > 0.
        var centre = new Vector3(-1f / curvature, point.Y, -wheelBase / 2f);
        var turn = Quaternion.CreateFromAxisAngle(MathUtil.Up, -s * curvature);
        return centre + Vector3.Transform(point - centre, turn);
    }
}
