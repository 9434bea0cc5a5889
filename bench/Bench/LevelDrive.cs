using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Physics;
using Vireo.Game.Level;
using Vireo.Game.Platform;
using Vireo.Game.Scenes;
using Vireo.Game.State;

namespace Vireo.Bench;

/// <summary>
/// A level of the real game, opened as the main menu opens it and driven as a player drives: the
/// instruction panel closed with its OK, then legs of <see cref="LegFrames"/> frames: the Up key
/// held for the first <see cref="UpFrames"/>, then coasting; between legs <see cref="NextLeg"/> puts
/// the jeep back on the start at rest (so it drives the same few metres for as long as a benchmark
/// likes, never into the bay or a third crash). The benchmarks put it back outside what they time. Used by the frame benchmark and the
/// headless-against-bare command.
/// </summary>
internal sealed class LevelDrive
{
    /// <summary>Frames of one leg of the drive: 128 frames, about 2 s at 60 frames a second.</summary>
    public const int LegFrames = 128;

    /// <summary>Frames of a leg with the Up key held (the rest coasts).</summary>
    public const int UpFrames = 40;

    /// <summary>A scene of the catalogue holding the chosen level alone (the other 49 reduced to their start, bay and view).</summary>
    public const string AloneScene = "GamePlay (one level alone)";

    private readonly IMovableBody body;
    private readonly SceneObject start;
    private readonly SceneObject player;
    private int frame;

    public LevelDrive(Mode mode, int level, bool alone, IPreferenceStore? store = null)
    {
        ProcessState.ResetForNewProcess();
        Runtime = GameHost.Create(new GameHostOptions { Store = store ?? new MemoryPreferenceStore() });
        var info = ModeTable.Of(mode);
        Runtime.Prefs.SetString(Keys.Modes, info.ButtonName);
        Runtime.Prefs.SetInt(info.ChosenLevelKey, level);
        if (alone)
        {
            var levels = Alone(LevelFile.LoadAll(LevelFile.DefaultFolder), mode, level);
            Runtime.Catalogue.Add(AloneScene, s => GamePlayScene.Build(s, levels));
        }
        Runtime.Start(alone ? AloneScene : SceneNames.GamePlay);
        Runtime.Frame(1 / 60.0);
        // The Parking Lot levels fly over the car park first; their instruction panel comes after it.
        for (var i = 0; i < 60 * 10 && Runtime.CurrentScene!.Find("OkBut") is not { IsShown: true }; i++)
        {
            Runtime.Frame(1 / 60.0);
        }
        Runner = new ScriptRunner(Runtime, 60, Console.Error);
        Runner.Execute(ScriptParser.Parse("press OkBut").Single());
        var scene = Runtime.CurrentScene!;
        start = scene.Find(LevelNames.Start(mode, level)) ?? throw new InvalidOperationException($"no start marker for {mode} {level}");
        player = scene.FindShownWithTag("Player") ?? throw new InvalidOperationException("no shown jeep tagged Player");
        body = player.Components.OfType<IMovableBody>().Single();
        Name = LevelNames.Layout(mode, level);
    }

    public Runtime Runtime { get; }

    public ScriptRunner Runner { get; }

    public string Name { get; }

    /// <summary>One frame of 1/60 s, the jeep put back on its start when a leg is over.</summary>
    public void Frame()
    {
        // Shift with Up is full gas at once, as a player flooring it.
        var gas = frame++ % LegFrames < UpFrames;
        Runtime.Input.SetKey("Up", gas);
        Runtime.Input.SetKey("LeftShift", gas);
        Runtime.Frame(1 / 60.0);
    }

    /// <summary>How far the jeep is from its start, metres.</summary>
    public float MetresFromStart => System.Numerics.Vector3.Distance(player.Position, start.Position);

    /// <summary>Puts the jeep back on the start at rest, as the script command <c>place</c> does.</summary>
    public void NextLeg()
    {
        frame = 0;
        body.PlaceAtRest(start.Position, start.Rotation);
        // The physics bridge takes the move in at once, not in the first frame of the leg.
        PhysicsWorld.For(Runtime).Sync();
    }

    /// <summary>One leg: the jeep put back, then <see cref="LegFrames"/> frames.</summary>
    public void Leg()
    {
        NextLeg();
        for (var i = 0; i < LegFrames; i++)
        {
            Frame();
        }
    }

    /// <summary>Throws unless the level is still being played: time running, no fail or completion panel up.</summary>
    public void CheckStillDriving()
    {
        var scene = Runtime.CurrentScene!;
        if (Runtime.Time.TimeScale != 1f)
        {
            throw new InvalidOperationException($"{Name}: the level stopped (time scale {Runtime.Time.TimeScale.ToString(CultureInfo.InvariantCulture)})");
        }
        foreach (var panel in new[] { "LevelFail" })
        {
            if (scene.Find(panel) is { IsShown: true })
            {
                throw new InvalidOperationException($"{Name}: {panel} is shown");
            }
        }
    }

    /// <summary>The level set with every level but the chosen one stripped of its parts.</summary>
    public static LevelSet Alone(LevelSet all, Mode mode, int level)
    {
        IReadOnlyList<LevelLayout> Strip(Mode m) =>
            all.Of(m).Select(l => m == mode && l.Number == level ? l : l with { Parts = [] }).ToList();
        return new LevelSet(Strip(Mode.Ground), Strip(Mode.ParkingLot), Strip(Mode.MultiStory));
    }

    /// <summary>The level of each mode with the most objects in the gameplay scene.</summary>
    public static IReadOnlyList<(Mode Mode, int Level, int Objects)> Heaviest()
    {
        ProcessState.ResetForNewProcess();
        var rt = GameHost.Create(new GameHostOptions { Store = new MemoryPreferenceStore() });
        rt.Start(SceneNames.GamePlay);
        var scene = rt.CurrentScene!;
        var result = new List<(Mode, int, int)>();
        foreach (var info in ModeTable.All)
        {
            var best = (info.Mode, 0, 0);
            for (var n = 1; n <= info.LevelCount; n++)
            {
                var count = scene.Find(LevelNames.Layout(info.Mode, n))!.SelfAndDescendants().Count();
                if (count > best.Item3)
                {
                    best = (info.Mode, n, count);
                }
            }
            result.Add(best);
        }
        return result;
    }
}
