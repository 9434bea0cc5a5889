using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;

namespace Vireo.Engine.Ui;

/// <summary>
/// Pointer handling of the interface: hit testing of the topmost shown element, press, drag and
/// release in order, and the currently selected interface object (the last one pressed).
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private UiElement? pressed;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Volume of a button's press sound, 0–1.</summary>
    public const float ButtonVolume = 0.7f;

    /// <summary>The sound every button makes when pressed, unless it has its own or is quiet; null: silent.</summary>
    public AudioClip? ButtonSound { get; set; }

    /// <summary>The interface object last pressed (a button, slider or scrollbar), or null.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>Every shown element in draw order (scene order; persistent objects last, so on top).</summary>
    public IEnumerable<UiElement> ShownElements()
    {
        foreach (var scene in runtime.LiveScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var e in Walk(root))
                {
                    yield return e;
                }
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what <see cref="ShownElements"/> gives,
    /// in the same order, allocating nothing once the list has grown to the scene's size: the
    /// walk of a drawn frame, into a list kept from frame to frame.
    /// </summary>
    public void CollectShown(List<UiElement> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (runtime.Scenes.Current is { } current)
        {
            Collect(current, into);
        }
        Collect(runtime.Persistent, into);
    }

    private static void Collect(Scene scene, List<UiElement> into)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], into);
        }
    }

    private static void Collect(SceneObject o, List<UiElement> into)
    {
        if (!o.IsShown)
        {
            return;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement e)
            {
                into.Add(e);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    private static IEnumerable<UiElement> Walk(SceneObject o)
    {
        if (!o.IsShown)
        {
            yield break;
        }
        foreach (var c in o.Components)
        {
            if (c is UiElement e)
            {
                yield return e;
            }
        }
        foreach (var child in o.Children)
        {
            foreach (var e in Walk(child))
            {
                yield return e;
            }
        }
    }

    /// <summary>The topmost shown element that catches the pointer at a canvas point.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        UiElement? top = null;
        foreach (var e in ShownElements())
        {
            if (e.BlocksPointer && e.CanvasRect.Contains(point))
            {
                top = e;
            }
        }
        return top;
    }

    /// <summary>The element that handles a press landing on <paramref name="hit"/>: itself or its nearest handling parent.</summary>
    public static UiElement? Handler(UiElement? hit)
    {
        for (var o = hit?.Owner; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is UiElement { HandlesPointer: true } e)
                {
                    return e;
                }
            }
        }
        return null;
    }

    public void PointerDown(Vector2 point)
    {
        runtime.Input.PointerPosition = point;
        runtime.Input.PointerHeld = true;
        var handler = Handler(HitTest(point));
        pressed = handler;
        if (handler == null)
        {
            return;
        }
        if (handler.Selectable)
        {
            Selected = handler.Owner;
        }
        handler.PointerDown(point);
    }

    public void PointerMove(Vector2 point)
    {
        runtime.Input.PointerPosition = point;
        if (pressed != null && pressed.Owner.IsShown)
        {
            pressed.PointerDrag(point);
        }
    }

    public void PointerUp(Vector2 point)
    {
        runtime.Input.PointerPosition = point;
        runtime.Input.PointerHeld = false;
        var target = pressed;
        pressed = null;
        if (target == null)
        {
            return;
        }
        var over = target.Owner.IsShown && Handler(HitTest(point)) == target;
        target.PointerUp(point, over);
    }

    /// <summary>Whether the pointer is over an element that catches it (the 3D view should then ignore it).</summary>
    public bool PointerOverInterface(Vector2 point) => HitTest(point) != null;

    /// <summary>Forgets the pressed element (its scene ended).</summary>
    internal void SceneChanged()
    {
        pressed = null;
        if (Selected is { Scene.Phase: ScenePhase.Ended })
        {
            Selected = null;
        }
    }
}
