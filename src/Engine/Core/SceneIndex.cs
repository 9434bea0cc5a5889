using System.Collections;

namespace Vireo.Engine.Core;

/// <summary>
/// A read-only list handed out by a scene's index: a snapshot the index never changes, so it can
/// be walked while behaviours show, hide, add or destroy objects. <c>foreach</c> over it allocates
/// nothing (the enumerator is a struct); LINQ works through <see cref="IReadOnlyList{T}"/>.
/// </summary>
public readonly struct SceneList<T> : IReadOnlyList<T>
{
    private readonly T[]? items;

    internal SceneList(T[] items) => this.items = items;

    public int Count => items?.Length ?? 0;

    public T this[int index] => (items ?? [])[index];

    public Enumerator GetEnumerator() => new(items ?? []);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)(items ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => (items ?? []).GetEnumerator();

    public struct Enumerator
    {
        private readonly T[] items;
        private int index;

        internal Enumerator(T[] items)
        {
            this.items = items;
            index = -1;
        }

        public readonly T Current => items[index];

        public bool MoveNext() => ++index < items.Length;
    }
}

/// <summary>
/// The shown ones of a name, tag or component type, in scene order, kept current as objects are
/// shown and hidden. Read it at once: showing or hiding an object while walking it is refused.
/// </summary>
public readonly struct ShownList<T> : IReadOnlyList<T>
{
    private static readonly List<T> None = new();
    private readonly List<T>? items;

    internal ShownList(List<T>? items) => this.items = items;

    public int Count => items?.Count ?? 0;

    public T this[int index] => (items ?? None)[index];

    /// <summary>The first shown one, or null.</summary>
    public T? First => items is { Count: > 0 } ? items[0] : default;

    public List<T>.Enumerator GetEnumerator() => (items ?? None).GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// What a scene knows about its objects in scene order (depth first): all of them, and those of a
/// name, of a tag and the components of a type, each with the shown ones apart. Built on the first
/// question after the scene's tree changed (an object added, moved, renamed, retagged or destroyed,
/// a component added); the shown lists follow every show and hide at once. So a frame that moves,
/// shows and hides objects asks it nothing but dictionary reads, and finding the shown one of a
/// kind costs the shown ones, never the hidden. Each part is made only when first asked for.
/// </summary>
internal sealed class SceneIndex
{
    private readonly SceneObject[] objects;
    private readonly Dictionary<Type, TypeEntry> byType = new();
    private readonly List<TypeEntry> types = new();
    private Dictionary<string, ObjectEntry>? byName;
    private Dictionary<string, ObjectEntry>? byTag;

    public SceneIndex(IReadOnlyList<SceneObject> roots)
    {
        var list = new List<SceneObject>();
        var stack = new Stack<SceneObject>();
        for (var r = roots.Count - 1; r >= 0; r--)
        {
            stack.Push(roots[r]);
        }
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            o.IndexedBy = this;
            o.IndexOrdinal = list.Count;
            list.Add(o);
            var children = o.Children;
            for (var c = children.Count - 1; c >= 0; c--)
            {
                stack.Push(children[c]);
            }
        }
        objects = list.ToArray();
    }

    public SceneList<SceneObject> Objects => new(objects);

    public SceneList<T> Components<T>() where T : class => new(Entry<T>().All);

    public ShownList<T> ShownComponents<T>() where T : class => new(Entry<T>().Shown);

    public SceneList<SceneObject> Named(string name) => Lookup(byName ??= Group(o => o.Name), name, out var e) ? new(e.All) : default;

    public ShownList<SceneObject> ShownNamed(string name) => Lookup(byName ??= Group(o => o.Name), name, out var e) ? new(e.Shown) : default;

    public SceneList<SceneObject> Tagged(string tag) => Lookup(byTag ??= Group(o => o.Tag), tag, out var e) ? new(e.All) : default;

    public ShownList<SceneObject> ShownTagged(string tag) => Lookup(byTag ??= Group(o => o.Tag), tag, out var e) ? new(e.Shown) : default;

    /// <summary>An object of this index was shown or hidden: the shown lists follow.</summary>
    public void ShownChanged(SceneObject o, bool shown)
    {
        if (o.IndexedBy != this)
        {
            return;
        }
        if (byName != null && byName.TryGetValue(o.Name, out var named))
        {
            Move(named.Shown, o, shown);
        }
        if (byTag != null && byTag.TryGetValue(o.Tag, out var tagged))
        {
            Move(tagged.Shown, o, shown);
        }
        foreach (var t in types)
        {
            t.ShownChanged(o, shown);
        }
    }

    private TypeEntry<T> Entry<T>() where T : class
    {
        if (byType.TryGetValue(typeof(T), out var known))
        {
            return (TypeEntry<T>)known;
        }
        var all = new List<T>();
        var shown = new List<T>();
        foreach (var o in objects)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T t)
                {
                    all.Add(t);
                    if (o.IsShown)
                    {
                        shown.Add(t);
                    }
                }
            }
        }
        var entry = new TypeEntry<T>(all.ToArray(), shown);
        byType[typeof(T)] = entry;
        types.Add(entry);
        return entry;
    }

    private static bool Lookup(Dictionary<string, ObjectEntry> d, string key, out ObjectEntry e) => d.TryGetValue(key, out e!);

    private Dictionary<string, ObjectEntry> Group(Func<SceneObject, string> key)
    {
        var lists = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            var k = key(o);
            if (!lists.TryGetValue(k, out var list))
            {
                lists[k] = list = new List<SceneObject>(1);
            }
            list.Add(o);
        }
        var result = new Dictionary<string, ObjectEntry>(lists.Count, StringComparer.Ordinal);
        foreach (var (k, list) in lists)
        {
            result[k] = new ObjectEntry(list.ToArray(), list.Where(o => o.IsShown).ToList());
        }
        return result;
    }

    /// <summary>Puts <paramref name="o"/> into its place in scene order in a shown list, or takes it out.</summary>
    private static void Move(List<SceneObject> shownList, SceneObject o, bool shown)
    {
        var at = LowerBound(shownList, o.IndexOrdinal, static x => x.IndexOrdinal);
        var present = at < shownList.Count && shownList[at] == o;
        if (shown && !present)
        {
            shownList.Insert(at, o);
        }
        else if (!shown && present)
        {
            shownList.RemoveAt(at);
        }
    }

    /// <summary>The first place in a list sorted by ordinal whose ordinal is at least <paramref name="ordinal"/>.</summary>
    internal static int LowerBound<T>(List<T> list, int ordinal, Func<T, int> ordinalOf)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (ordinalOf(list[mid]) < ordinal)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private sealed record ObjectEntry(SceneObject[] All, List<SceneObject> Shown);

    private abstract class TypeEntry
    {
        public abstract void ShownChanged(SceneObject o, bool shown);
    }

    private sealed class TypeEntry<T> : TypeEntry where T : class
    {
        private static readonly Func<T, int> OwnerOrdinal = static c => ((Component)(object)c).Owner.IndexOrdinal;

        public TypeEntry(T[] all, List<T> shown)
        {
            All = all;
            Shown = shown;
        }

        public T[] All { get; }

        public List<T> Shown { get; }

        public override void ShownChanged(SceneObject o, bool shown)
        {
            var components = o.Components;
            var at = -1;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not T t)
                {
                    continue;
                }
                if (at < 0)
                {
                    at = LowerBound(Shown, o.IndexOrdinal, OwnerOrdinal);
                }
                if (shown)
                {
                    // In component order after any of the same object already in.
                    while (at < Shown.Count && OwnerOrdinal(Shown[at]) == o.IndexOrdinal)
                    {
                        if (ReferenceEquals(Shown[at], t))
                        {
                            break;
                        }
                        at++;
                    }
                    if (at >= Shown.Count || !ReferenceEquals(Shown[at], t))
                    {
                        Shown.Insert(at, t);
                    }
                    at++;
                }
                else if (at < Shown.Count && ReferenceEquals(Shown[at], t))
                {
                    Shown.RemoveAt(at);
                }
            }
        }
    }
}
