using System.Globalization;
using System.Numerics;
using System.Text;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// <c>edit …</c>: the level editor from a script, doing what the mouse and the keys do.
/// <code>
/// edit new PRESET                      small | big | road | deck
/// edit add KIND X Z YAW [W L]          start bay car cone wall pillar barrier kerb line; W L for a bay, wall, kerb or line
/// edit move N X Z YAW | edit delete N | edit undo | edit redo
/// edit prove                           waits (the script, not the frames) for the result
/// edit save NAME | edit test | edit watch
/// </code>
/// Trace: <c>edit added N KIND X Z YAW [W L]</c>, <c>edit moved …</c>, <c>edit deleted N KIND</c>,
/// <c>edit problem N: REASON</c>, <c>edit proven: parked by …</c> or <c>edit not proven: REASON</c>,
/// <c>edit saved FILE</c> or <c>edit not saved: REASON</c>. Metres in the lot's own frame, degrees.
/// </summary>
public sealed class EditCommand : IScriptCommand
{
    public string Verb => "edit";

    public string Usage => "edit new PRESET | add KIND X Z YAW [W L] | move N X Z YAW | delete N | undo | redo | prove | save NAME | test | watch";

    public string? Check(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return "expected: " + Usage;
        }
        var rest = args.Skip(1).ToList();
        string? Numbers(int from)
        {
            for (var i = from; i < rest.Count; i++)
            {
                if (Number(rest[i]) == null)
                {
                    return $"'{rest[i]}' is not a number";
                }
            }
            return null;
        }
        switch (args[0])
        {
            case "new":
                return rest.Count == 1 && LotPreset.Named(rest[0]) != null ? null : $"expected: edit new PRESET (one of {LotPreset.Names})";
            case "add":
                if (rest.Count is not (4 or 6) || EditorKinds.Parse(rest[0]) is not { } kind)
                {
                    return $"expected: edit add KIND X Z YAW [W L], KIND one of {string.Join(", ", EditorKinds.All.Select(EditorKinds.Word))}";
                }
                if (rest.Count == 6 && !EditorKinds.Sized(kind))
                {
                    return $"a {EditorKinds.Word(kind)} keeps its size; W L are for a bay, wall, kerb or line";
                }
                return Numbers(1) ?? (rest.Count == 6 && (Number(rest[4]) <= 0 || Number(rest[5]) <= 0) ? "W and L must be above 0" : null);
            case "move":
                return rest.Count == 4 && Whole(rest[0]) != null ? Numbers(1) : "expected: edit move N X Z YAW";
            case "delete":
                return rest.Count == 1 && Whole(rest[0]) != null ? null : "expected: edit delete N";
            case "undo" or "redo" or "prove" or "test" or "watch":
                return rest.Count == 0 ? null : $"edit {args[0]} takes no more";
            case "save":
                return rest.Count == 1 ? null : "expected: edit save NAME";
            default:
                return $"unknown edit command '{args[0]}'; expected: {Usage}";
        }
    }

    public IScriptActivity Start(Runtime runtime, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(args);
        if (args[0] == "watch")
        {
            ProofWatch.Attach(runtime);
            return Finished.Now;
        }
        var editor = LevelEditor.Of(runtime)
            ?? throw Failed(runtime, $"edit {args[0]}: the scene is \"{runtime.Scenes.CurrentName}\"; the edit commands work in the \"{State.SceneNames.LevelEditor}\" scene (load {State.SceneNames.LevelEditor})");
        var a = args.Skip(1).ToList();
        switch (args[0])
        {
            case "new":
                editor.NewLevel(LotPreset.Named(a[0])!);
                break;
            case "add":
                try
                {
                    editor.AddItem(EditorKinds.Parse(a[0])!.Value, new Vector2(Number(a[1])!.Value, Number(a[2])!.Value), Number(a[3])!.Value,
                        a.Count == 6 ? new Vector2(Number(a[4])!.Value, Number(a[5])!.Value) : null);
                }
                catch (InvalidOperationException x)
                {
                    throw Failed(runtime, "edit add: " + x.Message);
                }
                break;
            case "move":
                if (!editor.MoveItem(Whole(a[0])!.Value, new Vector2(Number(a[1])!.Value, Number(a[2])!.Value), Number(a[3])!.Value))
                {
                    throw Failed(runtime, $"edit move: there is no item {a[0]}");
                }
                break;
            case "delete":
                if (!editor.DeleteItem(Whole(a[0])!.Value))
                {
                    throw Failed(runtime, $"edit delete: there is no item {a[0]}");
                }
                break;
            case "undo":
                editor.UndoStep();
                break;
            case "redo":
                editor.RedoStep();
                break;
            case "prove":
                return editor.StartProof() ? new Proving(editor) : Finished.Now;
            case "save":
                editor.SaveLevel(a[0], overwrite: false);
                break;
            case "test":
                editor.TestDrive();
                break;
        }
        return Finished.Now;
    }

    private static ScriptFailure Failed(Runtime runtime, string why)
    {
        runtime.Trace.Emit(LevelEditor.TraceKind, "failed: " + why);
        return new ScriptFailure(why, reported: true);
    }

    private static float? Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && MathF.Abs(v) <= 10000f ? v : null;

    private static int? Whole(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    private sealed class Finished : IScriptActivity
    {
        public static readonly Finished Now = new();

        public bool Done() => true;
    }

    /// <summary>
    /// The script waits for the proof while the frames go on (the proof drives run in processes of
    /// their own). Each frame gives the drives a few milliseconds to end, so a headless run, whose
    /// frames cost nothing, does not spin through millions of them (and a core the drives need).
    /// </summary>
    private sealed class Proving(LevelEditor editor) : IScriptActivity
    {
        private static readonly TimeSpan WaitPerFrame = TimeSpan.FromMilliseconds(15);

        public bool Done()
        {
            if (editor.Owner.IsDestroyed)
            {
                return true;
            }
            editor.Session.Proof?.WaitEnded(WaitPerFrame);
            return editor.Session.Proof == null;
        }
    }
}

/// <summary>
/// <c>edit watch</c> in a proof drive: while the autopilot drives, the jeep's place in the
/// level's own frame once a second of game time (<c>edit at X Z YAW</c>) and each plan it makes
/// (<c>edit path X Z X Z …</c>, a point a metre), so the editor can show where a drive got stuck
/// and the way it meant to go.
/// </summary>
public sealed class ProofWatch : Behaviour
{
    private Autopilot.DrivePlan? lastPlan;
    private float untilNext;

    public static void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.CurrentScene ?? throw new ScriptFailure("edit watch: no scene is loaded");
        if (scene.FirstShown<ProofWatch>() == null)
        {
            scene.CreateRoot("ProofWatch").Add(new ProofWatch());
        }
        runtime.Trace.Emit(LevelEditor.TraceKind, "watching");
    }

    protected override void OnFrame()
    {
        var pilot = Autopilot.Autopilot.Of(Runtime);
        if (pilot?.Jeep is not { } jeep || pilot.Level is not { } level)
        {
            return;
        }
        if (pilot.Plan is { } plan && !ReferenceEquals(plan, lastPlan))
        {
            lastPlan = plan;
            var sb = new StringBuilder("path");
            var k = 0;
            foreach (var p in plan.Points)
            {
                if (k++ % 10 == 0)
                {
                    sb.Append(CultureInfo.InvariantCulture, $" {p.Position.X:0.##} {p.Position.Y:0.##}");
                }
            }
            Runtime.Trace.Emit(LevelEditor.TraceKind, sb.ToString());
        }
        untilNext -= Time.DeltaTime;
        if (untilNext <= 0f)
        {
            untilNext = 1f;
            var (pose, _) = Autopilot.Autopilot.LocalPose(jeep, level);
            Runtime.Trace.Emit(LevelEditor.TraceKind, string.Create(CultureInfo.InvariantCulture, $"at {pose.X:0.##} {pose.Z:0.##} {pose.Yaw * 180f / MathF.PI:0}"));
        }
    }
}
