using System.Runtime.InteropServices;

namespace Vireo.Engine.Persistence;

/// <summary>
/// Watches the save's files while the game has them open. SQLite writes through a memory map
/// of the log's index file (<c>-shm</c>): if that file is cut short or made immutable under a
/// running game, the next write to the map kills the process with a bus error. And a save whose
/// folder was deleted goes on taking writes into files no one can open again. So before SQLite
/// touches the files, <see cref="Problem"/> looks at them (two statx calls, a few microseconds):
/// the same files, still there, no shorter, still writable.
/// </summary>
internal sealed class SaveFiles
{
    private const int AtFdCwd = -100;
    private const uint StatxBasic = 0x7FF;
    private const ulong AttrImmutable = 0x10;
    private const ulong AttrAppendOnly = 0x20;

    private readonly string path;
    private Identity? main;
    private Identity? index;

    public SaveFiles(string path)
    {
        this.path = path;
        Remember();
    }

    internal readonly record struct Identity(ulong Device, ulong Inode, ulong Size, ulong Attributes);

    /// <summary>Takes the files as they are now as the save's own (after opening, once SQLite has made its index).</summary>
    public void Remember()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        main = Look(path);
        index = Look(path + "-shm");
    }

    /// <summary>Null while the files are as the game left them; else what happened to them, in words.</summary>
    public string? Problem()
    {
        if (!OperatingSystem.IsLinux() || main is not { } m)
        {
            return null;
        }
        var now = Look(path);
        if (now is not { } n)
        {
            return $"the save {path} is gone (was its folder removed?); what is written now would reach no file";
        }
        if (n.Device != m.Device || n.Inode != m.Inode)
        {
            return $"the save {path} was replaced by another file while the game had it open";
        }
        if ((n.Attributes & (AttrImmutable | AttrAppendOnly)) != 0)
        {
            return $"the save {path} was made read-only (immutable) while the game had it open";
        }
        if (index is not { } i)
        {
            index = Look(path + "-shm");
            return null;
        }
        var shm = Look(path + "-shm");
        if (shm is not { } s)
        {
            return $"the save's index file {path}-shm is gone";
        }
        if (s.Device != i.Device || s.Inode != i.Inode)
        {
            return $"the save's index file {path}-shm was replaced by another file";
        }
        if (s.Size < i.Size)
        {
            return $"the save's index file {path}-shm was cut short ({s.Size} bytes, it had {i.Size})";
        }
        if ((s.Attributes & (AttrImmutable | AttrAppendOnly)) != 0)
        {
            return $"the save's index file {path}-shm was made read-only (immutable)";
        }
        index = s;
        return null;
    }

    internal static Identity? Look(string file)
    {
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, file, 0, StatxBasic, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        // struct statx: stx_attributes at 8, stx_ino at 32, stx_size at 40, stx_dev_major/minor at 136/140.
        var attributes = BitConverter.ToUInt64(buffer, 8);
        var inode = BitConverter.ToUInt64(buffer, 32);
        var size = BitConverter.ToUInt64(buffer, 40);
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new Identity(device, inode, size, attributes);
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
