using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Game.Level;
using Vireo.Game.Level.Replays;
using Vireo.Vehicle;

namespace Vireo.Game.Scenes;

/// <summary>The world a kept drive is driven again in (<see cref="GhostRun"/>): the level's solid parts and the jeep, from the gameplay scene's own builders.</summary>
public sealed class GhostWorldParts : IGhostWorld
{
    public static readonly GhostWorldParts Instance = new();

    /// <summary>
    /// The level's solid parts, then the drive's jeep where it started. The library must meet them
    /// as it meets them in the gameplay scene, or a contact of two parts at once is solved in
    /// another order and the drive goes elsewhere by a bit, then by more: there the jeep's body
    /// comes in first and the level's parts before the jeep's own shapes (the order the proof's
    /// drives showed; the ghost's proof drives every one of them again). The level is built by the
    /// gameplay scene's own builder, apart from any scene, and only its solid colliders are taken
    /// over, in the builder's order, where they stand in the world: zones, behaviours and looks
    /// take no part in a drive.
    /// </summary>
    public SceneObject Build(Scene scene, LevelLayout level, JeepSettings jeep, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(jeep);
        PhysicsWorld.For(scene.Runtime);
        var apart = new SceneObject("Levels");
        var layout = LevelGeometry.Build(apart.Child("Levels of the mode"), level, () => new CompFail()).Layout;
        layout.SetActive(true);
        var solid = scene.CreateRoot("Level");
        foreach (var o in layout.SelfAndDescendants())
        {
            if (!ActiveInLayout(o, layout))
            {
                continue;
            }
            SceneObject? copy = null;
            foreach (var c in o.Components)
            {
                if (c is Collider { IsTrigger: false } collider)
                {
                    copy ??= solid.Child(o.Name, o.Tag);
                    copy.SetPose(o.Position, o.Rotation);
                    copy.Add(Copy(collider));
                }
            }
        }
        var built = JeepFactory.Build(scene, jeep, position, rotation);
        CockpitAids.AddRear(built);
        return built;
    }

    /// <summary>Whether an object of the layout is shown with it (its own flag and every parent's up to the layout's).</summary>
    private static bool ActiveInLayout(SceneObject o, SceneObject layout)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
            if (p == layout)
            {
                return true;
            }
        }
        return true;
    }

    /// <summary>The same collider, part for part.</summary>
    private static Collider Copy(Collider c)
    {
        Collider copy = c switch
        {
            BoxCollider b => new BoxCollider { Size = b.Size },
            SphereCollider s => new SphereCollider { Radius = s.Radius },
            CylinderCollider y => new CylinderCollider { Radius = y.Radius, Height = y.Height },
            CompoundCollider k => CopyParts(k),
            _ => throw new NotSupportedException($"a {c.GetType().Name} cannot be copied into a ghost's world"),
        };
        copy.Center = c.Center;
        copy.Friction = c.Friction;
        copy.Bounciness = c.Bounciness;
        return copy;
    }

    private static CompoundCollider CopyParts(CompoundCollider k)
    {
        var copy = new CompoundCollider();
        foreach (var p in k.PartList)
        {
            switch (p.Shape)
            {
                case ColliderShape.Box:
                    copy.AddBox(p.Center, p.Size, p.Rotation);
                    break;
                case ColliderShape.Sphere:
                    copy.AddSphere(p.Center, p.Size.X / 2);
                    break;
                case ColliderShape.Cylinder:
                    copy.AddCylinder(p.Center, p.Size.X / 2, p.Size.Y, p.Rotation);
                    break;
                default:
                    copy.AddCapsule(p.Center, p.Size.X / 2, p.Size.Y, p.Rotation);
                    break;
            }
        }
        return copy;
    }
}
