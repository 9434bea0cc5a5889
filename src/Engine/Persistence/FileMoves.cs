using System.Runtime.InteropServices;

namespace Vireo.Engine.Persistence;

/// <summary>
/// Renames that are renames: done by the system in one step or not at all. (File.Move copies a
/// file it cannot rename and then fails to delete it, which leaves a copy behind every time.)
/// </summary>
internal static class FileMoves
{
    private const int AtFdCwd = -100;
    private const uint RenameNoReplace = 1;
    private const int EInval = 22;
    private const int ENoSys = 38;

    /// <summary>Gives <paramref name="from"/> a second name <paramref name="to"/> (a hard link); false where that cannot be done.</summary>
    public static bool TryLink(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        return Link(from, to) == 0;
    }

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, never over an existing file.</summary>
    /// <exception cref="IOException">the system refused (the message says why); nothing changed</exception>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            File.Move(from, to, overwrite: false);
            return;
        }
        int errno;
        try
        {
            if (RenameAt2(AtFdCwd, from, AtFdCwd, to, RenameNoReplace) == 0)
            {
                return;
            }
            errno = Marshal.GetLastPInvokeError();
        }
        catch (EntryPointNotFoundException)
        {
            errno = ENoSys; // an older C library
        }
        if (errno is EInval or ENoSys)
        {
            // A file system without the no-replace flag: the name was checked free just before.
            if (File.Exists(to))
            {
                throw new IOException($"{to} exists already");
            }
            if (PlainRename(from, to) == 0)
            {
                return;
            }
            errno = Marshal.GetLastPInvokeError();
        }
        throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{from}'");
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int RenameAt2(int fromDir, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, int toDir, [MarshalAs(UnmanagedType.LPUTF8Str)] string to, uint flags);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int PlainRename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);
}
