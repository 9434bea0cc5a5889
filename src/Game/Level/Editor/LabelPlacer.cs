using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// Where the red reason labels go: beside the part they are about — right of it, else left, above,
/// below or diagonally off it — wholly inside the area the panels leave free and clear of the labels placed before.
/// A part outside the area, or one with no room left round it, gets no label (the checks panel
/// lists every problem).
/// </summary>
public static class LabelPlacer
{
    /// <summary>Canvas units between a part's centre and its label.</summary>
    public const float Gap = 18f;

    /// <summary>The rectangle for each label (null: none), in order; <paramref name="labels"/> gives each part's canvas point and its label's size.</summary>
    public static Rect?[] Place(IReadOnlyList<(Vector2 At, Vector2 Size)> labels, Rect area)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var placed = new Rect?[labels.Count];
        var taken = new List<Rect>();
        for (var i = 0; i < labels.Count; i++)
        {
            var (at, size) = labels[i];
            if (!area.Contains(at))
            {
                continue;
            }
            foreach (var r in Candidates(at, size))
            {
                if (Inside(r, area) && !taken.Any(t => Overlap(t, r)))
                {
                    placed[i] = r;
                    taken.Add(r);
                    break;
                }
            }
        }
        return placed;
    }

    private static IEnumerable<Rect> Candidates(Vector2 at, Vector2 size)
    {
        yield return new Rect(at.X + Gap, at.Y - size.Y / 2, size.X, size.Y);
        yield return new Rect(at.X - Gap - size.X, at.Y - size.Y / 2, size.X, size.Y);
        yield return new Rect(at.X - size.X / 2, at.Y - Gap - size.Y, size.X, size.Y);
        yield return new Rect(at.X - size.X / 2, at.Y + Gap, size.X, size.Y);
        // Near a corner of the area, or crowded: diagonally off it.
        yield return new Rect(at.X + Gap, at.Y + Gap, size.X, size.Y);
        yield return new Rect(at.X + Gap, at.Y - Gap - size.Y, size.X, size.Y);
        yield return new Rect(at.X - Gap - size.X, at.Y + Gap, size.X, size.Y);
        yield return new Rect(at.X - Gap - size.X, at.Y - Gap - size.Y, size.X, size.Y);
    }

    public static bool Inside(Rect r, Rect area) =>
        r.X >= area.X && r.Y >= area.Y && r.Right <= area.Right && r.Bottom <= area.Bottom;

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
