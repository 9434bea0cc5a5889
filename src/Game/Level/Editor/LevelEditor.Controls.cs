/*
 * Turns keys, pointer presses and button clicks into camera moves, selection changes and edits of
 * the session's level. A press decides what the gesture is (placing, moving an item or panning),
 * the drag carries it out from the fields the press left behind, and the release reports a move
 * and clears them. Levels are replaced rather than changed in place: an edit builds a new level
 * and hands it to the session's history, then Changed runs. Steps that only alter what is shown
 * set the dirty flag instead. Keys and buttons share the same methods, so both routes behave
 * alike.
 */
using System.Numerics;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Level.Editor;

/// <summary>The editor's mouse, keys and buttons.</summary>
public sealed partial class LevelEditor
{
    /// <summary>Camera pan by the arrow keys: this part of the view's height a second.</summary>
    public const float PanPerSecond = 0.9f;

    /// <summary>
    /// The part shown under the pointer while placing; it is not in the level and carries number 0,
    /// the number that also means nothing is selected.
    /// </summary>
    private EditorItem? ghost;
    private bool dragging;
    private bool panning;
    /// <summary>
    /// Separates a click from a move: it turns true at the first change of position, so a press and
    /// release on the spot leaves no history step and reports nothing.
    /// </summary>
    private bool movedInDrag;
    /// <summary>
    /// Ground point and item position at the press. The drag adds the pointer's travel to the old
    /// position, so an item grabbed off its centre does not jump to the pointer.
    /// </summary>
    private Vector2 dragStartGround;
    private Vector2 dragStartAt;
    private Vector2 lastPanPointer;

    private Vireo.Engine.Input.InputState In => Runtime.Input;

    private bool Shift => In.GetKey("LeftShift") || In.GetKey("RightShift");

    private bool Ctrl => In.GetKey("LeftControl") || In.GetKey("RightControl");

    private bool DialogOpen => NewDialog.ActiveSelf || SaveDialog.ActiveSelf || OverwriteDialog.ActiveSelf || LeaveDialog.ActiveSelf;

    /// <summary>
    /// Finds the lot point under a canvas point. The first look assumes height 0; if the surface
    /// there is raised, a second look at that height corrects the shift a slanted line of sight
    /// would cause.
    /// </summary>
    private Vector2 Ground(Vector2 canvas)
    {
        var view = Runtime.Input.ViewSize;
        var flat = session.Camera.ToGround(canvas, view);
        // A deck stands higher than the ground: look again at the height of the surface found.
        var y = Level.SurfaceY(flat);
        return y == 0f ? flat : session.Camera.ToGround(canvas, view, y);
    }

    /// <summary>
    /// The order of the checks matters: the save dialog takes the keyboard first, Escape comes
    /// next, and an open dialog then blocks the shortcuts below.
    /// </summary>
    private void HandleKeys()
    {
        if (SaveDialog.ActiveSelf)
        {
            // Typed letters belong to the name here, so none may reach the shortcuts; otherwise a
            // D in the name would duplicate the selected part.
            TypeName();
            return;
        }
        if (In.GetKeyDown("Escape"))
        {
            // Escape undoes one layer at a time: dialogs first, then placing, then the selection.
            // The save dialog is absent because its keys were handled above.
            if (DialogOpen)
            {
                NewDialog.SetActive(false);
                OverwriteDialog.SetActive(false);
                LeaveDialog.SetActive(false);
            }
            else if (session.Placing != null)
            {
                StopPlacing();
            }
            else
            {
                session.Selected = 0;
                dirty = true;
            }
            return;
        }
        if (DialogOpen)
        {
            return;
        }
        if (Ctrl && In.GetKeyDown("Z"))
        {
            if (Shift)
            {
                RedoStep();
            }
            else
            {
                UndoStep();
            }
            return;
        }
        if (Ctrl && In.GetKeyDown("Y"))
        {
            RedoStep();
            return;
        }
        if (In.GetKeyDown("Q"))
        {
            // With Shift the turn is a fine one of 1 degree; without it a whole YawStep.
            Turn(Shift ? 1f : EditorLevel.YawStep);
        }
        if (In.GetKeyDown("E"))
        {
            Turn(Shift ? -1f : -EditorLevel.YawStep);
        }
        if (In.GetKeyDown("D"))
        {
            Duplicate();
        }
        if (In.GetKeyDown("Backspace") || In.GetKeyDown("X"))
        {
            Delete();
        }
        // Keys 1 to 9 pick the kinds in list order: k = 0 answers to "1". Kinds past the ninth
        // have no key. Ctrl with a digit is left alone.
        for (var k = 0; k < EditorKinds.All.Count && k < 9; k++)
        {
            if (!Ctrl && In.GetKeyDown((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                Pick(EditorKinds.All[k]);
            }
        }
        var pan = Vector2.Zero;
        if (In.GetKey("Left"))
        {
            pan.X += 1f; // +x lies to the left in the view from above
        }
        if (In.GetKey("Right"))
        {
            pan.X -= 1f;
        }
        if (In.GetKey("Up"))
        {
            pan.Y += 1f;
        }
        if (In.GetKey("Down"))
        {
            pan.Y -= 1f;
        }
        if (pan != Vector2.Zero)
        {
            // Scaling by the camera's height keeps the apparent speed alike at different zooms: at
            // height 20 one second of holding a key pans 18 units. Unscaled time keeps it
            // independent of the game's time scale. Opposite keys cancel out.
            session.Camera.Pan(pan * session.Camera.Height * PanPerSecond * Time.UnscaledDeltaTime);
        }
        if (In.GetKeyDown("Plus") || In.GetKeyDown("KeypadPlus"))
        {
            ZoomIn();
        }
        if (In.GetKeyDown("Minus") || In.GetKeyDown("KeypadMinus"))
        {
            ZoomOut();
        }
        var wheel = In.GetAxis("Mouse ScrollWheel");
        // The plan area is itself an interface element, so being over the interface is not enough
        // to refuse the wheel; it zooms when the plan area is the topmost hit.
        if (wheel != 0f && !Runtime.Ui.PointerOverInterface(In.PointerPosition) || wheel != 0f && OverPlan(In.PointerPosition))
        {
            session.Camera.ZoomAt(wheel, In.PointerPosition, Runtime.Input.ViewSize);
        }
    }

    /// <summary>
    /// False as soon as something else is the topmost hit at that point, such as a panel lying over
    /// the plan.
    /// </summary>
    private bool OverPlan(Vector2 canvas) => ReferenceEquals(Runtime.Ui.HitTest(canvas), PlanArea);

    /// <summary>While a kind is picked, its part follows the pointer over the lot, as it will stand.</summary>
    private void HandleHover()
    {
        // Stays null when nothing is picked, a dialog is open or the pointer is off the plan,
        // which takes the shown part away.
        EditorItem? next = null;
        if (session.Placing is { } kind && !DialogOpen && OverPlan(In.PointerPosition))
        {
            var at = EditorLevel.Snap(Ground(In.PointerPosition));
            var size = EditorKinds.DefaultSize(kind);
            var color = kind == EditorKind.Car ? EditorKinds.CarColors[session.CarColor % EditorKinds.CarColors.Count] : EditorKinds.DefaultColor(kind);
            next = new EditorItem(0, kind, at, placingYaw, size, color);
        }
        // Records compare by value, so a pointer moving within one snap step gives an equal item
        // and asks for no redraw.
        if (next != ghost)
        {
            ghost = next;
            dirty = true;
        }
    }

    /// <summary>
    /// Yaw for the next placed part. It outlives a placement, so a row of parts can be put down at
    /// the same angle.
    /// </summary>
    private float placingYaw;

    private void PointerPressed(Vector2 canvas)
    {
        if (DialogOpen)
        {
            return;
        }
        var ground = Ground(canvas);
        if (session.Placing is { } kind)
        {
            AddItem(kind, EditorLevel.Snap(ground), placingYaw);
            // A kind the level holds one of ends placing after the click; other kinds stay picked
            // for further clicks.
            if (EditorKinds.Single(kind))
            {
                StopPlacing();
            }
            return;
        }
        var hit = ItemAt(ground);
        if (hit != null)
        {
            session.Selected = hit.Number;
            dragging = true;
            movedInDrag = false;
            dragStartGround = ground;
            dragStartAt = hit.At;
            Status($"{Cap(hit.Word)} {hit.Number}: drag to move, Q/E to turn, D to duplicate, Backspace to delete");
        }
        else
        {
            session.Selected = 0;
            panning = true;
            lastPanPointer = canvas;
        }
        dirty = true;
    }

    private void PointerDragged(Vector2 canvas, Vector2 delta)
    {
        if (panning)
        {
            var view = Runtime.Input.ViewSize;
            // Both points are measured with the camera as it stands before the pan. Their
            // difference moves the view against the pointer, so the ground seems to be held: from
            // x = 5 to x = 4 pans by +1.
            var before = session.Camera.ToGround(lastPanPointer, view);
            var now = session.Camera.ToGround(canvas, view);
            session.Camera.Pan(before - now);
            lastPanPointer = canvas;
            return;
        }
        // The item is looked up afresh on each move because it may have left the level during the
        // drag, for instance by the delete key.
        if (!dragging || Level.Find(session.Selected) is not { } item)
        {
            return;
        }
        // Snapping comes last, on the sum. An item at (2, 3) grabbed at (2.5, 3) and pulled to
        // (4.5, 3) gives (4, 3) before the snap.
        var at = EditorLevel.Snap(dragStartAt + Ground(canvas) - dragStartGround);
        if (at == item.At)
        {
            return;
        }
        var moved = Level.Replace(item with { At = at });
        // Only the first change of a drag goes through Do; the later ones amend that step, so the
        // history does not gain a step for each snap position passed.
        if (movedInDrag)
        {
            session.History.Amend(moved);
        }
        else
        {
            session.History.Do(moved);
            movedInDrag = true;
        }
        dirty = true;
    }

    private void PointerReleased(Vector2 canvas)
    {
        // Changed waits for the release, so it runs once per drag and not at each step. The flags
        // below are cleared even when nothing moved.
        if (dragging && movedInDrag && Level.Find(session.Selected) is { } item)
        {
            Emit("moved " + ItemText(item));
            Changed();
        }
        dragging = false;
        panning = false;
        movedInDrag = false;
    }

    /// <summary>The item under a ground point: the smallest whose footprint holds it (a cone on a bay is the cone).</summary>
    private EditorItem? ItemAt(Vector2 ground)
    {
        var point = new Vector3(ground.X, 0, ground.Y);
        return Level.Items
            .Where(i => new Footprint(new Vector3(i.At.X, 0, i.At.Y), MathF.Max(i.Size.X, 0.8f), MathF.Max(i.Size.Z, 0.8f), i.Yaw).Contains(point))
            .OrderBy(i => i.Size.X * i.Size.Z)
            .FirstOrDefault();
    }

    private void Turn(float degrees)
    {
        // While placing, the turn goes to the part under the pointer and leaves the level alone;
        // otherwise it edits the selected item, or does nothing without one.
        if (session.Placing != null)
        {
            placingYaw = EditorLevel.NormalYaw(placingYaw + degrees);
            dirty = true;
            return;
        }
        if (Level.Find(session.Selected) is { } item)
        {
            MoveItem(item.Number, item.At, item.Yaw + degrees);
        }
    }

    private void StopPlacing()
    {
        if (session.Placing != null)
        {
            Emit("picked none");
        }
        session.Placing = null;
        ghost = null;
        dirty = true;
        Status("Click a part to select it; drag it to move it");
    }

    // ---- buttons ----

    public void Pick(EditorKind kind)
    {
        // Picking the kind already picked puts it down again, so its button or digit key works as
        // a toggle.
        if (session.Placing == kind)
        {
            StopPlacing();
            return;
        }
        session.Placing = kind;
        Emit("picked " + EditorKinds.Word(kind));
        session.Selected = 0;
        // Bays and starts begin unturned; other kinds keep the yaw last used.
        placingYaw = kind == EditorKind.Bay || kind == EditorKind.Start ? 0f : placingYaw;
        Status($"Click on the lot to place a {EditorKinds.Word(kind)} · Q/E turn it · Esc stops placing");
        dirty = true;
    }

    public void RotateLeft() => Turn(Shift ? 1f : EditorLevel.YawStep);

    public void RotateRight() => Turn(Shift ? -1f : -EditorLevel.YawStep);

    public void Duplicate()
    {
        if (session.Selected != 0)
        {
            DuplicateItem(session.Selected);
        }
        else
        {
            Status("Select a part to duplicate");
        }
    }

    public void Delete()
    {
        if (session.Selected != 0)
        {
            DeleteItem(session.Selected);
        }
        else
        {
            Status("Select a part to delete");
        }
    }

    public void Undo() => UndoStep();

    public void Redo() => RedoStep();

    public void Wider() => Resize(EditorLevel.Grid, 0f);

    public void Narrower() => Resize(-EditorLevel.Grid, 0f);

    public void Longer() => Resize(0f, EditorLevel.Grid * 2);

    public void Shorter() => Resize(0f, -EditorLevel.Grid * 2);

    private void Resize(float width, float length)
    {
        if (Level.Find(session.Selected) is not { } item || !EditorKinds.Sized(item.Kind))
        {
            return;
        }
        // Lines may be as thin as 0.1, other sized kinds 0.25, and the length stops at 0.5. The
        // width is rounded to hundredths so repeated float steps do not drift; a line at 0.1 made
        // narrower stays 0.1.
        var minimum = item.Kind == EditorKind.Line ? 0.1f : 0.25f;
        var size = new Vector3(MathF.Max(minimum, MathF.Round((item.Size.X + width) * 100f) / 100f), item.Size.Y, MathF.Max(0.5f, item.Size.Z + length));
        session.History.Do(Level.Replace(item with { Size = size }));
        Emit("resized " + ItemText(Level.Find(item.Number)!));
        Changed();
    }

    /// <summary>The bay's way in: forward, reverse, either end.</summary>
    public void WayIn()
    {
        if (Level.Find(session.Selected) is not { Kind: EditorKind.Bay } bay)
        {
            return;
        }
        // Cycles Back, Front, Both and round to Back.
        var next = bay.Open switch
        {
            BayOpening.Back => BayOpening.Front,
            BayOpening.Front => BayOpening.Both,
            _ => BayOpening.Back,
        };
        session.History.Do(Level.Replace(bay with { Open = next }));
        Emit($"bay way in {next.ToString().ToLowerInvariant()}");
        Status("The bay's way in: " + WayInWord(next));
        Changed();
    }

    /// <summary>The next colour for the selected car (and for the cars placed after it).</summary>
    public void CarColour()
    {
        // The palette moves on even with no car selected. A selected car takes the palette's new
        // colour, not the one following its own: with the palette on 2, a car of colour 0 gets
        // colour 3.
        session.CarColor = (session.CarColor + 1) % EditorKinds.CarColors.Count;
        if (Level.Find(session.Selected) is { Kind: EditorKind.Car } car)
        {
            session.History.Do(Level.Replace(car with { Color = EditorKinds.CarColors[session.CarColor] }));
            Changed();
        }
        dirty = true;
    }

    public void ZoomIn()
    {
        // A button or key has no meaningful pointer position, so the zoom holds to the centre of
        // the work area and uses a fixed amount of 2.
        session.Camera.ZoomAt(2f, EditorCamera.WorkArea.Center, Runtime.Input.ViewSize);
    }

    public void ZoomOut()
    {
        session.Camera.ZoomAt(-2f, EditorCamera.WorkArea.Center, Runtime.Input.ViewSize);
    }

    public void FrameLot() => session.Camera.Frame(Level.Outline());

    /// <summary>The choice of lots; with changes not saved it says they will go (the dialog's Cancel keeps them).</summary>
    public void OpenNew()
    {
        // Worked out at each opening, since saving or editing in between changes the answer.
        NewDialogNote.Text = session.HasUnsavedChanges
            ? "A new level replaces this one: its changes since the last save will be lost"
            : "";
        NewDialog.SetActive(true);
    }

    public void CloseNew() => NewDialog.SetActive(false);

    public void NewSmall() => NewLevel(LotPreset.Small);

    public void NewBig() => NewLevel(LotPreset.Big);

    public void NewRoad() => NewLevel(LotPreset.Road);

    public void NewDeck() => NewLevel(LotPreset.Deck);

    /// <summary>Back to the main menu; with changes not saved, asks first.</summary>
    public void Back()
    {
        if (session.HasUnsavedChanges)
        {
            LeaveDialog.SetActive(true);
            return;
        }
        Leave();
    }

    public void LeaveYes()
    {
        LeaveDialog.SetActive(false);
        Leave();
    }

    public void LeaveNo() => LeaveDialog.SetActive(false);

    private void Leave()
    {
        Emit("left");
        // What was left is saved, or given up on purpose: the next Create starts afresh. A level
        // opened from "My levels" goes back to that list.
        OwnLevelPlay.Of(Runtime).OpenMyLevels = session.FromMyLevels;
        // Keeping null also disposes the session's proof, so drives under way stop before the menu
        // loads.
        EditorSession.Keep(Runtime, null);
        Runtime.Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>Plays the level in the gameplay scene under the normal rules; its Back returns here.</summary>
    public void TestDrive()
    {
        // Unlike Leave, this does not drop the kept session, which is how the level and its undo
        // steps are there on return. A level with a problem stops here, with the first reason
        // shown.
        var layout = PlayableLayout(out var why);
        if (layout == null)
        {
            Status("Not ready to drive: " + why);
            Emit("not driven: " + why);
            return;
        }
        Emit("test drive");
        session.OnTestDrive = true;
        OwnLevelPlay.Of(Runtime).Play(layout, OwnLevelOrigin.Editor, session.Name);
        Runtime.Scenes.Load(SceneNames.GamePlay);
    }

    /// <summary>The level in the game's form when it has no problem; else null and the first problem.</summary>
    private LevelLayout? PlayableLayout(out string why)
    {
        // The fresh list replaces the editor's own, and dirty is set so that the problems found
        // now get drawn.
        problems = Level.Problems();
        if (problems.Count > 0)
        {
            why = problems[0].Reason;
            dirty = true;
            return null;
        }
        why = "";
        // A level without a name yet goes by "level" plus the store's extension.
        return Level.ToLayout((session.Name ?? "level") + OwnLevelStore.Extension);
    }
}
