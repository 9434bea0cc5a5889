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
/// What a scene knows about its objects in scene order (depth first): all of them, those of a
/// name, of a tag, and the components of a type. Built on the first question after the scene's
/// tree changed (an object added, moved, renamed, retagged or destroyed, a component added), so a
/// frame that only moves, shows and hides objects asks it for nothing but dictionary reads; each
/// part is made only when first asked for.
/// </summary>
internal sealed class SceneIndex
{
    private readonly SceneObject[] objects;
    private readonly Dictionary<Type, Array> byType = new();
    private Dictionary<string, SceneObject[]>? byName;
    private Dictionary<string, SceneObject[]>? byTag;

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

    public SceneList<T> Components<T>() where T : class
    {
        if (byType.TryGetValue(typeof(T), out var known))
        {
            return new SceneList<T>((T[])known);
        }
        var found = new List<T>();
        foreach (var o in objects)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T t)
                {
                    found.Add(t);
                }
            }
        }
        var array = found.ToArray();
        byType[typeof(T)] = array;
        return new SceneList<T>(array);
    }

    public SceneList<SceneObject> Named(string name)
    {
        byName ??= Group(o => o.Name);
        return byName.TryGetValue(name, out var found) ? new SceneList<SceneObject>(found) : default;
    }

    public SceneList<SceneObject> Tagged(string tag)
    {
        byTag ??= Group(o => o.Tag);
        return byTag.TryGetValue(tag, out var found) ? new SceneList<SceneObject>(found) : default;
    }

    private Dictionary<string, SceneObject[]> Group(Func<SceneObject, string> key)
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
        var result = new Dictionary<string, SceneObject[]>(lists.Count, StringComparer.Ordinal);
        foreach (var (k, list) in lists)
        {
            result[k] = list.ToArray();
        }
        return result;
    }
}
