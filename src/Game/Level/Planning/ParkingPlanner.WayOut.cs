namespace Vireo.Game.Level.Planning;

/// <summary>Getting clear: the short move that takes a jeep out of a spot too tight to plan from.</summary>
public sealed partial class ParkingPlanner
{
    /// <summary>Steps at which a way out is tried, metres.</summary>
    private const float WayOutStep = 0.05f;

    /// <summary>
    /// The shortest straight move, forward or back, no longer than <paramref name="reach"/>, after
    /// which the jeep standing at <paramref name="from"/> keeps <paramref name="margin"/> from every
    /// obstacle, touching nothing on the way but what it touches (or stands over) at the start; with
    /// <paramref name="prefer"/> (+1 forward, −1 back) that direction when it works, and at least
    /// <paramref name="atLeast"/> metres of it. Where no straight move gets clear, the shortest
    /// move on full lock either way (at most a quarter turn): out from beside a car with a wall
    /// ahead and behind. Null when none is free: the jeep is boxed in.
    /// </summary>
    public (int Direction, float Distance, float Curvature)? WayOut(Pose2 from, float height, float margin, float reach, int prefer = 0, float atLeast = 0f)
    {
        var touched = Touching(from, height);
        var dirs = prefer < 0 ? new[] { -1, 1 } : new[] { 1, -1 };
        var lockCurvature = 1f / jeep.MinTurnRadius;
        var arcReach = MathF.Min(reach, jeep.MinTurnRadius * MathF.PI / 2);
        foreach (var kappas in new[] { new[] { 0f }, new[] { lockCurvature, -lockCurvature } })
        {
            (int, float, float)? best = null;
            foreach (var dir in dirs)
            {
                foreach (var kappa in kappas)
                {
                    var d = Clear(from, height, margin, kappa == 0 ? reach : arcReach, dir, kappa, dir == prefer ? atLeast : 0f, touched);
                    if (d is { } found && (best == null || found < best.Value.Item2 || (dir == prefer && best.Value.Item1 != prefer && found <= best.Value.Item2 + WayOutStep)))
                    {
                        best = (dir, found, kappa);
                    }
                }
                if (best != null && best.Value.Item1 == prefer)
                {
                    break;
                }
            }
            if (best != null)
            {
                return best;
            }
        }
        return null;
    }

    /// <summary>How far the jeep must drive one way on one curvature to keep the margin, touching nothing new; null when it cannot.</summary>
    private float? Clear(Pose2 from, float height, float margin, float reach, int dir, float kappa, float need, HashSet<int> touched)
    {
        for (var d = WayOutStep; d <= reach + 1e-4f; d += WayOutStep)
        {
            var pose = Advance(from, dir, d, kappa);
            var h = DeckHeight(pose.Position, height);
            if (h == null)
            {
                return null; // off the decks
            }
            if (!Touching(pose, h.Value).IsSubsetOf(touched))
            {
                return null; // into something it did not touch
            }
            if (d + 1e-4f >= need && Fits(pose, h.Value, margin))
            {
                return d;
            }
        }
        return null;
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
