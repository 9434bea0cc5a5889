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
    private SceneIndex? index;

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
        IndexChanged();
        obj.AttachToScene(this);
        obj.RefreshShown();
        return obj;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        IndexChanged();
    }

    internal void Register(Component c)
    {
        components.Add(c);
        IndexChanged();
    }

    /// <summary>The tree changed (an object added, moved, renamed, retagged or removed, a component added): the index is made anew when next asked.</summary>
    internal void IndexChanged() => index = null;

    private SceneIndex Index => index ??= new SceneIndex(roots);

    /// <summary>First object with this name or path anywhere in the scene, shown ones first.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (!nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var index = Index;
            return index.ShownNamed(nameOrPath).First ?? FirstOf(index.Named(nameOrPath));
        }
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
        foreach (var o in Index.Named(parts[^1]))
        {
            if (MatchesPath(o, parts, parts.Length - 2))
            {
                yield return o;
            }
        }
    }

    /// <summary>Every object of the scene with this tag, in scene order (shown or not).</summary>
    public SceneList<SceneObject> Tagged(string tag) => Index.Tagged(tag);

    /// <summary>The first shown object with this tag, or null.</summary>
    public SceneObject? FindShownWithTag(string tag) => Index.ShownTagged(tag).First;

    /// <summary>The shown objects with this tag, in scene order (kept current as objects are shown and hidden).</summary>
    public ShownList<SceneObject> ShownWithTag(string tag) => Index.ShownTagged(tag);

    private static SceneObject? FirstOf(SceneList<SceneObject> found) => found.Count > 0 ? found[0] : null;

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

    /// <summary>All objects of the scene, depth first in scene order (a snapshot: changes made while walking it show in the next one).</summary>
    public SceneList<SceneObject> AllObjects() => Index.Objects;

    /// <summary>Every component of a type on the scene's objects, in scene order (a snapshot, as <see cref="AllObjects"/>).</summary>
    public SceneList<T> AllComponents<T>() where T : class => Index.Components<T>();

    /// <summary>The first component of a type whose object is shown, in scene order, or null.</summary>
    public T? FirstShown<T>() where T : Component => Index.ShownComponents<T>().First;

    /// <summary>The components of a type whose objects are shown, in scene order (kept current as objects are shown and hidden).</summary>
    public ShownList<T> ShownComponents<T>() where T : Component => Index.ShownComponents<T>();

    /// <summary>An object of this scene was shown or hidden.</summary>
    internal void ShownChanged(SceneObject o, bool shown) => index?.ShownChanged(o, shown);

    public override string ToString() => Name;
}
