using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vireo.Engine.Persistence;

/// <summary>
/// What kind of thing a path names. A save must be a plain file: SQLite would wait for ever
/// reading a named pipe, and would write its log beside a device.
/// </summary>
public static class FileKind
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux architecture
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Directory = 0x4000;

    /// <summary>
    /// Null when the path is a regular file, does not exist or cannot be looked at (the open then
    /// says why); otherwise what it is ("a named pipe", "a device", …). Symbolic links are followed.
    /// </summary>
    public static string? NotARegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null; // an older C library: take the path as it comes
        }
        return Describe(buffer, folder: null);
    }

    /// <summary>As <see cref="NotARegularFile(string)"/> for an open file; a folder counts as not a plain file here.</summary>
    public static string? NotARegularFile(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (StatxFd((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
        return Describe(buffer, folder: "a folder");
    }

    private static string? Describe(byte[] buffer, string? folder)
    {
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        return mode switch
        {
            Regular => null,
            Directory => folder,
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int StatxFd(int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
