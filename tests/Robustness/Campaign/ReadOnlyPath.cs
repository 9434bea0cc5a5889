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
