using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Vireo.Engine.Time;
using Vireo.Game.Files;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// Whether a kept drive still replays in this game: made by this version, of a level whose file
/// is as it was, with a jeep tuned as it was, on the same physics. A drive that fails any of these
/// would go elsewhere than it went; it says why and is not shown as if it were valid.
/// </summary>
public static class ReplayCheck
{
    /// <summary>
    /// Null when the drive replays here; otherwise why it does not. A player's own level is looked
    /// for where it was played from, then among the levels of <paramref name="ownLevelsFolder"/>
    /// (the player's <c>levels/</c>), by its hash.
    /// </summary>
    public static string? Problem(ReplayHeader header, string? levelFolder = null, string? ownLevelsFolder = null) =>
        Problem(header, levelFolder, ownLevelsFolder, out _);

    /// <summary>As <see cref="Problem(ReplayHeader, string?, string?)"/>, with the player's own level found for it.</summary>
    public static string? Problem(ReplayHeader header, string? levelFolder, string? ownLevelsFolder, out LevelLayout? ownLevel)
    {
        ownLevel = null;
        ArgumentNullException.ThrowIfNull(header);
        if (header.GameVersion != GameInfo.Version)
        {
            return $"it was made by version {header.GameVersion} of the game; this is version {GameInfo.Version}, whose physics may drive it otherwise";
        }
        if (header.PhysicsStep != GameTime.FixedDeltaTime || header.WorldSteps != 4 || header.Substeps != 1)
        {
            return $"it was driven on other physics (a step of {header.PhysicsStep.ToString(CultureInfo.InvariantCulture)} s in {header.WorldSteps} × {header.Substeps})";
        }
        if (header.Jeep < 0 || header.Jeep >= JeepCatalogue.All.Count)
        {
            return $"its jeep {header.Jeep} is not in the showroom";
        }
        var jeep = JeepCatalogue.All[header.Jeep];
        if (jeep.ObjectName != header.JeepName)
        {
            return $"its jeep is {header.JeepName}; the showroom's jeep {header.Jeep} is now {jeep.ObjectName}";
        }
        if (JeepHash(jeep) != header.JeepHash)
        {
            return $"{header.JeepName} has been tuned since (its mass, engine or tyres differ)";
        }
        if (header.OwnLevel)
        {
            ownLevel = FindOwnLevel(header, ownLevelsFolder);
            return ownLevel == null ? $"its level is a player's own ({header.LevelFile}), and no level of yours is that level as it was driven" : null;
        }
        var now = LevelHash(header, levelFolder, out var why);
        if (now == null)
        {
            return $"its level's file {header.LevelFile} cannot be read ({why})";
        }
        if (now != header.LevelHash)
        {
            return $"its level's file {header.LevelFile} has changed since the drive";
        }
        return null;
    }

    /// <summary>The hash of a level file's text as the drive's level is now, or null with the reason.</summary>
    public static string? LevelHash(ReplayHeader header, string? levelFolder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(header);
        var path = header.OwnLevel ? header.LevelFile : Path.Combine(levelFolder ?? LevelFile.DefaultFolder, header.LevelFile);
        return FileHash(path, out problem);
    }

    /// <summary>SHA-256 of a level file's text (lower-case hex), or null with the reason.</summary>
    public static string? FileHash(string path, out string? problem)
    {
        problem = null;
        var file = FileExchange.Read(path);
        if (file.Text == null)
        {
            problem = file.Error;
            return null;
        }
        try
        {
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(file.Text)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The hash of a level as the game plays it: of its file's text for one of the game's levels;
    /// for a player's own, of the level itself as its file writes it (the editor's hash, which a
    /// name, a date or a proof does not change).
    /// </summary>
    public static string LevelHash(LevelLayout level, string? levelFolder = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Number == LevelNames.Own)
        {
            return Editor.OwnLevelFile.Hash(level);
        }
        return FileHash(Path.Combine(levelFolder ?? LevelFile.DefaultFolder, level.File), out _) ?? new string('0', 64);
    }

    /// <summary>The player's own level a drive was driven on: the file it was played from, else any level of <paramref name="ownLevelsFolder"/> that is the same level (by hash); null when none is.</summary>
    public static LevelLayout? FindOwnLevel(ReplayHeader header, string? ownLevelsFolder)
    {
        ArgumentNullException.ThrowIfNull(header);
        var candidates = new List<string> { header.LevelFile };
        if (ownLevelsFolder != null)
        {
            candidates.Add(Path.Combine(ownLevelsFolder, Path.GetFileName(header.LevelFile)));
        }
        foreach (var path in candidates)
        {
            if (File.Exists(path) && Own(FileExchange.Read(path), header.LevelHash) is { } found)
            {
                return found;
            }
        }
        if (ownLevelsFolder != null)
        {
            foreach (var f in FileExchange.ReadAll(ownLevelsFolder, Editor.OwnLevelStore.Extension))
            {
                if (Own(f, header.LevelHash) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static LevelLayout? Own(ExchangeFile file, string hash)
    {
        if (file.Text == null)
        {
            return null;
        }
        try
        {
            var (layout, _) = LevelFile.ParseOwn(file.Path, file.Text);
            return Editor.OwnLevelFile.Hash(layout) == hash ? layout : null;
        }
        catch (Vireo.Engine.Core.SceneBuildException)
        {
            return null;
        }
    }

    /// <summary>A hash of every tuning figure of a jeep (numbers, switches and lists of numbers, by name), first 16 hex digits.</summary>
    public static string JeepHash(JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        var text = new StringBuilder();
        foreach (var p in typeof(JeepSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            var v = p.GetValue(jeep);
            var shown = v switch
            {
                float f => BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture),
                double d => BitConverter.DoubleToUInt64Bits(d).ToString("x16", CultureInfo.InvariantCulture),
                int i => i.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "1" : "0",
                float[] list => string.Join(",", list.Select(f => BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture))),
                _ => null, // names and colours do not drive
            };
            if (shown != null)
            {
                text.Append(p.Name).Append('=').Append(shown).Append(';');
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
