using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;
using Vireo.Game.State;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// The "LevelEditor" scene's behaviour: the player's level on a lot seen from above, built with
/// the mouse and the keys (or the <c>edit</c> script commands, which do the same through the same
/// operations), checked as it is built, driven, proven by the autopilot in the background and
/// saved once proven. Every change is a trace line of kind "edit".
/// </summary>
public sealed partial class LevelEditor : Behaviour
{
    public const string TraceKind = "edit";

    // ---- set by the scene ----
    [Required] public SceneObject CameraObject = null!;
    [Required] public UiPointerArea PlanArea = null!;
    [Required] public UiText TitleText = null!;
    [Required] public UiText StatusText = null!;
    [Required] public UiText SelectionText = null!;
    [Required] public UiText ProblemsText = null!;
    [Required] public UiText ProofText = null!;
    [Required] public UiText[] Labels = null!;
    [Required] public UiButton SaveButton = null!;
    [Required] public UiButton ProveButton = null!;
    [Required] public UiButton CancelProofButton = null!;
    [Required] public SceneObject SelectionPanel = null!;
    [Required] public SceneObject SizeButtons = null!;
    [Required] public SceneObject WayInButton = null!;
    [Required] public SceneObject ColorButton = null!;
    [Required] public SceneObject NewDialog = null!;
    [Required] public SceneObject SaveDialog = null!;
    [Required] public UiText NameField = null!;
    [Required] public UiText SaveDialogNote = null!;
    [Required] public SceneObject OverwriteDialog = null!;
    [Required] public UiText OverwriteText = null!;
    [Required] public SceneObject LeaveDialog = null!;
    [Required] public SceneObject ProofPanel = null!;

    /// <summary>The palette's buttons by kind (the one placing is lit).</summary>
    public Dictionary<EditorKind, UiButton> PaletteButtons = new();

    /// <summary>Draws the level (the scene's 3D objects).</summary>
    public IPlanView? View;

    private EditorSession session = null!;
    private List<EditorProblem> problems = new();
    private bool dirty = true;
    private bool labelsDirty = true;
    private Vector3 lastCamera;
    private Vector2 lastViewSize;
    private string proofKey = "";

    public EditorSession Session => session;

    public EditorLevel Level => session.Level;

    public IReadOnlyList<EditorProblem> Problems => problems;

    /// <summary>The editor of the runtime's current scene, or null outside the editor.</summary>
    public static LevelEditor? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.CurrentScene is { Name: SceneNames.LevelEditor } scene ? scene.FirstShown<LevelEditor>() : null;
    }

    /// <summary>Opens <paramref name="entry"/> (a level of "My levels") in the editor when it next opens.</summary>
    public static void OpenNext(Runtime runtime, OwnLevelEntry entry)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Layout == null)
        {
            throw new ArgumentException($"{entry.Name} does not read: {entry.Error}", nameof(entry));
        }
        var level = EditorLevel.FromLayout(entry.Layout);
        var s = new EditorSession(level) { Name = entry.Name, SavedLevel = level, Created = entry.Meta?.Created };
        if (entry.Proven)
        {
            s.ProvenLevel = level;
            s.ProvenDrives = entry.Meta!.Drives;
            s.ProofLine = "parked by " + string.Join(" and ", entry.Meta.Drives.Select(d => string.Create(CultureInfo.InvariantCulture, $"{d.Jeep} in {d.Seconds:0} s")));
        }
        EditorSession.Keep(runtime, s);
    }

    /// <summary>The game closes: the proof drives under way stop with it.</summary>
    protected override void OnQuit() => session?.Proof?.Dispose();

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        if (EditorSession.Of(Runtime) is not { } kept)
        {
            kept = new EditorSession(EditorLevel.New(LotPreset.Small));
            EditorSession.Keep(Runtime, kept);
        }
        session = kept;
        PlanArea.Pressing += PointerPressed;
        PlanArea.Dragging += PointerDragged;
        PlanArea.Releasing += PointerReleased;
        problems = Level.Problems();
        dirty = true;
        Refresh();
    }

    // ---- changes (the script commands and the controls both come here) ----

    /// <summary>A new level on <paramref name="preset"/>: nothing to undo, no proof, no name.</summary>
    public void NewLevel(LotPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        var fresh = new EditorSession(EditorLevel.New(preset));
        EditorSession.Keep(Runtime, fresh);
        session = fresh;
        Emit("new " + preset.Name);
        Status($"New level on the {preset.Caption.Split(' ')[0].ToLowerInvariant()} lot: pick a part on the left and click to place it");
        Changed(traceProblems: false);
        NewDialog.SetActive(false);
    }

    /// <summary>Places a new item; a second start or bay replaces the first.</summary>
    public EditorItem AddItem(EditorKind kind, Vector2 at, float yaw, Vector2? size = null)
    {
        if (Level.Items.Count >= EditorLevel.MaxItems && !EditorKinds.Single(kind))
        {
            Status($"A level holds at most {EditorLevel.MaxItems} parts");
            throw new InvalidOperationException($"a level holds at most {EditorLevel.MaxItems} parts");
        }
        var level = Level.Add(kind, at, yaw, size, out var item);
        if (kind == EditorKind.Car)
        {
            item = item with { Color = EditorKinds.CarColors[session.CarColor % EditorKinds.CarColors.Count] };
            level = level.Replace(item);
            // The next car another colour, as a car park's are.
            session.CarColor = (session.CarColor + 1) % EditorKinds.CarColors.Count;
        }
        session.History.Do(level);
        session.Selected = item.Number;
        Emit("added " + ItemText(item));
        Status($"Placed {item.Word} {item.Number}");
        Changed();
        return item;
    }

    /// <summary>Puts item <paramref name="number"/> at <paramref name="at"/> facing <paramref name="yaw"/>; false when there is no such item.</summary>
    public bool MoveItem(int number, Vector2 at, float yaw)
    {
        var item = Level.Find(number);
        if (item == null)
        {
            return false;
        }
        session.History.Do(Level.Replace(item with { At = at, Yaw = yaw }));
        Emit("moved " + ItemText(Level.Find(number)!));
        Changed();
        return true;
    }

    public bool DeleteItem(int number)
    {
        var item = Level.Find(number);
        if (item == null)
        {
            return false;
        }
        session.History.Do(Level.Remove(number));
        if (session.Selected == number)
        {
            session.Selected = 0;
        }
        Emit($"deleted {Num(number)} {item.Word}");
        Status($"Deleted {item.Word} {item.Number}");
        Changed();
        return true;
    }

    public EditorItem? DuplicateItem(int number)
    {
        var level = Level.Duplicate(number, new Vector2(-1f, -1f), out var copy);
        if (level == null || copy == null)
        {
            Status(Level.Find(number) is { } i && EditorKinds.Single(i.Kind) ? $"A level has one {i.Word}" : "Select a part to duplicate");
            return null;
        }
        session.History.Do(level);
        session.Selected = copy.Number;
        Emit("added " + ItemText(copy));
        Status($"Duplicated as {copy.Word} {copy.Number}");
        Changed();
        return copy;
    }

    public bool UndoStep()
    {
        if (!session.History.Undo())
        {
            Emit("nothing to undo");
            Status("Nothing to undo");
            return false;
        }
        Emit("undone");
        Status("Undone");
        ForgetMissingSelection();
        Changed();
        return true;
    }

    public bool RedoStep()
    {
        if (!session.History.Redo())
        {
            Emit("nothing to redo");
            Status("Nothing to redo");
            return false;
        }
        Emit("redone");
        Status("Redone");
        ForgetMissingSelection();
        Changed();
        return true;
    }

    private void ForgetMissingSelection()
    {
        if (Level.Find(session.Selected) == null)
        {
            session.Selected = 0;
        }
    }

    /// <summary>After every change: the checks run again, a proof of the level as it was no longer counts.</summary>
    private void Changed(bool traceProblems = true)
    {
        if (session.IsProving && !session.ProofLevel!.SameAs(Level))
        {
            session.Proof!.Dispose();
            session.Proof = null;
            session.ProofLine = "changed while proving: prove it again";
            Emit("proof cancelled: the level changed");
        }
        session.FailedPath = Array.Empty<Vector2>();
        session.Stuck = null;
        var before = problems;
        problems = Level.Problems();
        if (traceProblems)
        {
            foreach (var p in problems.Where(p => !before.Contains(p)))
            {
                Emit($"problem {Num(p.Number)}: {p.Reason}");
            }
        }
        dirty = true;
    }

    // ---- the frame ----

    protected override void OnFrame()
    {
        HandleKeys();
        HandleHover();
        FollowProof();
        Refresh();
    }

    private void Refresh()
    {
        var cam = session.Camera;
        CameraObject.SetPose(cam.Position, EditorCamera.Rotation);
        var view = Runtime.Input.ViewSize;
        if (cam.Position != lastCamera || view != lastViewSize)
        {
            lastCamera = cam.Position;
            lastViewSize = view;
            labelsDirty = true;
        }
        if (dirty)
        {
            dirty = false;
            labelsDirty = true;
            View?.Show(new PlanPicture(Level, problems, session.Selected, ghost, session.FailedPath, session.Stuck));
            UpdatePanels();
        }
        if (labelsDirty)
        {
            labelsDirty = false;
            PlaceLabels();
        }
    }

    private void UpdatePanels()
    {
        TitleText.Text = "LEVEL EDITOR · " + (session.Name ?? "new level") + (session.HasUnsavedChanges ? " *" : "");
        var sel = Level.Find(session.Selected);
        SelectionPanel.SetActive(sel != null);
        if (sel != null)
        {
            var sized = EditorKinds.Sized(sel.Kind);
            SelectionText.Text = string.Create(CultureInfo.InvariantCulture,
                $"{Cap(sel.Word)} {sel.Number}\nat {sel.At.X:0.##}, {sel.At.Y:0.##} m\nfacing {sel.Yaw:0.#}°{(sized ? $"\n{sel.Size.X:0.##} × {sel.Size.Z:0.##} m" : "")}{(sel.Kind == EditorKind.Bay ? "\nway in: " + WayInWord(sel.Open) : "")}");
            SizeButtons.SetActive(sized);
            WayInButton.SetActive(sel.Kind == EditorKind.Bay);
            ColorButton.SetActive(sel.Kind == EditorKind.Car);
        }
        ProblemsText.Color = problems.Count == 0 ? new Rgba(120, 230, 140) : new Rgba(255, 96, 86);
        ProblemsText.Text = problems.Count == 0
            ? (Level.Items.Count == 0 ? "" : "No problems: test drive it, or prove it")
            : string.Join("\n", problems.Take(6).Select(p => "• " + (p.Number == 0 ? "" : (Level.Find(p.Number)?.Word ?? "") + " " + Num(p.Number) + ": ") + p.Reason))
              + (problems.Count > 6 ? $"\n… and {problems.Count - 6} more" : "");
        SaveButton.Interactable = session.IsProven && !session.IsProving;
        ProveButton.Interactable = !session.IsProving;
        CancelProofButton.Owner.SetActive(session.IsProving);
        foreach (var (kind, button) in PaletteButtons)
        {
            button.Color = session.Placing == kind ? new Rgba(255, 196, 0) : new Rgba(54, 122, 206);
            button.LabelColor = session.Placing == kind ? new Rgba(30, 24, 10) : Rgba.White;
        }
        ShowProofText();
    }

    /// <summary>The red labels beside the items with a problem (as many as there are labels).</summary>
    private void PlaceLabels()
    {
        var view = Runtime.Input.ViewSize;
        var k = 0;
        foreach (var p in problems)
        {
            if (k >= Labels.Length)
            {
                break;
            }
            if (p.Number == 0 || Level.Find(p.Number) is not { } item)
            {
                continue;
            }
            var at = session.Camera.ToCanvas(new Vector3(item.At.X, Level.SurfaceY(item.At), item.At.Y), view);
            var label = Labels[k++];
            label.Offset = at + new Vector2(18, -34);
            label.Text = p.Reason;
            label.Owner.SetActive(at.X > 0 && at.X < UiElement.CanvasWidth && at.Y > 0 && at.Y < UiElement.CanvasHeight);
        }
        for (; k < Labels.Length; k++)
        {
            Labels[k].Owner.SetActive(false);
        }
    }

    // ---- small helpers ----

    private void Emit(string text) => Runtime.Trace.Emit(TraceKind, text);

    private void Status(string text) => StatusText.Text = text;

    internal static string ItemText(EditorItem item)
    {
        var c = CultureInfo.InvariantCulture;
        var text = string.Format(c, "{0} {1} {2:0.##} {3:0.##} {4:0.##}", item.Number, item.Word, item.At.X, item.At.Y, item.Yaw);
        return EditorKinds.Sized(item.Kind) ? text + string.Format(c, " {0:0.##} {1:0.##}", item.Size.X, item.Size.Z) : text;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string WayInWord(BayOpening open) => open switch
    {
        BayOpening.Front => "reverse in",
        BayOpening.Both => "either end",
        _ => "drive in forward",
    };

    /// <summary>The levels folder beside the save.</summary>
    public OwnLevelStore Store => OwnLevelStore.For(Runtime);

    private GameExecutable? Executable => Runtime.Services.Get<GameExecutable>();
}
