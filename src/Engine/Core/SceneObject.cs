using System.Numerics;

namespace Vireo.Engine.Core;

/// <summary>
/// A named node of a scene: transform, tag, active flag, children and components.
/// An object counts as shown only while it and all its parents are active.
/// Coordinates: right-handed, Y up, metres; an unrotated object faces +Z and its right is -X,
/// so a positive yaw (degrees about +Y) turns it to the left seen from above.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private bool activeSelf = true;
    private bool shown;
    private string name;
    private string tag;

    /// <summary>The scene index this object was last counted in, and its place in that index's scene order.</summary>
    internal SceneIndex? IndexedBy;
    internal int IndexOrdinal;

    public SceneObject(string name, string tag = "")
    {
        this.name = name;
        this.tag = tag;
    }

    /// <summary>The object's name; a change reaches the scene's index.</summary>
    public string Name
    {
        get => name;
        set
        {
            if (name != value)
            {
                name = value;
                Scene?.IndexChanged();
            }
        }
    }

    /// <summary>The object's tag; a change reaches the scene's index.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag != value)
            {
                tag = value;
                Scene?.IndexChanged();
            }
        }
    }

    public Scene? Scene { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Counts every transform change of this object or a parent; renderers and physics compare it.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True while this object and all its parents are active and it belongs to a live scene.</summary>
    public bool IsShown => shown;

    public SceneObject? FirstChild => children.Count > 0 ? children[0] : null;

    public Runtime? Runtime => Scene?.Runtime;

    // ---- hierarchy ----

    public SceneObject AddChild(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent?.children.Remove(child);
        child.Scene?.IndexChanged();
        child.Parent = this;
        children.Add(child);
        Scene?.IndexChanged();
        child.AttachToScene(Scene);
        child.MarkTransformChanged();
        child.RefreshShown();
        return child;
    }

    /// <summary>Creates a child object and returns it (builder convenience).</summary>
    public SceneObject Child(string name, string tag = "") => AddChild(new SceneObject(name, tag));

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Scene?.IndexChanged();
        }
        Parent = null;
    }

    internal void AttachToScene(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }
        Scene = scene;
        foreach (var c in components)
        {
            scene?.Register(c);
        }
        foreach (var child in children)
        {
            child.AttachToScene(scene);
        }
    }

    /// <summary>Finds a descendant by name (depth first, this object excluded), or a path "A/B".</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var head = Find(nameOrPath[..slash]);
            return head?.Find(nameOrPath[(slash + 1)..]);
        }
        foreach (var child in children)
        {
            if (child.Name == nameOrPath)
            {
                return child;
            }
        }
        foreach (var child in children)
        {
            var found = child.Find(nameOrPath);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first, in scene order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
        {
            foreach (var d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- components ----

    public T Add<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.Owner.Name}'");
        }
        component.Owner = this;
        components.Add(component);
        Scene?.Register(component);
        component.Attached();
        // A component added to an object that is already shown gets its shown notification now,
        // as it would have had it been there when the object was shown (sounds register, colliders
        // join the physics world, behaviours are created outside the scene's build).
        if (shown)
        {
            component.ShownChanged(true);
        }
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetInChildren<T>() where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            var t = o.Get<T>();
            if (t != null)
            {
                return t;
            }
        }
        return null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                yield return t;
            }
        }
    }

    // ---- active flag ----

    /// <summary>Shows or hides this object. Lifecycle notifications run at once, inside this call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        Scene?.Runtime.NotifyActiveFlagChanged(this, value);
        RefreshShown();
    }

    internal void RefreshShown()
    {
        var now = activeSelf && (Parent == null ? Scene is { IsLive: true } : Parent.shown) && !IsDestroyed;
        if (now == shown)
        {
            return;
        }
        shown = now;
        Scene?.ShownChanged(this, now);
        // Parents first when showing, children first when hiding: a component sees its parents shown.
        if (now)
        {
            foreach (var c in components.ToArray())
            {
                c.ShownChanged(true);
            }
            foreach (var child in children.ToArray())
            {
                child.RefreshShown();
            }
        }
        else
        {
            foreach (var child in children.ToArray())
            {
                child.RefreshShown();
            }
            foreach (var c in components.ToArray())
            {
                c.ShownChanged(false);
            }
        }
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkTransformChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Unit(value);
            MarkTransformChanged();
        }
    }

    /// <summary>Uniform or per-axis scale; used by visuals only (colliders keep their own sizes).</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Sets world position and rotation in one change.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            localPosition = position;
            localRotation = Unit(rotation);
        }
        else
        {
            var inv = Quaternion.Inverse(Parent.Rotation);
            localPosition = Vector3.Transform(position - Parent.Position, inv);
            localRotation = Unit(inv * rotation);
        }
        MarkTransformChanged();
    }

    /// <summary>Yaw in degrees about +Y, in (-180, 180].</summary>
    public float Yaw => MathUtil.YawDegrees(Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    /// <summary>Turns the object about its own axes by the given angles in degrees (yaw about own Y).</summary>
    public void RotateLocal(Vector3 axis, float degrees)
    {
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
    }

    /// <summary>Turns the object about a world axis through its own position.</summary>
    public void RotateWorld(Vector3 axis, float degrees)
    {
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * Rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// A rotation of unit length. One that already is (to float precision) is kept as it is, so
    /// setting the rotation an object reports gives back the very same bits (replays rely on it).
    /// </summary>
    private static Quaternion Unit(Quaternion q) => MathF.Abs(q.LengthSquared() - 1f) < 2e-6f ? q : Quaternion.Normalize(q);

    private void MarkTransformChanged()
    {
        TransformVersion++;
        foreach (var c in components)
        {
            c.TransformChanged();
        }
        foreach (var child in children)
        {
            child.MarkTransformChanged();
        }
    }

    public override string ToString() => Path;
}
