using System.Diagnostics;
using System.Globalization;
using Vireo.Engine.Persistence;

namespace Vireo.Robustness.Campaign;

/// <summary>A small file system of its own (tmpfs) that a trial can fill; unmounted when disposed.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no disk can be mounted here (not root, no permission in this container); null when one can. Probed once.</summary>
    public static string? WhyNot { get; } = Probe();

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> at <paramref name="path"/> (made when missing); null when that cannot be done.</summary>
    public static SmallDisk? TryMount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        return Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes.ToString(CultureInfo.InvariantCulture)}k", "tmpfs", path) ? new SmallDisk(path) : null;
    }

    /// <summary>Fills the disk, then frees <paramref name="kilobytes"/> of it again.</summary>
    public void FillLeaving(int kilobytes)
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                f.Write(block);
                f.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
        f.SetLength(Math.Max(0, f.Length - (long)kilobytes * 1024));
    }

    public void Dispose()
    {
        if (!Run("umount", Path))
        {
            Run("umount", "-l", Path);
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "tmpfs mounts need Linux";
        }
        var probe = Directory.CreateTempSubdirectory("vireo-disk-probe-").FullName;
        try
        {
            using var disk = TryMount(probe, 64);
            return disk == null ? "a tmpfs cannot be mounted here (it needs root, and a container that allows mounts)" : null;
        }
        finally
        {
            Directory.Delete(probe, recursive: true);
        }
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>
/// A level played on a disk that fills up: the save and the analytics file beside it live on a
/// small tmpfs, filled to within some kilobytes of full before the level. The level is reached
/// through the Ground selection scene, so every bay step also writes an analytics line. Whatever
/// runs out first, the level must complete and pay its 194 coins (traced as saved, then as
/// unsaved), each failure said once, and the save must open afterwards with every value the
/// game traced as saved.
/// </summary>
public static class FullDisk
{
    /// <summary>Free space left before the level, kB: none, a few log frames, a few dozen.</summary>
    public static readonly int[] Short = [0, 12, 48];

    public static readonly int[] Long = [0, 4, 8, 12, 16, 24, 32, 40, 48, 64, 96, 128, 192, 256];

    private const int DiskKilobytes = 2048;

    private const string Script =
        "load ModeSelection\n" +
        "frames 1\n" +
        "press GroundLevel\n" +
        "frames 1\n" +
        "press Level1\n" +
        "wait 5.5\n" +
        "expect scene GamePlay\n" +
        "frames 2\n" +
        "press OkBut\n" +
        "place @player at \"Ground Level 1 Bay Lines\"\n" +
        "wait 5\n" +
        "expect shown _levelCompletePanel\n" +
        "quit\n";

    /// <summary>One level with <paramref name="freeKilobytes"/> free; null when the game did what it must, else what went wrong.</summary>
    public static string? Trial(string folder, int freeKilobytes, out string log)
    {
        log = "";
        using var disk = SmallDisk.TryMount(Path.Combine(folder, "disk-" + freeKilobytes.ToString(CultureInfo.InvariantCulture)), DiskKilobytes);
        if (disk == null)
        {
            return "no disk could be mounted: " + SmallDisk.WhyNot;
        }
        var save = Path.Combine(disk.Path, "prefs.db");
        var seed = GameRun.Headless(save, "quit\n", folder);
        if (seed.Code != 0)
        {
            return "the save could not be made: " + seed;
        }
        disk.FillLeaving(freeKilobytes);
        var run = GameRun.Headless(save, Script, folder);
        log = run.ToString();
        if (run.Code != 0)
        {
            return $"the level did not complete (exit {run.Code})";
        }
        var saved = run.Lines("pref").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal));
        var unsaved = run.Lines("pref-unsaved").Count(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal));
        if (saved + unsaved != 194)
        {
            return $"{saved} + {unsaved} coins traced, not the level's 194";
        }
        var errors = run.Lines("error").ToList();
        var saveNotices = errors.Count(e => e.StartsWith("progress could not be saved", StringComparison.Ordinal));
        var analyticsNotices = errors.Count(e => e.StartsWith("analytics", StringComparison.Ordinal));
        var driveNotices = errors.Count(e => e.StartsWith("the drives cannot be kept", StringComparison.Ordinal) || e.StartsWith("the best run cannot be kept", StringComparison.Ordinal));
        var others = errors.Where(e => !e.StartsWith("progress could not be saved", StringComparison.Ordinal) && !e.StartsWith("analytics", StringComparison.Ordinal)
            && !e.StartsWith("the drives cannot be kept", StringComparison.Ordinal) && !e.StartsWith("the best run cannot be kept", StringComparison.Ordinal)).ToList();
        if (saveNotices > 1 || analyticsNotices > 1 || driveNotices > 1 || others.Count > 0)
        {
            return $"said {saveNotices} times that progress could not be saved, {analyticsNotices} times about analytics, {driveNotices} times about the drive; other errors: {string.Join(" | ", others)}";
        }
        var ends = run.Lines("drive").Count(l => l.StartsWith("end fingerprint=", StringComparison.Ordinal));
        if (ends != 1)
        {
            return $"{ends} drive end lines for the one drive";
        }
        if (unsaved > 0 && saveNotices == 0 && !run.Err.Contains("progress cannot be saved", StringComparison.Ordinal))
        {
            return "coins were kept in memory only without a word";
        }
        return SavedValuesHold(save, run);
    }

    /// <summary>The save opens as ours and holds the last value of every key traced as saved.</summary>
    private static string? SavedValuesHold(string save, GameResult run)
    {
        var acked = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in run.Lines("pref"))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            acked[line[..eq]] = line[(eq + 1)..];
        }
        var opened = SqlitePreferenceStore.Open(save);
        using var store = opened.Store;
        if (opened.Status is not (PreferenceOpenStatus.Opened or PreferenceOpenStatus.MemoryOnly) || (opened.Status == PreferenceOpenStatus.MemoryOnly && !(opened.Message ?? "").Contains("the saved progress was read", StringComparison.Ordinal)))
        {
            return $"the save afterwards opened as {opened.Status}: {opened.Message}";
        }
        foreach (var (key, value) in acked)
        {
            var held = store.TryGet(key, PrefKind.Int, out var i) ? ((int)i!).ToString(CultureInfo.InvariantCulture)
                : store.TryGet(key, PrefKind.String, out var s) ? (string)s! : null;
            if (held != value)
            {
                return $"\"{key}\" was traced as saved with {value}, the save holds {held ?? "nothing"}";
            }
        }
        return null;
    }
}
