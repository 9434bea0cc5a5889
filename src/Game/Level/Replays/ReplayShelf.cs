using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// The <c>replays/</c> folder beside the save: <c>recent/</c> keeps the last
/// <see cref="RecentKept"/> drives (one file each, named by when they ended and their level),
/// <c>best/</c> the best run of each level (more stars, then less time), one file a level.
/// A runtime has one when its save is a file (<see cref="Of"/>); tests and runs on an in-memory
/// save keep their drives in memory only.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const string RecentFolderName = "recent";
    public const string BestFolderName = "best";
    public const string KeptFolderName = "kept";

    /// <summary>Drives kept in <c>recent/</c>; the oldest go first.</summary>
    public const int RecentKept = 30;

    public ReplayShelf(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The <c>replays</c> folder.</summary>
    public string Folder { get; }

    public string RecentFolder => Path.Combine(Folder, RecentFolderName);

    public string BestFolder => Path.Combine(Folder, BestFolderName);

    /// <summary>Drives the player chose to keep (a Show me): they stay until the player removes them.</summary>
    public string KeptFolder => Path.Combine(Folder, KeptFolderName);

    private bool failureSaid;

    /// <summary>Says on the log that the shelf's disk refused a drive: the first time only, for a game that goes on failing to keep them would say it at every drive.</summary>
    public void SayOnce(Runtime runtime, string text)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!failureSaid)
        {
            failureSaid = true;
            runtime.Log.Error(text);
        }
    }

    /// <summary>The shelf of a runtime, or null when its drives are not kept as files.</summary>
    public static ReplayShelf? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<ReplayShelf>();
    }

    /// <summary>"ground-03" for a level of the game; "own-" and the first 16 digits of its hash for a player's own level.</summary>
    public static string LevelKey(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        return LevelKey(header.OwnLevel, header.Mode, header.Level, header.LevelHash);
    }

    public static string LevelKey(bool own, Mode mode, int level, string levelHash)
    {
        ArgumentNullException.ThrowIfNull(levelHash);
        return own ? "own-" + levelHash[..16] : LevelKey(mode, level);
    }

    public static string LevelKey(Mode mode, int level) => Path.GetFileNameWithoutExtension(LevelNames.FileName(mode, level));

    /// <summary>Where the best run of a level is kept.</summary>
    public string BestPath(string levelKey) => Path.Combine(BestFolder, levelKey + ReplayFile.Extension);

    /// <summary>
    /// Keeps a finished drive in <c>recent/</c> and returns its path: numbered after the newest kept
    /// ("000012-ground-03-parked.vrp"), so the same drives from the same start give the same names;
    /// the oldest beyond <see cref="RecentKept"/> go.
    /// </summary>
    public string KeepRecent(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var h = file.Header;
        var number = Recent().Select(f => f.Number).DefaultIfEmpty(0).Max() + 1;
        string path;
        for (var tries = 0; ; tries++)
        {
            path = Path.Combine(RecentFolder, $"{number.ToString("000000", CultureInfo.InvariantCulture)}-{LevelKey(h)}-{h.End.ToString().ToLowerInvariant()}{ReplayFile.Extension}");
            try
            {
                // Not over another's: a second copy of the game may keep a drive under the same number at the same moment.
                file.Save(path, overwrite: false);
                break;
            }
            catch (IOException) when (File.Exists(path) && tries < 100)
            {
                number++;
            }
        }
        foreach (var old in Recent().OrderByDescending(f => f.Number).Skip(RecentKept))
        {
            try
            {
                File.Delete(old.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old drive that cannot be removed stays; the new one is kept all the same.
            }
        }
        return path;
    }

    /// <summary>
    /// Keeps <paramref name="file"/> in <c>kept/</c> for good, as LEVEL-showme.vrp (or LEVEL-END.vrp
    /// for another drive), LEVEL-showme-2.vrp … when that is taken; returns the path written.
    /// Throws what the disk throws.
    /// </summary>
    public string KeepForGood(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var stem = LevelKey(file.Header) + "-" + (file.Header.ShowMe ? "showme" : file.Header.End.ToString().ToLowerInvariant());
        for (var n = 1; n < 1000; n++)
        {
            var path = Path.Combine(KeptFolder, n == 1 ? stem + ReplayFile.Extension : $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            if (File.Exists(path))
            {
                continue;
            }
            try
            {
                file.Save(path, overwrite: false);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken meanwhile by another copy of the game: the next name.
            }
        }
        throw new IOException($"{KeptFolder} already holds a thousand drives named {stem}");
    }

    /// <summary>The drives in <c>recent/</c>, with their numbers (files not named by a number are left out).</summary>
    public IReadOnlyList<(int Number, string Path)> Recent()
    {
        var list = new List<(int, string)>();
        try
        {
            if (!Directory.Exists(RecentFolder))
            {
                return list;
            }
            foreach (var path in Directory.EnumerateFiles(RecentFolder, "*" + ReplayFile.Extension))
            {
                var name = Path.GetFileName(path);
                var dash = name.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    list.Add((n, path));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return list;
    }

    /// <summary>The best run kept for a level, or null (none, or one that cannot be read — the reason in <paramref name="problem"/>).</summary>
    public ReplayFile? Best(string levelKey, out string? problem)
    {
        problem = null;
        var path = BestPath(levelKey);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return ReplayFile.Load(path);
        }
        catch (Vehicle.Drives.DriveFormatException e)
        {
            problem = $"the best run {path} cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>The folder exports go to, beside the save (where the player's levels are exported too).</summary>
    public string ExportFolder => Path.Combine(Path.GetDirectoryName(Folder) ?? ".", Editor.OwnLevelStore.ExportFolderName);

    /// <summary>
    /// Writes <paramref name="file"/> into the exports folder as LEVEL-END.vrp ("ground-04-parked.vrp"),
    /// or LEVEL-END-2.vrp … when that is taken; returns the full path written. Throws what the disk throws.
    /// </summary>
    public string Export(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var stem = $"{LevelKey(file.Header)}-{file.Header.End.ToString().ToLowerInvariant()}";
        for (var n = 1; n < 1000; n++)
        {
            var path = Path.Combine(ExportFolder, n == 1 ? stem + ReplayFile.Extension : $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            if (!File.Exists(path))
            {
                file.Save(path);
                return path;
            }
        }
        throw new IOException($"{ExportFolder} already holds a thousand copies of {stem}{ReplayFile.Extension}");
    }

    /// <summary>
    /// The kept drives a player put into the <c>replays</c> folder by hand (passed on from another
    /// game), by name: each read and checked, with why it cannot be watched when it cannot.
    /// </summary>
    public IReadOnlyList<(string Path, ReplayFile? File, string? Problem)> Imported(string? ownLevelsFolder)
    {
        var list = new List<(string, ReplayFile?, string?)>();
        string[] paths;
        try
        {
            paths = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + ReplayFile.Extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        foreach (var path in paths.Where(p => !Path.GetFileName(p).StartsWith('.')).Order(StringComparer.Ordinal))
        {
            try
            {
                var file = ReplayFile.Load(path);
                list.Add((path, file, ReplayCheck.Problem(file.Header, null, ownLevelsFolder)));
            }
            catch (Vehicle.Drives.DriveFormatException e)
            {
                list.Add((path, null, e.Message));
            }
        }
        return list;
    }

    /// <summary>Whether <paramref name="candidate"/> beats <paramref name="best"/>: more stars, or as many in less time.</summary>
    public static bool Beats(ReplayHeader candidate, ReplayHeader? best)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (candidate.End != DriveEnd.Parked || candidate.Driver != ReplayHeader.PlayerDriver)
        {
            return false;
        }
        if (best == null)
        {
            return true;
        }
        return candidate.Stars > best.Stars || (candidate.Stars == best.Stars && candidate.Seconds < best.Seconds);
    }

    /// <summary>Keeps <paramref name="file"/> as its level's best run when it beats the one kept (or none is); true when it did.</summary>
    public bool OfferBest(ReplayFile file, out string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        path = BestPath(LevelKey(file.Header));
        var kept = Best(LevelKey(file.Header), out var problem);
        // A best run of another version or of a changed level is no measure any more.
        if (kept != null && ReplayCheck.Problem(kept.Header) != null)
        {
            kept = null;
        }
        if (!Beats(file.Header, kept?.Header))
        {
            return false;
        }
        _ = problem;
        file.Save(path);
        return true;
    }
}
