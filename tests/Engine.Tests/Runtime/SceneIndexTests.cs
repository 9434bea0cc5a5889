/*
 * Compares the scene's lookups by name, tag and component type with answers worked out afresh from
 * a walk of the tree. The theory asks the lookups once, makes one change chosen by name and asks
 * again, so a remembered answer that the change should have renewed shows up as a difference. Walk
 * and HasAncestor form the reference side and use only roots, descendants and parents. A further
 * test checks that a list already handed out does not change under a loop.
 */
using Vireo.Engine.Core;

namespace Vireo.Engine.Tests.Runtime;

/// <summary>The scene's index answers name, tag and type questions as a walk of the tree would, whatever changed the tree.</summary>
public class SceneIndexTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Each name except "none" needs a case of the same name in the switch below. A name without
    /// one runs as "none" does, with the tree left unchanged.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "none", "rename", "retag", "add child", "move under other root", "destroy", "add component", "hide parent", "hide then show",
        "keep across loads",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void LookupsMatchAWalkOfTheTree_AfterEachKindOfChange(string change)
    {
        Scene scene = null!;
        var rt = TestScenes.Make(("S", s =>
        {
            scene = s;
            var a = s.CreateRoot("A");
            var ax = a.Child("x", "Player");
            // Two markers on one object, so the type lookups must return each component and not
            // just one per object.
            ax.Add(new Marker());
            ax.Add(new Marker());
            a.Child("y").Add(new Marker());
            var b = s.CreateRoot("B");
            b.Child("x").Child("z", "Player");
        }));
        rt.Start("S");
        // Ask once, so a stale answer would show after the change.
        _ = scene.AllComponents<Marker>().Count + scene.Tagged("Player").Count + scene.FindAll("x").Count()
            + scene.ShownComponents<Marker>().Count + scene.ShownWithTag("Player").Count + (scene.Find("x") == null ? 0 : 1);

        var ax = scene.Find("A/x")!;
        switch (change)
        {
            case "rename":
                ax.Name = "w";
                break;
            case "retag":
                ax.Tag = "";
                scene.Find("y")!.Tag = "Player";
                break;
            case "add child":
                scene.Find("B/x")!.Child("x", "Player").Add(new Marker());
                break;
            case "move under other root":
                scene.Find("B")!.AddChild(ax);
                break;
            case "destroy":
                Core.Runtime.Destroy(scene.Find("B")!);
                break;
            case "add component":
                scene.Find("B/x")!.Add(new Marker());
                break;
            case "hide parent":
                scene.Find("A")!.SetActive(false);
                break;
            case "hide then show":
                scene.Find("A")!.SetActive(false);
                scene.Find("B/x")!.SetActive(false);
                // Asked again while A and B/x are hidden, so that answers for this state are in
                // place and must be renewed when A is shown. B/x stays hidden, and its child "z"
                // with it.
                _ = scene.ShownComponents<Marker>().Count + scene.ShownWithTag("Player").Count + scene.FindAll("x").Count();
                scene.Find("A")!.SetActive(true);
                break;
            case "keep across loads":
                rt.KeepAcrossLoads(scene.Find("A")!);
                break;
        }

        // Turned into a list once, so the comparisons share one reference. They compare sequences,
        // so the lookups must match it in order as well as in content.
        var walk = Walk(scene).ToList();
        Assert.Equal(walk, scene.AllObjects());
        Assert.Equal(walk.SelectMany(o => o.Components.OfType<Marker>()), scene.AllComponents<Marker>());
        Assert.Equal(walk.Where(o => o.Tag == "Player"), scene.Tagged("Player"));
        Assert.Equal(walk.FirstOrDefault(o => o.Tag == "Player" && o.IsShown), scene.FindShownWithTag("Player"));
        Assert.Equal(walk.Where(o => o.Tag == "Player" && o.IsShown), scene.ShownWithTag("Player"));
        Assert.Equal(walk.Where(o => o.IsShown).SelectMany(o => o.Components.OfType<Marker>()), scene.ShownComponents<Marker>());
        Assert.Equal(walk.Where(o => o.Name == "x"), scene.FindAll("x"));
        // The path "B/x" matches an x at any depth below B. In the "add child" case it finds both
        // B/x and the new x beneath it.
        Assert.Equal(walk.Where(o => o.Name == "x" && HasAncestor(o, "B")), scene.FindAll("B/x"));
        // Find prefers a shown object and falls back on a hidden one. OrderBy is stable, so within
        // each group the first in tree order wins: with A hidden, the x under B is expected
        // although the one under A comes earlier.
        var firstX = walk.Where(o => o.Name == "x").OrderBy(o => o.IsShown ? 0 : 1).FirstOrDefault();
        Assert.Equal(firstX, scene.Find("x"));
    }

    [Fact]
    public void AListHandedOut_StaysAsItWas_WhileTheTreeChanges()
    {
        Scene scene = null!;
        var rt = TestScenes.Make(("S", s =>
        {
            scene = s;
            s.CreateRoot("A").Add(new Marker());
        }));
        rt.Start("S");
        var seen = 0;
        // The loop adds a marker while it runs over the result. If the list followed the tree, the
        // loop would fail or see the new marker; it must see one, and only a new question gives
        // two.
        foreach (var m in scene.AllComponents<Marker>())
        {
            scene.CreateRoot("B").Add(new Marker());
            seen++;
        }
        Assert.Equal(1, seen);
        Assert.Equal(2, scene.AllComponents<Marker>().Count);
    }

    /// <summary>
    /// Starts at the parent, so an object does not count as its own ancestor.
    /// </summary>
    private static bool HasAncestor(SceneObject o, string name)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    private static IEnumerable<SceneObject> Walk(Scene scene)
    {
        foreach (var r in scene.Roots)
        {
            foreach (var o in r.SelfAndDescendants())
            {
                yield return o;
            }
        }
    }
}
