using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level.Planning;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// The cockpit's HINT: the autopilot plans a drive from where the jeep stands into its bay and
/// the plan is painted on the ground as a row of dashes — green where it goes forward, orange
/// where it reverses — for <see cref="ShowSeconds"/> seconds. The plan is made on a worker; the
/// notice says "planning…" until it is ready, or why there is no drive. The painted line runs
/// straight wherever the drive allows (<see cref="HintLine"/>). The dashes are made once with the
/// scene and only moved and shown, so a hint costs no allocation per frame.
/// </summary>
public sealed class HintPath : Behaviour
{
    /// <summary>How long the path stays on the ground, seconds of game time.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>Distance between dashes along the drive, metres.</summary>
    public const float DashSpacing = 0.8f;

    /// <summary>The most dashes a path can use (the longest drives are about 130 m).</summary>
    public const int MaxDashes = 220;

    /// <summary>What the notice says while the drive is being planned.</summary>
    public const string PlanningText = "planning…";

    public static readonly Rgba Forward = new(90, 230, 120, 230);
    public static readonly Rgba Reverse = new(255, 150, 40, 230);

    [Required] public Autopilot Autopilot = null!;

    /// <summary>The dashes, children of this behaviour's object, made by <see cref="AddTo"/>.</summary>
    [Required(MinCount = 1)] public SceneObject[] Dashes = null!;

    /// <summary>Where the hint says "planning…" or why there is no drive (optional; set by the scene).</summary>
    public UiText? Notice;

    private PlanJob? job;
    private IParkingLevel? jobLevel;
    private ParkingPlanner? jobPlanner;

    /// <summary>Why the last hint could not be drawn, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>True while the hint's drive is being planned.</summary>
    public bool IsPlanning => job != null;

    /// <summary>Dashes in use by the path on show.</summary>
    public int DashCount { get; private set; }

    /// <summary>Adds the hint path, hidden, with its dashes, to a scene.</summary>
    public static HintPath AddTo(Scene scene, Autopilot autopilot)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateRoot("HintPath");
        var dashes = new SceneObject[MaxDashes];
        for (var i = 0; i < MaxDashes; i++)
        {
            var d = root.Child("Hint Dash " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            d.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(0.4f, 0.03f, 0.6f), Color = Forward, Material = "glow", Emissive = true });
            d.SetActive(false);
            dashes[i] = d;
        }
        var hint = root.Add(new HintPath { Autopilot = autopilot, Dashes = dashes });
        return hint;
    }

    /// <summary>Plans from the jeep's pose and paints the drive on the ground for <see cref="ShowSeconds"/> seconds once it is ready.</summary>
    public void ShowHint()
    {
        CancelInvoke(nameof(HideHint));
        job?.Cancel();
        job = null;
        var (jeep, level, problem) = Autopilot.Host.FindPlayer(Runtime);
        if (problem != null)
        {
            Failure = problem;
            Say(problem);
            return;
        }
        jobPlanner = DrivePlan.PlannerFor(level!.Map, jeep!.Settings);
        var (pose, height) = Autopilot.LocalPose(jeep, level);
        job = Autopilot.RequestPlan(jeep, level, jobPlanner, pose, height, keptStart: true);
        jobLevel = level;
        Say(PlanningText);
        TakePlan(PlanPickup.For(Runtime).WaitsForPlans);
    }

    protected override void OnFrame()
    {
        if (job != null)
        {
            TakePlan(false);
        }
    }

    protected override void OnEnded() => job?.Cancel();

    private void TakePlan(bool wait)
    {
        if (job == null || !job.TryTake(wait, out var plan, out var why))
        {
            return;
        }
        job = null;
        if (plan == null)
        {
            Failure = why;
            Log("no hint from here: " + why);
            Say("no hint from here: " + why);
            HideHint();
            return;
        }
        Failure = null;
        Say("");
        Paint(plan, jobLevel!, jobPlanner!);
        Invoke(nameof(HideHint), ShowSeconds);
    }

    private void Say(string text)
    {
        if (Notice != null && Notice.Text != text)
        {
            Notice.Text = text;
        }
    }

    private void Paint(DrivePlan plan, IParkingLevel level, ParkingPlanner planner)
    {
        var origin = level.Origin;
        var used = 0;
        foreach (var segment in plan.Segments)
        {
            var line = HintLine.Straighten(segment, planner);
            // A dash at the stretch's start, then one every DashSpacing metres along the line, and one at its end.
            var since = DashSpacing;
            for (var k = 0; k < line.Count - 1 && used < Dashes.Length; k++)
            {
                var a = line[k];
                var b = line[k + 1];
                var length = Vector2.Distance(a.Position, b.Position);
                var yaw = MathF.Atan2(b.Position.X - a.Position.X, b.Position.Y - a.Position.Y);
                for (var along = DashSpacing - since; along < length && used < Dashes.Length; along += DashSpacing)
                {
                    var t = along / length;
                    var at = Vector2.Lerp(a.Position, b.Position, t);
                    Place(Dashes[used++], origin, at, a.Height + (b.Height - a.Height) * t, yaw, segment.Direction);
                }
                since = (since + length) % DashSpacing;
            }
            if (used < Dashes.Length && line.Count > 0)
            {
                var end = line[^1];
                var yaw = line.Count > 1 ? MathF.Atan2(end.Position.X - line[^2].Position.X, end.Position.Y - line[^2].Position.Y) : end.Yaw;
                Place(Dashes[used++], origin, end.Position, end.Height, yaw, segment.Direction);
            }
        }
        for (var i = used; i < Dashes.Length; i++)
        {
            if (Dashes[i].ActiveSelf)
            {
                Dashes[i].SetActive(false);
            }
        }
        DashCount = used;
    }

    private static void Place(SceneObject dash, Vector3 origin, Vector2 at, float height, float yaw, int direction)
    {
        dash.SetPose(origin + new Vector3(at.X, height + 0.04f, at.Y), MathUtil.FromYaw(yaw * MathUtil.Rad2Deg));
        dash.Get<ShapeVisual>()!.Color = direction > 0 ? Forward : Reverse;
        dash.SetActive(true);
    }

    /// <summary>Takes the path off the ground.</summary>
    public void HideHint()
    {
        for (var i = 0; i < Dashes.Length; i++)
        {
            if (Dashes[i].ActiveSelf)
            {
                Dashes[i].SetActive(false);
            }
        }
        DashCount = 0;
    }
}

/// <summary>
/// The line the hint paints along one stretch of a drive: the planned points, with every run that
/// stays within <see cref="Corridor"/> of a straight chord drawn as that chord — where the jeep,
/// driven along the chord, touches nothing — so a drive that weaves a little to find its way reads
/// as the straight line it is, and a curve stays a curve.
/// </summary>
public static class HintLine
{
    /// <summary>How far the planned points may lie off a chord drawn in their place, metres.</summary>
    public const float Corridor = 0.2f;

    /// <summary>Steps at which a chord is checked for obstacles, metres.</summary>
    private const float CheckStep = 0.25f;

    public static IReadOnlyList<DrivePoint> Straighten(DriveSegment segment, ParkingPlanner planner)
    {
        ArgumentNullException.ThrowIfNull(segment);
        ArgumentNullException.ThrowIfNull(planner);
        var pts = segment.Points;
        var line = new List<DrivePoint>();
        if (pts.Count == 0)
        {
            return line;
        }
        var i = 0;
        line.Add(pts[0]);
        while (i < pts.Count - 1)
        {
            var j = i + 1;
            while (j + 1 < pts.Count && Straight(pts, i, j + 1, planner))
            {
                j++;
            }
            line.Add(pts[j]);
            i = j;
        }
        return line;
    }

    /// <summary>Whether points i..j lie within the corridor of the chord from i to j and the jeep fits along it.</summary>
    private static bool Straight(IReadOnlyList<DrivePoint> pts, int i, int j, ParkingPlanner planner)
    {
        var a = pts[i].Position;
        var b = pts[j].Position;
        var d = b - a;
        var length = d.Length();
        if (length < 1e-4f)
        {
            return true;
        }
        var dir = d / length;
        for (var k = i + 1; k < j; k++)
        {
            var r = pts[k].Position - a;
            if (MathF.Abs(r.X * dir.Y - r.Y * dir.X) > Corridor)
            {
                return false;
            }
        }
        // The jeep along the chord, heading as the plan heads there (the chord may be driven in reverse).
        var steps = Math.Max(1, (int)MathF.Ceiling(length / CheckStep));
        for (var s = 0; s <= steps; s++)
        {
            var t = (float)s / steps;
            var k = i + (int)MathF.Round(t * (j - i));
            var p = pts[k];
            var at = Vector2.Lerp(a, b, t);
            if (!planner.Fits(new Pose2(at.X, at.Y, p.Yaw), p.Height, 0f))
            {
                return false;
            }
        }
        return true;
    }
}
