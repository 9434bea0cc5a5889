namespace Vireo.Game.Level.Planning;

/// <summary>Getting clear: the short straight move that takes a jeep out of a spot too tight to plan from.</summary>
public sealed partial class ParkingPlanner
{
    /// <summary>Steps at which a way out is tried, metres.</summary>
    private const float WayOutStep = 0.05f;


    /// <summary>
    /// The shortest straight move, forward or back, no longer than <paramref name="reach"/>, after
    /// which the jeep standing at <paramref name="from"/> keeps <paramref name="margin"/> from every
    /// obstacle, touching nothing on the way but what it touches (or stands over) at the start; with
    /// <paramref name="prefer"/> (+1 forward, −1 back) that direction when it works, and at least
    /// <paramref name="atLeast"/> metres of it. Null when neither way is free: the jeep is boxed in.
    /// </summary>
    public (int Direction, float Distance)? WayOut(Pose2 from, float height, float margin, float reach, int prefer = 0, float atLeast = 0f)
    {
        (int, float)? best = null;
        var touched = Touching(from, height);
        foreach (var dir in prefer < 0 ? new[] { -1, 1 } : new[] { 1, -1 })
        {
            var need = dir == prefer ? atLeast : 0f;
            for (var d = WayOutStep; d <= reach + 1e-4f; d += WayOutStep)
            {
                var pose = Advance(from, dir, d, 0f);
                var h = DeckHeight(pose.Position, height);
                if (h == null)
                {
                    break; // off the decks
                }
                if (!Touching(pose, h.Value).IsSubsetOf(touched))
                {
                    break; // into something it did not touch
                }
                if (d + 1e-4f >= need && Fits(pose, h.Value, margin))
                {
                    if (best == null || d < best.Value.Item2 || (dir == prefer && d <= best.Value.Item2 + WayOutStep))
                    {
                        best = (dir, d);
                    }
                    break;
                }
            }
            if (best != null && best.Value.Item1 == prefer)
            {
                break;
            }
        }
        return best;
    }

    /// <summary>The obstacles the jeep's rectangle overlaps at a pose (the wheels' support aside).</summary>
    private HashSet<int> Touching(Pose2 pose, float height)
    {
        var hx = jeep.Width / 2;
        var hz = jeep.Length / 2;
        var reach = MathF.Sqrt(hx * hx + hz * hz);
        var (sin, cos) = MathF.SinCos(pose.Yaw);
        var low = height + bodyLow;
        var high = height + bodyHigh;
        var set = new HashSet<int>();
        for (var i = 0; i < solids.Length; i++)
        {
            if (Touches(in solids[i], pose.X, pose.Z, low, high, reach, hx, hz, sin, cos, cos, -sin))
            {
                set.Add(i);
            }
        }
        return set;
    }
}
