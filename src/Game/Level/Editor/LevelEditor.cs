using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Files;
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

    /// <summary>Lines the checks panel and the selection panel hold (their text boxes are that high, so the text reads from the top).</summary>
    public const int ChecksLines = 7;
    public const int SelectionLines = 4;

    public const float SelectionFont = 19f;

    /// <summary>Where the selection panel's button row <paramref name="k"/> (from 0) stands, below its text.</summary>
    public static float SelectionRow(int k) => 8f + PanelText.Height(SelectionLines, SelectionFont) + 8f + k * 46f;

    /// <summary>The selection panel's height with <paramref name="rows"/> rows of buttons.</summary>
    public static float SelectionHeight(int rows) => SelectionRow(rows) + 2f;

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
    [Required] public UiText NewDialogNote = null!;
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
        var s = new EditorSession(level) { Name = entry.Name, SavedLevel = level, Created = entry.Meta?.Created, FromMyLevels = true };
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
        if (session.OnTestDrive)
        {
            session.OnTestDrive = false;
            Status("Back from the test drive: your level is as you left it");
        }
        else if (session.Name != null && !session.HasUnsavedChanges)
        {
            Status($"Editing {session.Name}: any change asks for a new proof before it can be saved again");
        }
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
            var c = CultureInfo.InvariantCulture;
            var lines = new List<string>
            {
                $"{Cap(sel.Word)} {sel.Number}",
                string.Create(c, $"at {sel.At.X:0.##}, {sel.At.Y:0.##} m"),
                string.Create(c, $"facing {sel.Yaw:0.#}°") + (sized ? string.Create(c, $" · {sel.Size.X:0.##} × {sel.Size.Z:0.##} m") : ""),
            };
            if (sel.Kind == EditorKind.Bay)
            {
                lines.Add("way in: " + WayInShort(sel.Open));
            }
            SelectionText.Text = PanelText.Block(lines, SelectionLines, SelectionText.Size.X, SelectionText.FontSize);
            // Two rows (turn, duplicate and delete), two more for the sizes, one for a bay's way in or a car's colour.
            var rows = 2 + (sized ? 2 : 0) + (sel.Kind is EditorKind.Bay ? 1 : 0) + (sel.Kind is EditorKind.Car ? 1 : 0);
            if (SelectionPanel.Get<UiImage>() is { } plate)
            {
                plate.Size = plate.Size with { Y = SelectionHeight(rows) };
            }
            SizeButtons.SetActive(sized);
            WayInButton.SetActive(sel.Kind == EditorKind.Bay);
            ColorButton.SetActive(sel.Kind == EditorKind.Car);
        }
        ProblemsText.Color = problems.Count == 0 ? new Rgba(120, 230, 140) : new Rgba(255, 96, 86);
        var checks = problems.Count == 0
            ? new[] { Level.Items.Count == 0 ? "" : "No problems: test drive it, or prove it" }
            : problems.Select(p => "• " + (p.Number == 0 ? "" : (Level.Find(p.Number)?.Word ?? "") + " " + Num(p.Number) + ": ") + p.Reason).ToArray();
        ProblemsText.Text = PanelText.Block(checks, ChecksLines, ProblemsText.Size.X, ProblemsText.FontSize);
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

    /// <summary>Font size of the red labels (bold), and the widest a label may be before it wraps.</summary>
    public const float LabelFont = 17f;
    public const float LabelWidth = 330f;

    /// <summary>The red labels beside the items with a problem (as many as there are labels), clear of the panels and of each other.</summary>
    private void PlaceLabels()
    {
        var view = Runtime.Input.ViewSize;
        var wanted = new List<(Vector2 At, Vector2 Size)>();
        var reasons = new List<string>();
        foreach (var p in problems)
        {
            if (wanted.Count >= Labels.Length)
            {
                break;
            }
            if (p.Number == 0 || Level.Find(p.Number) is not { } item)
            {
                continue;
            }
            var at = session.Camera.ToCanvas(new Vector3(item.At.X, Level.SurfaceY(item.At), item.At.Y), view);
            var width = MathF.Min(LabelWidth, PanelText.Width(p.Reason, LabelFont, bold: true) + 6f);
            var lines = PanelText.Lines(p.Reason, width, LabelFont, bold: true);
            wanted.Add((at, new Vector2(width, PanelText.Height(lines, LabelFont) + 4f)));
            reasons.Add(p.Reason);
        }
        var places = LabelPlacer.Place(wanted, EditorCamera.WorkArea);
        for (var k = 0; k < Labels.Length; k++)
        {
            var label = Labels[k];
            if (k < places.Length && places[k] is { } r)
            {
                label.Offset = new Vector2(r.X, r.Y);
                label.Size = new Vector2(r.Width, r.Height);
                label.Text = reasons[k];
                label.Owner.SetActive(true);
            }
            else
            {
                label.Owner.SetActive(false);
            }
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

    private static string WayInShort(BayOpening open) => open switch
    {
        BayOpening.Front => "reverse",
        BayOpening.Both => "either end",
        _ => "forward",
    };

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
