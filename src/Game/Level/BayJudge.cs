using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// Whether the jeep touching a bay's zone is parked in it: inside the painted lines and facing the
/// way the bay is parked (<see cref="BayArea.Holds"/>). The scene gives the bay's shape and the
/// level it belongs to when it is built; a zone without a shape counts any touch by the jeep.
/// </summary>
public sealed class BayJudge
{
    /// <summary>The bay as the level data gives it (painted rectangle, heading, open ends); null where the scene gives none.</summary>
    public LevelBay? Shape { get; set; }

    /// <summary>The root of the level the bay belongs to: the level's place in the world.</summary>
    public SceneObject? LevelRoot { get; set; }

    /// <summary>The bay's painted rectangle and heading where the level stands in the world; null without a shape.</summary>
    public BayArea? Area => Shape is { } bay ? bay.Area.MovedBy(LevelRoot?.Position ?? Vector3.Zero) : null;

    /// <summary>The bay's painted lines, which turn red where the jeep reaches over them; null where the scene paints none.</summary>
    public BayLines? Lines { get; set; }

    /// <summary>Why the jeep's body does not count as parked (no fault where it does, and without a shape).</summary>
    public BayFaults Faults(SceneObject jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        if (Area is not { } area)
        {
            return default;
        }
        var settings = jeep.Get<Vireo.Vehicle.VehicleController>()?.Settings;
        return area.Faults(jeep.Position, jeep.Yaw, settings?.Width ?? 0f, settings?.Length ?? 0f);
    }

    /// <summary>Whether the jeep's body stands inside the painted lines, facing the way the bay is parked.</summary>
    public bool IsParked(SceneObject jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        if (Area is not { } area)
        {
            return true;
        }
        var settings = jeep.Get<Vireo.Vehicle.VehicleController>()?.Settings;
        return area.Holds(jeep.Position, jeep.Yaw, settings?.Width ?? 0f, settings?.Length ?? 0f);
    }

    /// <summary>
    /// An object below the jeep's body (tagged "Player"), not the body itself: the jeep's own parts
    /// (its rear, which works the reverse hint) leave the zone while the body stays in it.
    /// </summary>
    public static bool IsPartOfJeep(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.Tag == Tags.Player)
        {
            return false;
        }
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Tag == Tags.Player)
            {
                return true;
            }
        }
        return false;
    }
}
