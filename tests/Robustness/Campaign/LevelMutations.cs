using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Robustness.Campaign;

/// <summary>What the mutated level files came to.</summary>
/// <param name="Files">mutated files read</param>
/// <param name="Refused">refused with a fault naming file, level and field</param>
/// <param name="Taken">read as a level (the mutation left a sound level)</param>
/// <param name="Faults">mutations that threw anything else, gave a message without file and level, or were taken though they must be refused</param>
public sealed record LevelMutationFigures(int Files, int Refused, int Taken, IReadOnlyList<string> Faults);

/// <summary>
/// The game's level files, mutated: fields dropped, given twice or given odd values, parts
/// repeated, colours bent, text cut or flipped at random. Each must be refused with a fault that
/// names the file, the level and the field — or, where the change leaves a sound level, be read.
/// Some mutations always break a level (a field given twice, a part repeated 200 times, a colour
/// that is not hex): those must be refused.
/// </summary>
public static partial class LevelMutations
{
    /// <summary>A change to a level file's text; <c>MustRefuse</c>: no sound level comes out of it.</summary>
    private sealed record Mutation(string Name, bool MustRefuse, Func<string, Random, string?> Apply);

    private static readonly Mutation[] Mutations =
    [
        new("level given twice", true, (t, _) => ReplaceFirst(t, "\"level\":", "\"level\": 99, \"level\":")),
        new("mode given twice", true, (t, _) => ReplaceFirst(t, "\"mode\":", "\"mode\": \"Ground\", \"mode\":")),
        new("a part's at given twice", true, (t, _) => ReplaceFirst(t, "\"at\": [", "\"at\": [0, 0, 0], \"at\": [")),
        new("the bay's yaw given twice", true, (t, _) => ReplaceAfter(t, "\"bay\"", "\"yaw\":", "\"yaw\": 10, \"yaw\":")),
        new("a part repeated 200 times", true, (t, _) => RepeatPart(t, 200)),
        new("a part repeated once", true, (t, _) => RepeatPart(t, 1)),
        new("colour #+1+2+3", true, (t, _) => AddColour(t, "#+1+2+3")),
        new("colour ##112233", true, (t, _) => AddColour(t, "##112233")),
        new("colour without #", false, (t, _) => AddColour(t, "112233")),
        new("colour #12345", true, (t, _) => AddColour(t, "#12345")),
        new("colour #gg0000", true, (t, _) => AddColour(t, "#gg0000")),
        new("colour a number", true, (t, _) => AddColour(t, null)),
        new("mode dropped", true, (t, _) => Regex.Replace(t, "\"mode\":\\s*\"[^\"]*\",?", "", RegexOptions.None, TimeSpan.FromSeconds(1))),
        new("start dropped", true, (t, _) => DropObject(t, "start")),
        new("bay dropped", true, (t, _) => DropObject(t, "bay")),
        new("parts not a list", true, (t, _) => ReplaceFirst(t, "\"parts\": [", "\"parts\": {\"x\": [") is { } s ? s[..s.LastIndexOf(']')] + "]}" + s[(s.LastIndexOf(']') + 1)..] : null),
        new("level a text", true, (t, _) => Regex.Replace(t, "\"level\":\\s*(\\d+)", "\"level\": \"$1\"", RegexOptions.None, TimeSpan.FromSeconds(1))),
        new("level 1e9", true, (t, _) => Regex.Replace(t, "\"level\":\\s*(\\d+)", "\"level\": 1e9", RegexOptions.None, TimeSpan.FromSeconds(1))),
        new("a coordinate 1e300", true, (t, _) => ReplaceFirst(t, "\"at\": [", "\"at\": [1e300, ")?.Replace("[1e300, ", "[1e300, ", StringComparison.Ordinal) is { } s ? DropFirstNumberAfter(s, "[1e300, ") : null),
        new("a size negative", true, (t, _) => Regex.Replace(t, "\"size\":\\s*\\[", "\"size\": [-", RegexOptions.None, TimeSpan.FromSeconds(1)) is var s && s != t ? s : null),
        new("a kind unknown", true, (t, _) => ReplaceFirst(t, "\"kind\": \"", "\"kind\": \"x")),
        new("an unknown field", true, (t, _) => ReplaceFirst(t, "\"parts\":", "\"extra\": 1, \"parts\":")),
        new("cut short", true, (t, r) => t[..r.Next(1, t.Length - 2)]),
        new("empty", true, (_, _) => ""),
        new("a byte flipped", false, (t, r) => Flip(t, r, 1)),
        new("ten bytes flipped", false, (t, r) => Flip(t, r, 10)),
        new("a line dropped", false, (t, r) => DropLine(t, r)),
        new("nested deep", true, (t, _) => ReplaceFirst(t, "\"parts\":", "\"deep\": " + new string('[', 5000) + new string(']', 5000) + ", \"parts\":")),
    ];

    /// <summary>Mutates every level file of the game <paramref name="rounds"/> times with every mutation (the random ones reseeded each round).</summary>
    public static LevelMutationFigures Run(int rounds, int seed)
    {
        var folder = LevelFile.DefaultFolder;
        var faults = new List<string>();
        int files = 0, refused = 0, taken = 0;
        var random = new Random(seed);
        foreach (var mode in ModeTable.All)
        {
            for (var n = 1; n <= mode.LevelCount; n++)
            {
                var file = LevelNames.FileName(mode.Mode, n);
                var text = File.ReadAllText(Path.Combine(folder, file));
                var prefix = $"{file}: {LevelNames.Layout(mode.Mode, n)}: ";
                for (var round = 0; round < rounds; round++)
                {
                    foreach (var m in Mutations)
                    {
                        if ((round > 0 && m.Name is not ("cut short" or "a byte flipped" or "ten bytes flipped" or "a line dropped")))
                        {
                            continue; // the fixed mutations give the same file every round
                        }
                        var mutated = m.Apply(text, random);
                        if (mutated == null || mutated == text)
                        {
                            continue;
                        }
                        files++;
                        try
                        {
                            LevelFile.Parse(file, mutated, mode.Mode, n);
                            taken++;
                            if (m.MustRefuse)
                            {
                                faults.Add($"{prefix}{m.Name}: taken, though it must be refused");
                            }
                        }
                        catch (SceneBuildException e)
                        {
                            refused++;
                            if (!e.Message.StartsWith(prefix, StringComparison.Ordinal) || e.Message.Length <= prefix.Length + 3)
                            {
                                faults.Add($"{prefix}{m.Name}: the fault does not name file, level and field: {e.Message}");
                            }
                        }
                        catch (Exception e)
                        {
                            faults.Add($"{prefix}{m.Name}: threw {e.GetType().Name}: {e.Message}");
                        }
                    }
                }
            }
        }
        return new LevelMutationFigures(files, refused, taken, faults);
    }

    private static string? ReplaceFirst(string t, string what, string with)
    {
        var i = t.IndexOf(what, StringComparison.Ordinal);
        return i < 0 ? null : t[..i] + with + t[(i + what.Length)..];
    }

    private static string? ReplaceAfter(string t, string anchor, string what, string with)
    {
        var a = t.IndexOf(anchor, StringComparison.Ordinal);
        if (a < 0)
        {
            return null;
        }
        var rest = ReplaceFirst(t[a..], what, with);
        return rest == null ? null : t[..a] + rest;
    }

    private static string? DropFirstNumberAfter(string t, string marker)
    {
        // "[1e300, x, y, z]" has four numbers; drop the one after the marker to keep three.
        var i = t.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        var comma = t.IndexOf(',', i);
        return comma < 0 ? null : t[..i] + t[(comma + 1)..].TrimStart();
    }

    /// <summary>The first part of the list written again <paramref name="times"/> times after it.</summary>
    private static string? RepeatPart(string t, int times)
    {
        var m = PartLine().Match(t);
        if (!m.Success)
        {
            return null;
        }
        var part = m.Groups[1].Value;
        var sb = new StringBuilder();
        for (var i = 0; i < times; i++)
        {
            sb.Append(part).Append(", ");
        }
        return t[..m.Groups[1].Index] + sb + t[m.Groups[1].Index..];
    }

    private static string? AddColour(string t, string? colour)
    {
        var m = PartLine().Match(t);
        if (!m.Success)
        {
            return null;
        }
        var part = m.Groups[1].Value;
        var value = colour == null ? "123456" : "\"" + colour + "\"";
        var changed = part.Contains("\"color\"", StringComparison.Ordinal)
            ? ColourField().Replace(part, "\"color\": " + value)
            : part[..^1] + ", \"color\": " + value + "}";
        return t[..m.Groups[1].Index] + changed + t[(m.Groups[1].Index + part.Length)..];
    }

    private static string? DropObject(string t, string name)
    {
        var i = t.IndexOf("\"" + name + "\":", StringComparison.Ordinal);
        if (i < 0)
        {
            return null;
        }
        var end = t.IndexOf('}', i);
        var comma = t.IndexOf(',', end);
        return t[..i] + t[(comma + 1)..];
    }

    private static string Flip(string t, Random r, int count)
    {
        var chars = t.ToCharArray();
        for (var i = 0; i < count; i++)
        {
            chars[r.Next(chars.Length)] = " {}[]\",:0123456789e-.#xz\u00e9\u0000"[r.Next(26)];
        }
        return new string(chars);
    }

    private static string? DropLine(string t, Random r)
    {
        var lines = t.Split('\n').ToList();
        if (lines.Count < 3)
        {
            return null;
        }
        lines.RemoveAt(r.Next(1, lines.Count - 1));
        return string.Join('\n', lines);
    }

    [GeneratedRegex("\\n\\s*(\\{\"kind\": \"(?:cone|car|barrier|wall|pillar)\"[^\\n]*?\\})", RegexOptions.None, 1000)]
    private static partial Regex PartLine();

    [GeneratedRegex("\"color\":\\s*\"[^\"]*\"", RegexOptions.None, 1000)]
    private static partial Regex ColourField();
}
