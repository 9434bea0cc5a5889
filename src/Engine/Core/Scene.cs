namespace Vireo.Engine.Core;

public enum ScenePhase
{
    /// <summary>The scene's builder is creating objects; no lifecycle step runs yet.</summary>
    Constructing,
    /// <summary>Creation steps are running.</summary>
    Creating,
    /// <summary>Start steps of the load are running.</summary>
    Starting,
    Running,
    Ended,
}

/// <summary>One loaded scene: its root objects and its components in scene order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();

    internal Scene(Runtime runtime, string name, int buildPosition)
    {
        Runtime = runtime;
        Name = name;
        BuildPosition = buildPosition;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildPosition { get; }
    public ScenePhase Phase { get; internal set; } = ScenePhase.Constructing;
    public IReadOnlyList<SceneObject> Roots => roots;
    internal bool IsLive => Phase != ScenePhase.Ended;

    /// <summary>Every component ever attached in this scene, in attachment order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates a root object of this scene.</summary>
    public SceneObject CreateRoot(string name, string tag = "") => AddRoot(new SceneObject(name, tag));

    public SceneObject AddRoot(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.DetachFromParent();
        roots.Add(obj);
        obj.AttachToScene(this);
        obj.RefreshShown();
        return obj;
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void Register(Component c) => components.Add(c);

    /// <summary>First object with this name or path anywhere in the scene, shown ones first.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        SceneObject? hidden = null;
        foreach (var o in FindAll(nameOrPath))
        {
            if (o.IsShown)
            {
                return o;
            }
            hidden ??= o;
        }
        return hidden;
    }

    /// <summary>Every object matching a name, or a path "A/B" (B anywhere below an A), in scene order.</summary>
    public IEnumerable<SceneObject> FindAll(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        foreach (var o in AllObjects())
        {
            if (o.Name == parts[^1] && MatchesPath(o, parts, parts.Length - 2))
            {
                yield return o;
            }
        }
    }

    private static bool MatchesPath(SceneObject o, string[] parts, int index)
    {
        if (index < 0)
        {
            return true;
        }
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Name == parts[index] && MatchesPath(p, parts, index - 1))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>All objects of the scene, depth first in scene order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
        {
            foreach (var o in r.SelfAndDescendants())
            {
                yield return o;
            }
        }
    }

    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is T t)
                {
                    yield return t;
                }
            }
        }
    }

    public override string ToString() => Name;
}
