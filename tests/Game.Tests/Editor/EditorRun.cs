using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Files;
using Vireo.Game.Level.Editor;
using Vireo.Game.Platform;

namespace Vireo.Game.Tests.Editor;

/// <summary>A fresh game whose save (and so its levels folder) lies in a folder of its own, with the game's script commands.</summary>
public sealed class EditorRun : IDisposable
{
    public EditorRun(GameExecutable? executable = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vireo-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var plain = GameFixture.New();
        plain.Runtime.Services.Set(new PreferenceLocation(Path.Combine(Folder, "prefs.db"), Path.Combine(Folder, "game.log")));
        if (executable != null)
        {
            plain.Runtime.Services.Set(executable);
        }
        Game = new SceneRunner(plain.Runtime, 60, GameScriptCommands.All);
    }

    public string Folder { get; }

    public string LevelsFolder => Path.Combine(Folder, "levels");

    public SceneRunner Game { get; }

    /// <summary>The editor of the scene now open (the test fails when it is not the editor).</summary>
    public LevelEditor Editor => LevelEditor.Of(Game.Runtime) ?? throw new InvalidOperationException($"the scene is {Game.SceneName}, not the editor");

    /// <summary>The "edit" trace lines so far, without their times.</summary>
    public List<string> Edits => Game.Happenings.Where(h => h.StartsWith("edit ", StringComparison.Ordinal)).ToList();

    /// <summary>Runs script lines, one a line.</summary>
    public EditorRun Do(string lines)
    {
        foreach (var line in lines.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Game.Do(line);
        }
        return this;
    }

    /// <summary>The editor open on a new small lot.</summary>
    public static EditorRun OnSmallLot(GameExecutable? executable = null) =>
        new EditorRun(executable).Do("load LevelEditor\nframes 1\nedit new small");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
