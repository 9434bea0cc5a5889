using System.Diagnostics;

namespace Vireo.Robustness.Campaign;

/// <summary>
/// Makes a file or folder read-only for the test's own user and puts it back afterwards. The
/// permission bits do it for an ordinary user; root ignores them, so for root the file system's
/// immutable flag (chattr +i) does it. Where neither holds, <see cref="TryMake"/> gives null.
/// </summary>
public sealed class ReadOnlyPath : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode? oldMode;

    private ReadOnlyPath(string path, UnixFileMode? oldMode)
    {
        this.path = path;
        this.oldMode = oldMode;
    }

    /// <summary>Whether this machine lets the tests make a read-only file (probed once).</summary>
    public static bool Possible { get; } = Probe();

    public static string WhyNot => "neither the permission bits nor the immutable flag (chattr +i) make a file read-only for this user here";

    /// <summary>Whether this machine lets the tests make a file immutable (chattr +i: not even renamed), probed once.</summary>
    public static bool ImmutablePossible { get; } = ProbeImmutable();

    public static string WhyNotImmutable => "the immutable flag (chattr +i) cannot be set here (it needs root, and a file system that has it)";

    /// <summary>Makes <paramref name="path"/> immutable: it can be neither written nor renamed nor removed; null where that cannot be done.</summary>
    public static ReadOnlyPath? TryMakeImmutable(string path)
    {
        if (!OperatingSystem.IsLinux() || !Chattr("+i", path))
        {
            return null;
        }
        return new ReadOnlyPath(path, null);
    }

    public static ReadOnlyPath? TryMake(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        var isFolder = Directory.Exists(path);
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (!Writable(path, isFolder))
        {
            return new ReadOnlyPath(path, mode);
        }
        File.SetUnixFileMode(path, mode);
        if (Chattr("+i", path) && !Writable(path, isFolder))
        {
            return new ReadOnlyPath(path, null);
        }
        Chattr("-i", path);
        return null;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (oldMode is { } mode)
        {
            File.SetUnixFileMode(path, mode);
        }
        else
        {
            Chattr("-i", path);
        }
    }

    private static bool Probe()
    {
        var folder = Directory.CreateTempSubdirectory("vireo-ro-probe-").FullName;
        try
        {
            var file = Path.Combine(folder, "probe");
            File.WriteAllText(file, "probe");
            using var ro = TryMake(file);
            return ro != null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool ProbeImmutable()
    {
        var folder = Directory.CreateTempSubdirectory("vireo-ro-probe-").FullName;
        try
        {
            var file = Path.Combine(folder, "probe");
            File.WriteAllText(file, "probe");
            using var ro = TryMakeImmutable(file);
            if (ro == null)
            {
                return false;
            }
            try
            {
                File.Move(file, file + ".moved");
                File.Move(file + ".moved", file);
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            foreach (var f in Directory.GetFiles(folder))
            {
                Chattr("-i", f);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool Writable(string path, bool isFolder)
    {
        try
        {
            if (isFolder)
            {
                var probe = Path.Combine(path, ".write-probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr on this machine
        }
    }
}
