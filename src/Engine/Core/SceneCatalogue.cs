namespace Vireo.Engine.Core;

/// <summary>A scene of the build: its name and the builder that creates its objects and behaviours.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>The scenes of the build, by name and by build position (position 0 opens at launch).</summary>
public sealed class SceneCatalogue
{
    private readonly List<SceneDefinition> scenes = new();

    public SceneCatalogue Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"scene '{name}' is already in the catalogue", nameof(name));
        }
        scenes.Add(new SceneDefinition(name, build));
        return this;
    }

    public int Count => scenes.Count;

    public SceneDefinition this[int position] => scenes[position];

    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    public IEnumerable<string> Names => scenes.Select(s => s.Name);
}
