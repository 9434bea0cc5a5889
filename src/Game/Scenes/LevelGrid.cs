using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Aids;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// The grid of level buttons `Level1` … `LevelN` shared by the main menu's level lists and the
/// level-selection scenes: five columns, top-down, clear of both banner places.
/// </summary>
internal static class LevelGrid
{
    public const int Columns = 5;
    public static readonly Vector2 ButtonSize = new(112, 80);
    public const float Gap = 18f;

    /// <summary>Top edge of the first row, in canvas units.</summary>
    public const float Top = 170f;

    /// <summary>Offset (Anchor.Top) of level <paramref name="level"/>'s button.</summary>
    public static Vector2 OffsetOf(int level)
    {
        var i = level - 1;
        var col = i % Columns;
        var row = i / Columns;
        var width = Columns * ButtonSize.X + (Columns - 1) * Gap;
        var x = -width / 2 + ButtonSize.X / 2 + col * (ButtonSize.X + Gap);
        var y = Top + row * (ButtonSize.Y + Gap);
        return new Vector2(x, y);
    }

    /// <summary>The dark fill of a star not earned: solid, so nothing bright behind the list (a lamp) shows through it as if it were earned.</summary>
    public static readonly Rgba EmptyStarFill = new(38, 42, 50);

    /// <summary>The outline of a star not earned, solid too.</summary>
    public static readonly Rgba EmptyStarEdge = new(150, 156, 168);

    /// <summary>The level's best result under its button, in the gap before the next row: three small stars, as many filled as earned.</summary>
    private static void BestStars(SceneObject button, Mode mode, int level)
    {
        var row = button.Child("BestStars");
        var filled = new SceneObject[3];
        for (var k = 0; k < 3; k++)
        {
            var x = -20f + 20f * k;
            var y = ButtonSize.Y / 2 + Gap / 2;
            row.Child($"Star{k + 1}").Add(new UiImage { Anchor = Anchor.Center, Offset = new Vector2(x, y), Size = new Vector2(16, 16), Sprite = "star", Color = EmptyStarFill, BlocksPointer = false });
            row.Child($"Star{k + 1}Edge").Add(new UiImage { Anchor = Anchor.Center, Offset = new Vector2(x, y), Size = new Vector2(16, 16), Sprite = "star-empty", Color = EmptyStarEdge, BlocksPointer = false });
            var star = row.Child($"BestStar{k + 1}");
            star.Add(new UiImage { Anchor = Anchor.Center, Offset = new Vector2(x, y), Size = new Vector2(16, 16), Sprite = "star", Color = new Rgba(255, 196, 0), BlocksPointer = false });
            star.SetActive(false);
            filled[k] = star;
        }
        row.Add(new BestStarsRow { Mode = mode, Level = level, Filled = filled });
    }

    /// <summary>"Watch" in the level button's top right corner, while the level has a best run to watch.</summary>
    private static void WatchChip(SceneObject button, Mode mode, int level)
    {
        var holder = button.Child("WatchBest");
        var chip = MenuKit.Button(holder, "Watch", Menu.WatchChip.Label, Anchor.TopRight, new Vector2(-3, 3), new Vector2(58, 24), MenuKit.Gold with { R = 230, G = 160, B = 30 }, 14f);
        var watch = holder.Add(new Menu.WatchChip { Mode = mode, Level = level, Chip = chip.Owner });
        chip.Bind("Watch " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), watch.Watch);
        chip.Owner.SetActive(false);
    }

    /// <summary>Bottom edge of the grid of <paramref name="count"/> levels, in canvas units.</summary>
    public static float BottomOf(int count)
    {
        var rows = (count + Columns - 1) / Columns;
        return Top + rows * ButtonSize.Y + (rows - 1) * Gap;
    }

    /// <summary>Adds the level buttons to <paramref name="panel"/>; <paramref name="press"/> runs for level k
    /// (<paramref name="operation"/> names it: "ModeSelect1" for the main menu, "" when the button's own name is the operation).</summary>
    public static List<UiButton> Buttons(SceneObject panel, int count, string operation, Action<int> press, Mode? mode = null)
    {
        var buttons = new List<UiButton>();
        for (var k = 1; k <= count; k++)
        {
            var level = k;
            var b = MenuKit.Button(panel, "Level" + k, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Top, OffsetOf(k), ButtonSize, MenuKit.Blue, 36f);
            b.Bind(operation.Length == 0 ? "Level" + k : $"{operation}({k})", () => press(level));
            buttons.Add(b);
            if (mode is { } m)
            {
                BestStars(b.Owner, m, k);
                WatchChip(b.Owner, m, k);
            }
        }
        return buttons;
    }
}
