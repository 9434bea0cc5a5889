using Vireo.Engine.Persistence;

namespace Vireo.Game.Files;

/// <summary>A file found in a folder of the player's: its path, its text, or why it could not be read.</summary>
public sealed record ExchangeFile(string Path, string Name, string? Text, string? Error);

/// <summary>
/// Files the player keeps beside the save (levels, and the like): reading every file of a kind
/// from a folder the player may put files into by hand, and exporting one to a folder the game
/// names, under a name that takes nothing over. Only plain files are read, and only up to
/// <see cref="MaxBytes"/>: a named pipe or a device put there by mistake would hang the read or
/// never end it.
/// </summary>
public static class FileExchange
{
    /// <summary>Largest file read, bytes (the game's largest level is some 60 kB).</summary>
    public const long MaxBytes = 2_000_000;

    /// <summary>Every file of <paramref name="folder"/> ending in <paramref name="extension"/> (".json"), by name; a missing folder has none.</summary>
    public static List<ExchangeFile> ReadAll(string folder, string extension)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(extension);
        var found = new List<ExchangeFile>();
        string[] paths;
        try
        {
            paths = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        foreach (var path in paths.Where(p => p.EndsWith(extension, StringComparison.Ordinal) && !System.IO.Path.GetFileName(p).StartsWith('.')).Order(StringComparer.Ordinal))
        {
            found.Add(Read(path));
        }
        return found;
    }

    /// <summary>One file's text, or the reason it has none.</summary>
    public static ExchangeFile Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            // Opened without waiting and looked at through the open file: a pipe put there is refused, not read.
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > MaxBytes)
            {
                return new ExchangeFile(path, name, null, $"is {stream.Length / 1000} kB; a file here is at most {MaxBytes / 1000} kB");
            }
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return new ExchangeFile(path, name, reader.ReadToEnd(), null);
        }
        catch (NotARegularFileException e)
        {
            return new ExchangeFile(path, name, null, $"is {e.Kind}, not a file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ExchangeFile(path, name, null, "cannot be read: " + e.Message);
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> whole or not at all: into a file
    /// beside it first, then moved over it, so a full disk or a crash leaves the old file as it was.
    /// </summary>
    public static void WriteWhole(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = System.IO.Path.Combine(folder, "." + System.IO.Path.GetFileName(path) + ".new");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next write replaces it.
            }
            throw;
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="folder"/> as NAME.ext, or NAME-2.ext,
    /// NAME-3.ext … when that is taken; returns the full path written.
    /// </summary>
    public static string Export(string source, string folder)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(folder);
        var text = File.ReadAllText(source);
        Directory.CreateDirectory(folder);
        var stem = System.IO.Path.GetFileNameWithoutExtension(source);
        var ext = System.IO.Path.GetExtension(source);
        for (var n = 1; n < 1000; n++)
        {
            var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, n == 1 ? stem + ext : $"{stem}-{n}{ext}"));
            if (!File.Exists(path))
            {
                WriteWhole(path, text);
                return path;
            }
        }
        throw new IOException($"{folder} already holds a thousand copies of {stem}{ext}");
    }
}
