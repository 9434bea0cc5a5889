using System.Text;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// Rough sums over the interface's text, for laying out the editor's panels without the font: the
/// window draws a box's lines centred in its height and wraps them at its width, so a panel that
/// should read from its top gets as many lines as its box holds, padded with empty ones.
/// </summary>
public static class PanelText
{
    /// <summary>The height of a drawn line for a font size (the window spaces lines so).</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>About how wide a text is drawn, canvas units: a little above the interface font's average letter, so estimates err wide.</summary>
    public static float Width(string text, float size, bool bold = false) =>
        (text ?? "").Length * size * (bold ? 0.52f : 0.42f);

    public static float LineHeight(float size) => size * LineSpacing;

    /// <summary>The box height that holds <paramref name="lines"/> lines of a font size.</summary>
    public static float Height(int lines, float size) => MathF.Ceiling(lines * LineHeight(size));

    /// <summary>About how many lines a paragraph takes when wrapped at <paramref name="width"/> (at least one).</summary>
    public static int Lines(string paragraph, float width, float size, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        var lines = 1;
        var current = 0f;
        var space = Width(" ", size, bold);
        foreach (var word in paragraph.Split(' '))
        {
            var w = Width(word, size, bold);
            if (current > 0f && current + space + w > width)
            {
                lines++;
                current = w;
            }
            else
            {
                current += (current > 0f ? space : 0f) + w;
            }
        }
        return lines;
    }

    /// <summary>
    /// The paragraphs that fit in <paramref name="maxLines"/> lines, in order, then "… and N more"
    /// for the rest; padded with empty lines to <paramref name="maxLines"/>, so in a box of
    /// <see cref="Height"/>(maxLines) the text starts at the top.
    /// </summary>
    public static string Block(IReadOnlyList<string> paragraphs, int maxLines, float width, float size, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(paragraphs);
        var sb = new StringBuilder();
        var used = 0;
        var shown = 0;
        foreach (var p in paragraphs)
        {
            var need = Lines(p, width, size, bold);
            var left = paragraphs.Count - shown - 1;
            // Keep a line for "… and N more" while others would follow.
            if (shown > 0 && used + need > maxLines - (left > 0 ? 1 : 0))
            {
                break;
            }
            sb.Append(used > 0 ? "\n" : "").Append(p);
            used += need;
            shown++;
        }
        if (shown < paragraphs.Count)
        {
            sb.Append(used > 0 ? "\n" : "").Append(System.Globalization.CultureInfo.InvariantCulture, $"… and {paragraphs.Count - shown} more");
            used++;
        }
        for (; used < maxLines; used++)
        {
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
