using System.Numerics;
using Vireo.Engine.Animation;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// The pieces of a level that carry the cockpit aids: barrier gates (posts, a lifting arm and the
/// zone of their <see cref="Entry"/>), reverse-parking hint zones with their marker, and the
/// replay zone round the start. Their interface references are set once the interface exists
/// (<see cref="CockpitAids"/>).
/// </summary>
public static class LevelAidParts
{
    /// <summary>How far the gate's zone reaches along the lane on each side of the arm, metres: the arm is up before the jeep gets there.</summary>
    public const float GateReach = 6f;

    /// <summary>The replay zone: bands round the start, this far from the jeep's centre ahead/behind and to the sides, metres.</summary>
    public const float ReplayAhead = 3.1f;
    public const float ReplaySide = 2.0f;
    public const float ReplayBand = 1.4f;

    /// <summary>Name of the object the replay zone's bands hide once the recording has started.</summary>
    public const string ReplayZoneName = "PlanTrigger";

    public static readonly Rgba HintBlue = new(60, 150, 255);

    /// <summary>A gate across a lane: <paramref name="p"/>'s size is the opening (width), the arm's height and the posts' depth.</summary>
    public static void AddGate(SceneObject o, LevelPart p)
    {
        o.SetPose(p.Position, MathUtil.FromYaw(p.Yaw));
        var w = p.Size.X;
        var h = p.Size.Y;
        const float post = PartDefaults.GatePost;
        foreach (var (name, side) in new[] { ("Post L", 1f), ("Post R", -1f) })
        {
            var postObject = o.Child(name, p.Crash ? Tags.GameOver : "");
            postObject.LocalPosition = new Vector3(side * (w / 2 + post / 2), 0, 0);
            var size = new Vector3(post, h + 0.15f, post);
            postObject.Add(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0), Friction = 0.9f });
            postObject.Add(new ShapeVisual { Size = size, Offset = new Vector3(0, size.Y / 2, 0), Color = new Rgba(60, 62, 66), Material = "metal" });
            postObject.Add(new ShapeVisual { Size = new Vector3(post + 0.02f, 0.2f, post + 0.02f), Offset = new Vector3(0, size.Y - 0.1f, 0), Color = new Rgba(255, 196, 0), Material = "glow", Emissive = true });
        }

        // The arm turns about the left post's top; the barrier's animator says whether it is up.
        var pivot = o.Child("Barrier");
        pivot.LocalPosition = new Vector3(w / 2, h, 0);
        var animator = pivot.Add(new Animator());
        animator.Transitions[Entry.BarrierIn] = BarrierArm.Open;
        animator.Transitions[Entry.BarrierOut] = BarrierArm.Closed;
        var arm = pivot.Child("Arm");
        const int stripes = 7;
        var length = w + post * 0.5f;
        for (var k = 0; k < stripes; k++)
        {
            var piece = length / stripes;
            arm.Add(new ShapeVisual
            {
                Size = new Vector3(piece, 0.14f, 0.12f),
                Offset = new Vector3(-(k + 0.5f) * piece, 0, 0),
                Color = k % 2 == 0 ? p.Color : Rgba.White,
                Material = "paint",
            });
        }
        pivot.Add(new BarrierArm { Animator = animator, Arm = arm });

        var zone = o.Child("Entry");
        zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(w, 2.5f, 2 * GateReach), Center = new Vector3(0, 1.25f, 0) });
        zone.Add(new Entry { Barrier = animator });
    }

    /// <summary>The hint zone (a box of <paramref name="p"/>'s size) and, beside it in the layout, its marker "Cylinder".</summary>
    public static void AddHint(SceneObject o, LevelPart p)
    {
        o.SetPose(p.Position, MathUtil.FromYaw(p.Yaw));
        var zone = o.Child("Reverse Zone");
        zone.Add(new BoxCollider { IsTrigger = true, Size = p.Size, Center = new Vector3(0, p.Size.Y / 2, 0) });
        var marker = o.Child("Cylinder");
        var r = Math.Min(p.Size.X, p.Size.Z) * 0.45f;
        marker.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(2 * r, 0.01f, 2 * r), Offset = new Vector3(0, 0.02f, 0), Color = p.Color, Material = "glow", Emissive = true });
        marker.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(0.5f, 2.2f, 0.5f), Offset = new Vector3(0, 1.9f, 0), Color = HintBlue.WithAlpha(150), Material = "glow", Emissive = true });
        // An arrow on the ground pointing backwards along the hint's heading: reverse this way.
        marker.Add(new ShapeVisual { Size = new Vector3(0.35f, 0.02f, r * 1.1f), Offset = new Vector3(0, 0.03f, r * 0.1f), Color = Rgba.White, Material = "paint" });
        marker.Add(new ShapeVisual
        {
            Shape = ShapeKind.Cone,
            Size = new Vector3(0.9f, 0.6f, 0.9f),
            Offset = new Vector3(0, 0.04f, -r * 0.55f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2),
            Color = Rgba.White,
            Material = "paint",
        });
        zone.Add(new ReverseParking { Cylinder = marker });
    }

    /// <summary>
    /// The replay zone: a ring of four bands round the start, one collider, so the jeep touches it
    /// within a metre or so of driving whichever way it goes, and it reports one entry however the
    /// jeep crosses its corners. It hides itself once the recording has started.
    /// </summary>
    public static void AddReplayZone(SceneObject layout, LevelLayout level)
    {
        var zone = layout.Child(ReplayZoneName);
        zone.SetPose(level.Start.Position, MathUtil.FromYaw(level.Start.Yaw));
        const float height = 2.5f;
        var across = 2 * (ReplaySide + ReplayBand);
        var ring = new CompoundCollider { IsTrigger = true };
        ring.AddBox(new Vector3(0, height / 2, ReplayAhead + ReplayBand / 2), new Vector3(across, height, ReplayBand));
        ring.AddBox(new Vector3(0, height / 2, -ReplayAhead - ReplayBand / 2), new Vector3(across, height, ReplayBand));
        ring.AddBox(new Vector3(ReplaySide + ReplayBand / 2, height / 2, 0), new Vector3(ReplayBand, height, 2 * ReplayAhead));
        ring.AddBox(new Vector3(-ReplaySide - ReplayBand / 2, height / 2, 0), new Vector3(ReplayBand, height, 2 * ReplayAhead));
        zone.Add(ring);
        zone.Add(new TouchReplay { PlanTrigger = zone });
    }

    /// <summary>The object only the parking-lot layout of level 15 shows: a finish arch with flags over the lane ahead of the start (no collider).</summary>
    public static SceneObject AddFinishArch(SceneObject layout, LevelLayout level)
    {
        var arch = layout.Child("N3");
        var yaw = MathUtil.FromYaw(level.Start.Yaw);
        // In the layout's own frame: the layout stands at its level's place in the world.
        arch.LocalPosition = level.Start.Position + Vector3.Transform(new Vector3(0, 0, 7.5f), yaw);
        arch.LocalRotation = yaw;
        const float span = 7f;
        const float height = 4.6f;
        foreach (var side in new[] { -1f, 1f })
        {
            arch.Add(new ShapeVisual { Size = new Vector3(0.3f, height, 0.3f), Offset = new Vector3(side * span / 2, height / 2, 0), Color = new Rgba(40, 40, 44), Material = "metal" });
        }
        arch.Add(new ShapeVisual { Size = new Vector3(span + 0.3f, 0.7f, 0.2f), Offset = new Vector3(0, height - 0.35f, 0), Color = new Rgba(255, 196, 0), Material = "glow", Emissive = true });
        for (var k = 0; k < 8; k++)
        {
            // Chequered flags hanging under the beam.
            var x = -span / 2 + 0.5f + k * (span - 1f) / 7f;
            arch.Add(new ShapeVisual { Size = new Vector3(0.45f, 0.55f, 0.03f), Offset = new Vector3(x, height - 1.0f, 0), Color = k % 2 == 0 ? Rgba.White : new Rgba(25, 25, 25), Material = "plain" });
        }
        arch.SetActive(false);
        return arch;
    }
}
