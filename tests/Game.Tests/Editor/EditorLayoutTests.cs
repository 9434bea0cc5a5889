using System.Numerics;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Editor;

namespace Vireo.Game.Tests.Editor;

/// <summary>What the player sees of the editor's canvas: the lot framed clear of the panels, the red labels beside their parts and clear of the panels and of each other, the checks read from the top.</summary>
public sealed class EditorLayoutTests
{
    /// <summary>Everything of the editor's interface that stands over the lot (shown or not).</summary>
    private static readonly string[] Panels =
    {
        "TopBar", "Palette", "ProofPanel", "SelectionPanel", "ProblemsPanel", "KeysBar", "Status", "ZoomIn", "ZoomOut", "FrameLot", "Undo", "Redo",
    };

    private static Rect RectOf(EditorRun run, string name) =>
        run.Game.Get(name).Components.OfType<UiElement>().First().CanvasRect;

    [Theory]
    [InlineData("small")]
    [InlineData("big")]
    [InlineData("road")]
    [InlineData("deck")]
    public void EachLot_IsFramedWhole_WhereNoPanelCoversIt(string preset)
    {
        using var run = new EditorRun().Do($"load LevelEditor\nframes 1\nedit new {preset}\nframes 1");
        var area = EditorCamera.WorkArea;
        foreach (var panel in Panels)
        {
            Assert.False(LabelPlacer.Overlap(area, RectOf(run, panel)), $"{panel} {RectOf(run, panel)} lies over the lot's area {area}");
        }
        var level = run.Editor.Level;
        var half = level.HalfSize;
        // The lot's corners on the ground and a deck's at its height (drawn larger, nearer the camera).
        foreach (var corner in level.Outline())
        {
            var at = run.Editor.Session.Camera.ToCanvas(corner, new Vector2(1280, 720));
            Assert.True(area.Contains(at), $"the {preset} lot's corner {corner} shows at {at}, outside {area}");
        }
        // Framed tight: the lot fills the area one way or the other, not a postage stamp in it.
        var a = run.Editor.Session.Camera.ToCanvas(new Vector3(half.X, 0, half.Y), new Vector2(1280, 720));
        var b = run.Editor.Session.Camera.ToCanvas(new Vector3(-half.X, 0, -half.Y), new Vector2(1280, 720));
        Assert.True(MathF.Abs(b.X - a.X) > area.Width * 0.8f || MathF.Abs(b.Y - a.Y) > area.Height * 0.8f, $"the {preset} lot spans {a}–{b}");
    }

    [Fact]
    public void TheRedLabels_StandBesideTheirParts_ClearOfThePanelsAndOfEachOther()
    {
        using var run = EditorRun.OnSmallLot();
        // A start at the right (−x) edge near the checks panel, cones over it; parts on the bay at the top;
        // a bay too narrow; a wall at the lot's bottom-left corner above the view buttons, placed twice.
        run.Do("""
            edit add start -7.5 -12 0
            edit add bay 7 13.5 0 2 6
            edit add cone -7.25 -12.5 0
            edit add pillar 7 13 0
            edit add barrier 6.5 12 0
            edit add wall 8 -15 90 0.25 2
            edit add wall 8 -15 90 0.25 2
            frames 1
            """);
        // The failed proof's panel and a selection's panel both shown.
        run.Do("edit move 2 7 13.5 0\nedit prove\nframes 1");
        Assert.True(run.Game.IsShown("SelectionPanel") && run.Game.IsShown("ProofPanel"));

        var shownPanels = Panels.Where(run.Game.IsShown).Select(p => (Name: p, Rect: RectOf(run, p))).ToList();
        var labels = Enumerable.Range(1, 6).Select(i => "ProblemLabel" + i).Where(run.Game.IsShown).Select(n => (Name: n, Rect: RectOf(run, n), Text: run.Game.Get(n).Get<UiText>()!.Text)).ToList();
        Assert.True(labels.Count >= 4, "labels shown: " + string.Join(", ", labels.Select(l => l.Text)));
        foreach (var l in labels)
        {
            Assert.True(LabelPlacer.Inside(l.Rect, EditorCamera.WorkArea), $"\"{l.Text}\" at {l.Rect} leaves the lot's area");
            foreach (var p in shownPanels)
            {
                Assert.False(LabelPlacer.Overlap(l.Rect, p.Rect), $"\"{l.Text}\" at {l.Rect} runs into {p.Name} {p.Rect}");
            }
            foreach (var other in labels.Where(o => o.Name != l.Name))
            {
                Assert.False(LabelPlacer.Overlap(l.Rect, other.Rect), $"\"{l.Text}\" and \"{other.Text}\" overlap");
            }
            // Beside its part: the nearest edge of the label within a few grid steps of the part's place on the canvas.
            var problem = run.Editor.Problems.First(p => p.Reason == l.Text);
            var item = run.Editor.Level.Find(problem.Number)!;
            var at = run.Editor.Session.Camera.ToCanvas(new Vector3(item.At.X, 0, item.At.Y), new Vector2(1280, 720));
            var dx = MathF.Max(0, MathF.Max(l.Rect.X - at.X, at.X - l.Rect.Right));
            var dy = MathF.Max(0, MathF.Max(l.Rect.Y - at.Y, at.Y - l.Rect.Bottom));
            Assert.True(dx <= LabelPlacer.Gap + 1 && dy <= LabelPlacer.Gap + 1, $"\"{l.Text}\" at {l.Rect} is far from its {item.Word} at {at}");
        }
    }

    [Fact]
    public void TheChecks_ReadFromTheTopOfTheirPanel_AndSayWhenMoreThanFitRemain()
    {
        using var run = EditorRun.OnSmallLot();
        run.Do("edit add start 0 -10 0\nedit add bay 0 8 0");
        for (var i = 0; i < 9; i++)
        {
            run.Do($"edit add cone {i * 0.25 - 1} -10 0");
        }
        run.Do("frames 1");
        var checks = run.Game.Get("ProblemsText").Get<UiText>()!;
        var lines = checks.Text.Split('\n');
        // As many lines as the box holds (the window centres a box's lines in its height).
        Assert.Equal(LevelEditor.ChecksLines, lines.Length);
        Assert.Equal(PanelText.Height(LevelEditor.ChecksLines, checks.FontSize), checks.Size.Y);
        Assert.StartsWith("• cone 3: cone stands over the start", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith("… and ", StringComparison.Ordinal));

        run.Do("edit new small\nedit add start 0 -10 0\nedit add bay 0 8 0\nedit add cone 0 -10 0\nframes 1");
        lines = checks.Text.Split('\n');
        Assert.Equal(LevelEditor.ChecksLines, lines.Length);
        Assert.Equal("• cone 3: cone stands over the start", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.Equal("", l));
    }
}
