using System.Globalization;

namespace Vireo.Engine.Persistence;

/// <summary>
/// Whether a connection somewhere (another copy of the game, another program) has the save open
/// through SQLite at this moment. A connection in WAL mode holds a read lock on the file's lock
/// bytes (from 0x40000000 on) for as long as it is open, and a writer in the older journal mode
/// holds its locks there while it writes. The system's table of locks (<c>/proc/locks</c>) is read
/// rather than asking on a descriptor of our own: closing any descriptor of the file would drop
/// the locks this process's own connections hold on it.
/// </summary>
internal static class SaveLocks
{
    /// <summary>The first byte SQLite locks (its "pending" byte); the shared range follows it.</summary>
    private const long FirstLockByte = 0x40000000;

    /// <summary>True when a lock on the file's lock bytes is held; false when none is, or when the system cannot say.</summary>
    public static bool Held(string path)
    {
        if (!OperatingSystem.IsLinux() || SaveFiles.Look(path) is not { } file)
        {
            return false;
        }
        var major = (file.Device >> 32).ToString("x2", CultureInfo.InvariantCulture);
        var minor = (file.Device & 0xFFFFFFFF).ToString("x2", CultureInfo.InvariantCulture);
        var id = $"{major}:{minor}:{file.Inode.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            foreach (var line in File.ReadLines("/proc/locks"))
            {
                // "3: POSIX  ADVISORY  READ 12256 fe:00:11985153 1073741826 1073742335"; a waiter's line has "->" after the number.
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var at = f.Length > 1 && f[1] == "->" ? 2 : 1;
                if (f.Length < at + 7 || f[at] is not ("POSIX" or "OFDLCK") || f[at + 4] != id)
                {
                    continue;
                }
                if (f[at + 6] == "EOF" || (long.TryParse(f[at + 6], NumberStyles.None, CultureInfo.InvariantCulture, out var end) && end >= FirstLockByte))
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No table of locks to read (a container without /proc): nothing can be said.
        }
        return false;
    }
}
