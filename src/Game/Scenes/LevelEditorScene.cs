/*
 * Builds the level editor's scene once, as plain objects and widgets, and leaves all behaviour to
 * a single LevelEditor component. Build makes that editor first and passes it with the canvas to
 * one helper for each region of the screen. The wiring runs both ways: widgets get the editor's
 * methods as their click actions, and widgets the editor has to change later are stored in its
 * properties. Order matters, since later children of the canvas lie over earlier ones: the lot's
 * pointer area comes first and the dialogs last. The editor joins the scene only after every
 * helper has filled in its part.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level.Editor;

namespace Vireo.Game.Scenes;

/// <summary>
/// The "LevelEditor" scene: the lot seen from straight above, the palette on the left, the
/// proof's progress, the selected part's controls and the level's checks down the right, the view
/// buttons and the status line below the lot and the keys along the bottom; the lot is framed in
/// the space they leave (<see cref="EditorCamera.WorkArea"/>), where the red labels go too; dialogs for a new lot, the name to save under, saving
/// over a level and leaving with changes unsaved.
/// </summary>
public static class LevelEditorScene
{
    /// <summary>
    /// Length of the editor's Labels array: Build makes this many red labels up front, named
    /// ProblemLabel1 to ProblemLabel6.
    /// </summary>
    public const int LabelCount = 6;

    /// <summary>
    /// Slightly see-through (alpha 230) for panels that float over the lot; the full-width strips
    /// at the top and bottom take the same colour with alpha 255, so the lot does not show through
    /// them.
    /// </summary>
    private static readonly Rgba Bar = new(14, 20, 32, 230);
    private static readonly Rgba ProblemRed = new(255, 96, 86);

    /// <summary>
    /// Needs a scene that does not hold these roots yet: nothing here looks for existing ones, so a
    /// second call would add a second set.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        BootScene.AddAdsManager(scene);
        scene.CreateRoot("World").Add(new SceneLighting { SunDirection = new Vector3(-0.3f, -1f, 0.35f), Ambient = new Rgba(110, 116, 130), Fog = false });
        // Grass to the edges of the view however the lot is panned (the lots' own grass ends some 40 m out).
        scene.CreateRoot("Surroundings").Add(new ShapeVisual { Size = new Vector3(1200f, 0.5f, 1200f), Offset = new Vector3(0, -0.55f, 0), Color = new Rgba(72, 116, 52), Material = "grass", TextureScale = 0.5f });
        var plan = scene.CreateRoot("Plan");
        var camera = scene.CreateRoot("EditorCamera");
        // The angle is taken from EditorCamera rather than written here, so the picture drawn and
        // anything worked out from that constant stay in step.
        camera.Add(new CameraView { FieldOfView = EditorCamera.FieldOfView, Far = 400f, Sky = new Rgba(40, 52, 70) });

        // Must exist before any panel is built, because the buttons bind to this instance's
        // methods. It is not part of the scene until the last line of Build.
        var editor = new LevelEditor { CameraObject = camera, View = new EditorPlanView(plan) };
        var canvas = scene.CreateRoot("Canvas");
        // Under everything else: the lot itself takes the mouse where no panel lies.
        editor.PlanArea = canvas.Child("PlanArea").Add(new UiPointerArea { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero });

        BuildTopBar(canvas, editor);
        BuildPalette(canvas, editor);
        BuildSelection(canvas, editor);
        BuildBottom(canvas, editor);
        // Made after the panels and before the dialogs, so an open dialog's shade covers the
        // labels too.
        var labels = new UiText[LabelCount];
        for (var i = 0; i < LabelCount; i++)
        {
            // Text and position are blank here and are the editor's to set; width and font come
            // from its own constants, so its measurements match what is drawn.
            labels[i] = MenuKit.Text(canvas, "ProblemLabel" + (i + 1), "", Anchor.TopLeft, Vector2.Zero, new Vector2(LevelEditor.LabelWidth, 24), LevelEditor.LabelFont, ProblemRed, bold: true, align: TextAlign.Left);
            labels[i].Owner.SetActive(false);
        }
        editor.Labels = labels;
        // Last on the canvas, so that a dialog's shade lies over every panel, button and label
        // built above.
        BuildDialogs(canvas, editor);
        // Added last, so whatever the scene runs on the editor from here on finds its panels,
        // buttons and labels already set.
        scene.CreateRoot("LevelEditor").Add(editor);
    }

    private static void BuildTopBar(SceneObject canvas, LevelEditor editor)
    {
        var bar = MenuKit.Panel(canvas, "TopBar", Anchor.Top, Vector2.Zero, new Vector2(1280, 58), Bar with { A = 255 });
        // Square corners, as the strip runs along the screen's edge. The lookup relies on
        // MenuKit.Panel putting a UiImage on the object it returns; without one this line would
        // throw.
        bar.Get<UiImage>()!.Roundness = 0f;
        editor.TitleText = MenuKit.Text(bar, "Title", "LEVEL EDITOR", Anchor.Left, new Vector2(16, 0), new Vector2(470, 44), 26f, MenuKit.Gold, bold: true, align: TextAlign.Left);
        // Right edge of the next button, measured from the bar's right end; Top moves it left
        // after each button.
        var x = -12f;
        // Lays buttons from right to left, so the order of the calls is the reverse of the order
        // on screen. Back takes -12 and is 96 wide, so Save starts at -12 - 96 - 8 = -116, Prove
        // at -228, Test drive at -346 and New lot at -494. Widening or adding a button shifts
        // those called after it towards the title.
        UiButton Top(string name, string label, float width, Rgba color, Action run)
        {
            var b = MenuKit.Button(bar, name, label, Anchor.Right, new Vector2(x, 0), new Vector2(width, 44), color, 22f, run);
            x -= width + 8f;
            return b;
        }
        Top("EditorBack", "Back", 96, MenuKit.Slate, editor.Back);
        // Save and Prove are kept because the editor changes them later; the other buttons here
        // only need their click action.
        editor.SaveButton = Top("EditorSave", "Save", 104, MenuKit.Go, editor.Save);
        editor.ProveButton = Top("EditorProve", "Prove", 110, MenuKit.Blue, editor.Prove);
        Top("EditorTestDrive", "Test drive", 140, MenuKit.Blue, editor.TestDrive);
        Top("EditorNew", "New lot", 116, MenuKit.Slate, editor.OpenNew);

        // The proof's progress and result, at the top of the right-hand column (three lines at most).
        var proof = MenuKit.Panel(canvas, "ProofPanel", Anchor.TopRight, new Vector2(-10, 66), new Vector2(430, 66), Bar, active: false);
        // Starts hidden. It covers 66 to 132 down from the top, which leaves 8 below the top bar
        // and 8 above the selection panel at 140.
        editor.ProofPanel = proof;
        editor.ProofText = MenuKit.Text(proof, "ProofText", "", Anchor.Left, new Vector2(12, 0), new Vector2(LevelEditor.ProofTextWidth, 62), 17f, MenuKit.Ink, align: TextAlign.Left);
        // Takes the right end of the 430-wide panel, from 326 to 422, which leaves 314 for the
        // text that starts at 12.
        editor.CancelProofButton = MenuKit.Button(proof, "CancelProof", "Cancel", Anchor.Right, new Vector2(-8, 0), new Vector2(96, 40), MenuKit.Danger, 19f, editor.CancelProof);
    }

    private static void BuildPalette(SceneObject canvas, LevelEditor editor)
    {
        var palette = MenuKit.Panel(canvas, "Palette", Anchor.TopLeft, new Vector2(10, 120), new Vector2(168, 560), Bar);
        MenuKit.Text(palette, "PaletteTitle", "PARTS", Anchor.Top, new Vector2(0, 8), new Vector2(150, 28), 20f, MenuKit.Muted, bold: true);
        // Buttons are 50 high and 57 apart from 40 down, so the 560-high panel holds nine: the
        // ninth ends at 40 + 8 * 57 + 50 = 546, while a tenth would end at 603, below the panel's
        // edge.
        for (var k = 0; k < EditorKinds.All.Count; k++)
        {
            // A fresh variable for each turn of the loop, which the click action captures.
            // Capturing k instead would give all the buttons its final value, one past the end of
            // the list.
            var kind = EditorKinds.All[k];
            var word = EditorKinds.Word(kind);
            // Numbers start at 1 while k starts at 0, and the word's first letter is raised: the
            // word "cone" at k = 2 would read "3  Cone". An empty word would throw at word[0].
            var label = $"{k + 1}  {char.ToUpperInvariant(word[0])}{word[1..]}";
            var b = MenuKit.Button(palette, "Palette " + word, label, Anchor.Top, new Vector2(0, 40 + k * 57), new Vector2(148, 50), MenuKit.ButtonColor, 22f, () => editor.Pick(kind), operation: "Pick " + word);
            b.Roundness = 0.2f;
            // Stored by kind, so the editor can get from a part kind to its button.
            editor.PaletteButtons[kind] = b;
        }
    }

    private static void BuildSelection(SceneObject canvas, LevelEditor editor)
    {
        // Below the proof panel, above the checks: the text (from the top), then rows of buttons; the
        // editor fits the panel's height to the rows its part has.
        var panel = MenuKit.Panel(canvas, "SelectionPanel", Anchor.TopRight, new Vector2(-10, 140), new Vector2(232, LevelEditor.SelectionHeight(5)), Bar, active: false);
        // Created at the height for five rows, Row(0) to Row(4), the most that the buttons below
        // use.
        editor.SelectionPanel = panel;
        editor.SelectionText = MenuKit.Text(panel, "SelectionText", "", Anchor.TopLeft, new Vector2(12, 8), new Vector2(212, PanelText.Height(LevelEditor.SelectionLines, LevelEditor.SelectionFont)),
            LevelEditor.SelectionFont, MenuKit.Ink, align: TextAlign.Left);
        // Two columns fill the 232-wide panel: 8 to 112 and 120 to 224, with 8 between them. The
        // full-width buttons further down are therefore 2 * 104 + 8 = 216 wide.
        var size = new Vector2(104, 40);
        // Row positions come from LevelEditor, which also works out the panel's height, so the
        // buttons and the panel's bottom edge move together.
        static float Row(int k) => LevelEditor.SelectionRow(k);
        MenuKit.Button(panel, "RotateLeft", "Turn left", Anchor.TopLeft, new Vector2(8, Row(0)), size, MenuKit.Slate, 20f, editor.RotateLeft);
        MenuKit.Button(panel, "RotateRight", "Turn right", Anchor.TopRight, new Vector2(-8, Row(0)), size, MenuKit.Slate, 20f, editor.RotateRight);
        MenuKit.Button(panel, "Duplicate", "Duplicate", Anchor.TopLeft, new Vector2(8, Row(1)), size, MenuKit.Slate, 20f, editor.Duplicate);
        MenuKit.Button(panel, "Delete", "Delete", Anchor.TopRight, new Vector2(-8, Row(1)), size, MenuKit.Danger, 20f, editor.Delete);
        // The four size buttons share one group, so the editor can show or hide rows 2 and 3 with
        // a single switch.
        var sizes = MenuKit.Group(panel, "SizeButtons", active: false);
        editor.SizeButtons = sizes;
        MenuKit.Button(sizes, "Wider", "Wider", Anchor.TopLeft, new Vector2(8, Row(2)), size, MenuKit.Slate, 20f, editor.Wider);
        MenuKit.Button(sizes, "Narrower", "Narrower", Anchor.TopRight, new Vector2(-8, Row(2)), size, MenuKit.Slate, 20f, editor.Narrower);
        MenuKit.Button(sizes, "Longer", "Longer", Anchor.TopLeft, new Vector2(8, Row(3)), size, MenuKit.Slate, 20f, editor.Longer);
        MenuKit.Button(sizes, "Shorter", "Shorter", Anchor.TopRight, new Vector2(-8, Row(3)), size, MenuKit.Slate, 20f, editor.Shorter);
        var wayIn = MenuKit.Button(panel, "WayIn", "Way in", Anchor.TopLeft, new Vector2(8, Row(4)), new Vector2(216, 40), MenuKit.Blue, 20f, editor.WayIn);
        editor.WayInButton = wayIn.Owner;
        // Stands on Row(2), the same place as Wider and Narrower, so this button and the size
        // group must not be shown together. The editor holds the two separately for that choice.
        var colour = MenuKit.Button(panel, "CarColour", "Colour", Anchor.TopLeft, new Vector2(8, Row(2)), new Vector2(216, 40), MenuKit.Blue, 20f, editor.CarColour);
        editor.ColorButton = colour.Owner;
    }

    private static void BuildBottom(SceneObject canvas, LevelEditor editor)
    {
        var problems = MenuKit.Panel(canvas, "ProblemsPanel", Anchor.BottomRight, new Vector2(-10, -54), new Vector2(430, 172), Bar);
        // Lets the mouse through to the lot's pointer area beneath, so parts under the checks can
        // still be clicked and dragged.
        problems.Get<UiImage>()!.BlocksPointer = false;
        MenuKit.Text(problems, "ProblemsTitle", "CHECKS", Anchor.TopLeft, new Vector2(12, 6), new Vector2(200, 24), 18f, MenuKit.Muted, bold: true, align: TextAlign.Left);
        // The font size is written twice, once for the height of the box and once for the text;
        // change both together or the lines no longer fit the box.
        editor.ProblemsText = MenuKit.Text(problems, "ProblemsText", "", Anchor.TopLeft, new Vector2(12, 32), new Vector2(406, PanelText.Height(LevelEditor.ChecksLines, 16f)), 16f, ProblemRed, align: TextAlign.Left);

        var keys = MenuKit.Panel(canvas, "KeysBar", Anchor.Bottom, Vector2.Zero, new Vector2(1280, 46), Bar with { A = 255 });
        keys.Get<UiImage>()!.Roundness = 0f;
        // Only a printed reminder: no key is bound here, so a changed shortcut has to be changed
        // in this text as well.
        MenuKit.Text(keys, "Keys", "Click: place / select · Drag: move · Q/E: turn 15° (Shift: 1°) · D: duplicate · Backspace: delete · Ctrl+Z / Ctrl+Y: undo / redo · Arrows, drag the lot: pan · Wheel, +/-: zoom · Esc: stop placing",
            Anchor.Center, Vector2.Zero, new Vector2(1260, 40), 16f, MenuKit.Muted);
        // Begins at 190, clear of the palette, which ends at 10 + 168 = 178, and rests 48 above
        // the bottom, just over the 46-high keys bar. The prompt shows until the editor replaces
        // it.
        editor.StatusText = MenuKit.Text(canvas, "Status", "Pick a part on the left, then click on the lot to place it", Anchor.BottomLeft, new Vector2(190, -48), new Vector2(640, 44), 18f, MenuKit.Ink, align: TextAlign.Left);
        // This row sits at 96 above the bottom, over the status line, which reaches 48 + 44 = 92.
        // Each x is the previous button's x plus its width plus 6, as in 190 + 44 + 6 = 240, so a
        // new width means moving all the buttons to its right.
        MenuKit.Button(canvas, "ZoomIn", "+", Anchor.BottomLeft, new Vector2(190, -96), new Vector2(44, 40), MenuKit.Slate, 26f, editor.ZoomIn);
        MenuKit.Button(canvas, "ZoomOut", "-", Anchor.BottomLeft, new Vector2(240, -96), new Vector2(44, 40), MenuKit.Slate, 26f, editor.ZoomOut);
        MenuKit.Button(canvas, "FrameLot", "Whole lot", Anchor.BottomLeft, new Vector2(290, -96), new Vector2(120, 40), MenuKit.Slate, 19f, editor.FrameLot);
        MenuKit.Button(canvas, "Undo", "Undo", Anchor.BottomLeft, new Vector2(416, -96), new Vector2(90, 40), MenuKit.Slate, 19f, editor.Undo);
        MenuKit.Button(canvas, "Redo", "Redo", Anchor.BottomLeft, new Vector2(512, -96), new Vector2(90, 40), MenuKit.Slate, 19f, editor.Redo);
    }

    private static void BuildDialogs(SceneObject canvas, LevelEditor editor)
    {
        var (newDialog, newCard) = Dialog(canvas, "NewDialog", "Start a new level on", new Vector2(560, 460));
        // Offsets run downwards from the card's centre, 62 apart: -110, -48, 14 and 76. The last
        // button ends at 102 and the note begins at 114, so a fifth preset, at 138, would cover
        // the note unless the card is laid out anew.
        var y = -110f;
        foreach (var (preset, run) in new (LotPreset, Action)[] { (LotPreset.Small, editor.NewSmall), (LotPreset.Big, editor.NewBig), (LotPreset.Road, editor.NewRoad), (LotPreset.Deck, editor.NewDeck) })
        {
            MenuKit.Button(newCard, "New " + preset.Name, preset.Caption, Anchor.Center, new Vector2(0, y), new Vector2(480, 52), MenuKit.Blue, 21f, run, operation: "New " + preset.Name);
            y += 62f;
        }
        // Blank and in the problem colour, for the editor to fill when it has something to say
        // about starting a new lot.
        editor.NewDialogNote = MenuKit.Text(newCard, "NewNote", "", Anchor.Center, new Vector2(0, 136), new Vector2(500, 44), 17f, ProblemRed);
        MenuKit.Button(newCard, "NewCancel", "Cancel", Anchor.Center, new Vector2(0, 190), new Vector2(180, 46), MenuKit.Slate, 21f, editor.CloseNew);
        editor.NewDialog = newDialog;

        var (save, saveCard) = Dialog(canvas, "SaveDialog", "Save your level as", new Vector2(560, 330));
        var field = MenuKit.Panel(saveCard, "NameBox", Anchor.Center, new Vector2(0, -52), new Vector2(440, 56), new Rgba(4, 8, 16, 255));
        // A plain text rather than an input box: the editor holds the name and writes it here. The
        // two buttons below add a dash or an underscore through the editor as well.
        editor.NameField = MenuKit.Text(field, "NameField", "", Anchor.Left, new Vector2(14, 0), new Vector2(412, 48), 28f, MenuKit.Ink, align: TextAlign.Left);
        MenuKit.Button(saveCard, "TypeDash", "-", Anchor.Center, new Vector2(-40, 16), new Vector2(70, 44), MenuKit.Slate, 28f, editor.TypeDash);
        MenuKit.Button(saveCard, "TypeUnderscore", "_", Anchor.Center, new Vector2(40, 16), new Vector2(70, 44), MenuKit.Slate, 28f, editor.TypeUnderscore);
        editor.SaveDialogNote = MenuKit.Text(saveCard, "SaveNote", "", Anchor.Center, new Vector2(0, 60), new Vector2(520, 28), 18f, MenuKit.Muted);
        MenuKit.Button(saveCard, "SaveConfirm", "Save", Anchor.Center, new Vector2(-90, 118), new Vector2(160, 52), MenuKit.Go, 24f, editor.SaveConfirm);
        MenuKit.Button(saveCard, "SaveCancel", "Cancel", Anchor.Center, new Vector2(90, 118), new Vector2(160, 52), MenuKit.Slate, 24f, editor.SaveCancel);
        editor.SaveDialog = save;

        // Built after the save dialog, so it lies on top if both are open at once.
        var (over, overCard) = Dialog(canvas, "OverwriteDialog", "Save over it?", new Vector2(560, 260));
        // Filled by the editor before the question is asked; the leave dialog's text is fixed, so
        // no reference to that one is kept.
        editor.OverwriteText = MenuKit.Text(overCard, "OverwriteText", "", Anchor.Center, new Vector2(0, -20), new Vector2(520, 60), 21f, MenuKit.Ink);
        MenuKit.Button(overCard, "OverwriteYes", "Save over it", Anchor.Center, new Vector2(-100, 70), new Vector2(180, 52), MenuKit.Danger, 22f, editor.OverwriteYes);
        MenuKit.Button(overCard, "OverwriteNo", "Keep it", Anchor.Center, new Vector2(100, 70), new Vector2(180, 52), MenuKit.Slate, 22f, editor.OverwriteNo);
        editor.OverwriteDialog = over;

        var (leave, leaveCard) = Dialog(canvas, "LeaveDialog", "Leave without saving?", new Vector2(560, 260));
        MenuKit.Text(leaveCard, "LeaveText", "Your changes since the last save will be lost.", Anchor.Center, new Vector2(0, -20), new Vector2(520, 40), 21f, MenuKit.Ink);
        MenuKit.Button(leaveCard, "LeaveYes", "Leave", Anchor.Center, new Vector2(-100, 70), new Vector2(180, 52), MenuKit.Danger, 22f, editor.LeaveYes);
        MenuKit.Button(leaveCard, "LeaveNo", "Stay", Anchor.Center, new Vector2(100, 70), new Vector2(180, 52), MenuKit.Slate, 22f, editor.LeaveNo);
        editor.LeaveDialog = leave;
    }

    /// <summary>A dialog over a shade that catches the pointer: returns the sheet (shown and hidden) and its card.</summary>
    private static (SceneObject Sheet, SceneObject Card) Dialog(SceneObject canvas, string name, string title, Vector2 size)
    {
        // Hidden from the start. Callers keep the sheet to show and hide shade and card as one,
        // and use the card only as the parent of their widgets.
        var sheet = MenuKit.Group(canvas, name, active: false);
        // Comes before the card, so the card's buttons lie above the shade and still receive
        // clicks while everything behind it does not.
        MenuKit.Shade(sheet, "Shade", MenuKit.Dim);
        var card = MenuKit.Card(sheet, "Card", Anchor.Center, Vector2.Zero, size);
        // 40 narrower than the card, which leaves the centred title 20 on each side whatever size
        // the caller asks for.
        MenuKit.Text(card, "DialogTitle", title, Anchor.Top, new Vector2(0, 18), new Vector2(size.X - 40, 44), 30f, MenuKit.Gold, bold: true);
        return (sheet, card);
    }
}
