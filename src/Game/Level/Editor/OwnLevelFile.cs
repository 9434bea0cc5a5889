/*
 * Builds a level's JSON text by hand in a fixed field order, and ties a proof to that text by
 * hashing it. Write puts the optional name, date and proof first and then appends Body, while Hash
 * digests Body alone, so renaming or redating a level leaves its proof valid. IsProven writes the
 * layout out again and compares digests. Several fields are left out when they equal their
 * default, so a reader has to fill in the same defaults.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// Writes a level in the game's level format (content/README.md), one part a line as the game's
/// own files are, with a player's level's extra fields: <c>name</c>, <c>created</c> and
/// <c>proof</c>. What it writes, <see cref="LevelFile.ParseOwn"/> reads back to the same level.
/// </summary>
public static class OwnLevelFile
{
    /// <summary>The whole file: the level, then its name, date and proof.</summary>
    public static string Write(LevelLayout layout, OwnLevelMeta meta)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(meta);
        var sb = new StringBuilder();
        sb.Append("{\n");
        if (meta.Name != null)
        {
            sb.Append("  \"name\": ").Append(Quote(meta.Name)).Append(",\n");
        }
        if (meta.Created is { } created)
        {
            // The Z in the format is a literal, so the time must be converted to UTC first: 01:30
            // on 1 May at +02:00 becomes 2025-04-30T23:30:00Z.
            sb.Append("  \"created\": ").Append(Quote(created.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture))).Append(",\n");
        }
        // A hash without drives still writes the block, with an empty drives list; IsProven
        // answers false for it.
        if (meta.Drives.Count > 0 || meta.Hash != null)
        {
            sb.Append("  \"proof\": {\"drives\": [");
            sb.Append(string.Join(", ", meta.Drives.Select(d => $"{{\"jeep\": {Quote(d.Jeep)}, \"seconds\": {N(d.Seconds)}}}")));
            sb.Append(']');
            if (meta.Hash != null)
            {
                sb.Append(", \"hash\": ").Append(Quote(meta.Hash));
            }
            sb.Append("},\n");
        }
        sb.Append(Body(layout));
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>The SHA-256 of the level as written (without name, date and proof), in lower-case hex: what a proof drove.</summary>
    public static string Hash(LevelLayout layout) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Body(layout))));

    /// <summary>Whether the file's proof was made for this very level (not one changed by hand since).</summary>
    public static bool IsProven(LevelLayout layout, OwnLevelMeta meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        // Drives and hash are tested first, so a level without a proof is never written out and
        // hashed.
        return meta.Drives.Count > 0 && meta.Hash != null && string.Equals(meta.Hash, Hash(layout), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Returns a fragment without the outer braces, which Write adds. The digest covers these exact
    /// characters, so changing spacing, field order, rounding or an omitted default makes stored
    /// hashes stop matching.
    /// </summary>
    private static string Body(LevelLayout layout)
    {
        var sb = new StringBuilder();
        sb.Append("  \"mode\": ").Append(Quote(LevelNames.ModeWords(layout.Mode))).Append(",\n");
        if (layout.Instruction != LevelFile.OwnInstruction)
        {
            sb.Append("  \"instruction\": ").Append(Quote(layout.Instruction)).Append(",\n");
        }
        sb.Append("  \"start\": {\"at\": ").Append(V(layout.Start.Position)).Append(", \"yaw\": ").Append(N(layout.Start.Yaw)).Append("},\n");
        var bay = layout.Bay;
        sb.Append("  \"bay\": {\"at\": ").Append(V(bay.Pose.Position)).Append(", \"yaw\": ").Append(N(bay.Pose.Yaw))
            .Append(", \"width\": ").Append(N(bay.Width)).Append(", \"length\": ").Append(N(bay.Length))
            .Append(", \"zone\": ").Append(N(bay.ZoneRadius));
        // Back is the unwritten default; any value other than Back and Front is written as "both".
        if (bay.Open != BayOpening.Back)
        {
            sb.Append(", \"open\": ").Append(Quote(bay.Open == BayOpening.Front ? "front" : "both"));
        }
        sb.Append("},\n");
        sb.Append("  \"view\": {\"at\": ").Append(V(layout.View.Position)).Append(", \"lookAt\": ").Append(V(layout.View.LookAt)).Append("},\n");
        sb.Append("  \"parts\": [\n");
        for (var i = 0; i < layout.Parts.Count; i++)
        {
            sb.Append("    ").Append(Part(layout.Parts[i], i));
            sb.Append(i + 1 < layout.Parts.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n");
        return sb.ToString();
    }

    private static string Part(LevelPart p, int index)
    {
        // Defaults are looked up by kind and list position, so index must be the part's place in
        // layout.Parts.
        var d = PartDefaults.Of(p.Kind, index);
        var sb = new StringBuilder();
        sb.Append("{\"kind\": ").Append(Quote(LevelChecks.KindWord(p.Kind)));
        // A ramp is stored by its two ends. Its Position, Yaw and Size.Z are not written, so a
        // change to those alone is lost and leaves the hash as it was.
        if (p.Kind == PartKind.Ramp)
        {
            sb.Append(", \"from\": ").Append(V(p.From)).Append(", \"to\": ").Append(V(p.To))
                .Append(", \"width\": ").Append(N(p.Size.X)).Append(", \"thickness\": ").Append(N(p.Size.Y));
            if (!p.Rails)
            {
                sb.Append(", \"rails\": false");
            }
        }
        else
        {
            sb.Append(", \"at\": ").Append(V(p.Position));
            if (p.Yaw != 0f)
            {
                sb.Append(", \"yaw\": ").Append(N(p.Yaw));
            }
            // A kind with no default size always gets the field; otherwise the unrounded sizes
            // must match exactly for it to be left out.
            if (d.Size is not { } size || size != p.Size)
            {
                sb.Append(", \"size\": ").Append(V(p.Size));
            }
        }
        sb.Append(", \"color\": ").Append(Quote(Hex(p.Color)));
        if (p.Material != d.Material)
        {
            sb.Append(", \"material\": ").Append(Quote(p.Material));
        }
        if (p.Crash != d.Crash)
        {
            sb.Append(", \"crash\": ").Append(p.Crash ? "true" : "false");
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Alpha is written only when not opaque: 79, 125, 58 gives #4f7d3a, and with alpha 128
    /// #4f7d3a80.
    /// </summary>
    public static string Hex(Rgba c) => c.A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{c.R:x2}{c.G:x2}{c.B:x2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}");

    /// <summary>
    /// Adds the surrounding quotes and escapes the content, so callers append the result as it is.
    /// </summary>
    private static string Quote(string s) => JsonSerializer.Serialize(s);

    /// <summary>A number as the files write it: at most three decimals, no "-0".</summary>
    internal static string N(float v)
    {
        var r = MathF.Round(v, 3);
        // Rounding -0.0004 gives negative zero, which equals 0f and is swapped for plain zero, so
        // both signs write and hash as "0".
        return (r == 0f ? 0f : r).ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";
}
