using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;

namespace Vireo.Game.Level;

/// <summary>The level data a layout root was built from (the intro camera reads its extent).</summary>
public sealed class LevelInfo : Component, IParkingLevel
{
    private LevelMap? map;

    public LevelInfo(LevelLayout layout) => Layout = layout;

    public LevelLayout Layout { get; }

    string IParkingLevel.Name => Layout.Name;

    Vector3 IParkingLevel.Origin => Owner.Position;

    /// <summary>The level as the autopilot's planner sees it (made once, on first use).</summary>
    public LevelMap Map => map ??= LevelFootprint.Of(Layout);

    IParkingGoal? IParkingLevel.Goal => Owner.Find(LevelNames.Bay(Layout.Mode, Layout.Number))?.Get<CompFail>();

    /// <summary>The floors' extent on the ground plane, where the layout stands in the world: centre and half sizes (x, z), metres.</summary>
    public (Vector3 Center, Vector2 HalfSize) WorldExtent()
    {
        var (c, half) = Extent();
        return (c + Owner.Position, half);
    }

    /// <summary>The floors' extent on the ground plane in the level data's own frame: centre and half sizes (x, z), metres.</summary>
    public (Vector3 Center, Vector2 HalfSize) Extent()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var p in Layout.Parts)
        {
            if (p.Kind != PartKind.Floor || p.Material == "grass")
            {
                continue;
            }
            any = true;
            var cos = MathF.Abs(MathF.Cos(p.Yaw * MathUtil.Deg2Rad));
            var sin = MathF.Abs(MathF.Sin(p.Yaw * MathUtil.Deg2Rad));
            var hx = (p.Size.X * cos + p.Size.Z * sin) / 2;
            var hz = (p.Size.X * sin + p.Size.Z * cos) / 2;
            min = Vector2.Min(min, new Vector2(p.Position.X - hx, p.Position.Z - hz));
            max = Vector2.Max(max, new Vector2(p.Position.X + hx, p.Position.Z + hz));
        }
        if (!any)
        {
            return (Layout.Bay.Pose.Position, new Vector2(20, 20));
        }
        var c = (min + max) / 2;
        return (new Vector3(c.X, 0, c.Y), (max - min) / 2);
    }
}
