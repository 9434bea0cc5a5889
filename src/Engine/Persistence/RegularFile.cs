using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vireo.Engine.Persistence;

/// <summary>
/// Opens files the game reads or keeps (level files, the analytics and log files) only when they
/// are plain files. A named pipe in their place would hang the game (opening it waits for the
/// other end, reading it waits for ever), a device would be read or written without end; those
/// are refused with a <see cref="NotARegularFileException"/> that names what the path is.
/// </summary>
/// <remarks>
/// On Linux the file is opened without waiting (O_NONBLOCK, which a plain file ignores) and then
/// looked at through the open descriptor, so nothing can be swapped in between the look and the
/// open. Elsewhere the path is looked at first and then opened as usual.
/// </remarks>
public static class RegularFile
{
    private const int ReadOnly = 0x0;
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>rw-r--r--, narrowed by the process's umask.</summary>
    private const int NewFileMode = 0x1A4;

    /// <summary>What <paramref name="path"/> is when it is neither a plain file nor missing ("a named pipe", "a folder", …); null otherwise.</summary>
    public static string? WhatElse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Directory.Exists(path) ? "a folder" : FileKind.NotARegularFile(path);
    }

    /// <summary>Opens a plain file for reading.</summary>
    /// <exception cref="NotARegularFileException">the path is a pipe, a device, a folder, …</exception>
    /// <exception cref="IOException">it cannot be opened (missing, no permission: <see cref="UnauthorizedAccessException"/>)</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            Refuse(path, WhatElse(path));
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        var handle = OpenChecked(path, ReadOnly | NonBlocking | CloseOnExec);
        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>The whole text of a plain file (UTF-8, a byte-order mark skipped).</summary>
    /// <exception cref="NotARegularFileException">the path is a pipe, a device, a folder, …</exception>
    public static string ReadAllText(string path)
    {
        using var stream = OpenRead(path);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Opens (creating it when missing) a plain file to append to: every write lands at the end of
    /// the file as it is at that moment, so several processes appending to one file keep each
    /// other's lines.
    /// </summary>
    /// <exception cref="NotARegularFileException">the path is a pipe, a device, a folder, …</exception>
    public static AppendOnlyFile OpenAppend(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            Refuse(path, WhatElse(path));
            return new AppendOnlyFile(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        return new AppendOnlyFile(path, OpenChecked(path, WriteOnly | Create | Append | NonBlocking | CloseOnExec));
    }

    private static SafeFileHandle OpenChecked(string path, int flags)
    {
        var fd = NativeOpen(path, flags, NewFileMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // A pipe opened for writing with no reader refuses at once (ENXIO) rather than waiting.
            Refuse(path, errno == 6 /* ENXIO */ ? FileKind.NotARegularFile(path) ?? "not a plain file" : null);
            throw errno switch
            {
                2 /* ENOENT */ => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 /* EACCES */ or 1 /* EPERM */ => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                21 /* EISDIR */ => new NotARegularFileException(path, "a folder"),
                _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = FileKind.NotARegularFile(handle);
        if (kind != null)
        {
            handle.Dispose();
            Refuse(path, kind);
        }
        return handle;
    }

    private static void Refuse(string path, string? kind)
    {
        if (kind != null)
        {
            throw new NotARegularFileException(path, kind);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}

/// <summary>A path that should name a plain file names something else; the message says what.</summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path, string kind)
        : base($"{path} is {kind}, not a plain file")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }

    /// <summary>"a named pipe", "a device", "a folder", …</summary>
    public string Kind { get; }
}

/// <summary>
/// A file opened for appending (see <see cref="RegularFile.OpenAppend"/>): <see cref="Write"/> puts
/// its bytes at the end of the file in one system call, so a line never interleaves with another
/// process's line.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;
    private bool disposed;

    internal AppendOnlyFile(string path, SafeFileHandle handle)
    {
        Path = path;
        this.handle = handle;
    }

    internal AppendOnlyFile(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    public string Path { get; }

    /// <summary>The file's size now, bytes (every process's lines counted).</summary>
    public long Length => handle != null ? RandomAccess.GetLength(handle) : stream!.Length;

    /// <summary>Appends <paramref name="bytes"/>; returns once the system has them (no buffer of ours holds them).</summary>
    /// <exception cref="IOException">the write failed (full disk, I/O error); nothing of it may have been written, or a part</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (stream != null)
        {
            stream.Write(bytes);
            stream.Flush();
            return;
        }
        while (bytes.Length > 0)
        {
            var n = NativeWrite(handle!, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == 4 /* EINTR */)
                {
                    continue;
                }
                throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{Path}'");
            }
            if (n == 0)
            {
                throw new IOException($"nothing could be written : '{Path}'");
            }
            bytes = bytes[(int)n..];
        }
    }

    public void Dispose()
    {
        disposed = true;
        handle?.Dispose();
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered (every write is flushed), so closing has nothing to lose.
        }
    }

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint NativeWrite(SafeFileHandle fd, ref byte buffer, nint count);
}
