using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// The cockpit's HINT: the autopilot plans a drive from where the jeep stands into its bay and
/// the plan is painted on the ground as a row of arrows-worth of dashes — green where it goes
/// forward, orange where it reverses — for <see cref="ShowSeconds"/> seconds. The dashes are made
/// once with the scene and only moved and shown, so a hint costs no allocation.
/// </summary>
public sealed class HintPath : Behaviour
{
    /// <summary>How long the path stays on the ground, seconds of game time.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>Distance between dashes along the drive, metres.</summary>
    public const float DashSpacing = 0.8f;

    /// <summary>The most dashes a path can use (the longest drives are about 130 m).</summary>
    public const int MaxDashes = 220;

    public static readonly Rgba Forward = new(90, 230, 120, 230);
    public static readonly Rgba Reverse = new(255, 150, 40, 230);

    [Required] public Autopilot Autopilot = null!;

    /// <summary>The dashes, children of this behaviour's object, made by <see cref="AddTo"/>.</summary>
    [Required(MinCount = 1)] public SceneObject[] Dashes = null!;

    /// <summary>Why the last hint could not be drawn, or null.</summary>
    public string? Failure { get; private set; }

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

    /// <summary>Plans from the jeep's pose and paints the drive on the ground for <see cref="ShowSeconds"/> seconds.</summary>
    public void ShowHint()
    {
        CancelInvoke(nameof(HideHint));
        var (jeep, level, problem) = Autopilot.FindPlayer(Runtime);
        if (problem != null)
        {
            Failure = problem;
            return;
        }
        var plan = Autopilot.PlanFrom(jeep!, level!, out var why);
        if (plan == null)
        {
            Failure = why;
            Log("no hint from here: " + why);
            HideHint();
            return;
        }
        Failure = null;
        var origin = level!.Origin;
        var used = 0;
        var since = DashSpacing; // the first dash at the jeep
        foreach (var segment in plan.Segments)
        {
            for (var i = 0; i < segment.Points.Count && used < Dashes.Length; i++)
            {
                since += DrivePlan.Spacing;
                if (since < DashSpacing && i != segment.Points.Count - 1)
                {
                    continue;
                }
                since = 0;
                var p = segment.Points[i];
                var dash = Dashes[used++];
                dash.SetPose(origin + new Vector3(p.Position.X, p.Height + 0.04f, p.Position.Y), MathUtil.FromYaw(p.Yaw * MathUtil.Rad2Deg));
                dash.Get<ShapeVisual>()!.Color = segment.Direction > 0 ? Forward : Reverse;
                dash.SetActive(true);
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
        Invoke(nameof(HideHint), ShowSeconds);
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
