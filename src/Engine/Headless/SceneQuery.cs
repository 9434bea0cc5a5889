using Vireo.Engine.Core;

namespace Vireo.Engine.Headless;

/// <summary>
/// The objects a script names: a name or a path <c>A/B</c> (a B anywhere below an A) in the live
/// scenes, or <c>@player</c>, the shown object tagged "Player".
/// </summary>
public sealed class SceneQuery
{
    private readonly Runtime runtime;

    public SceneQuery(Runtime runtime) => this.runtime = runtime;

    /// <summary>All objects matching a name or path in the live scenes; <c>@player</c> is the shown object tagged "Player".</summary>
    public IEnumerable<SceneObject> Matches(string name)
    {
        foreach (var scene in runtime.LiveScenes())
        {
            if (name == "@player")
            {
                foreach (var o in scene.ShownWithTag("Player").ToArray())
                {
                    yield return o;
                }
                continue;
            }
            foreach (var o in scene.FindAll(name))
            {
                yield return o;
            }
        }
    }

    /// <summary>The first shown match, else the first match, else null.</summary>
    public SceneObject? Resolve(string name)
    {
        SceneObject? first = null;
        foreach (var o in Matches(name))
        {
            if (o.IsShown)
            {
                return o;
            }
            first ??= o;
        }
        return first;
    }

    /// <summary>As <see cref="Resolve"/>; a script failure naming the scene when nothing matches.</summary>
    public SceneObject Require(string name) =>
        Resolve(name) ?? throw new ScriptFailure($"no object named \"{name}\" in scene \"{runtime.Scenes.CurrentName}\"");
}
