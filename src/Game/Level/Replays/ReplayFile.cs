using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Vireo.Engine.Persistence;
using Vireo.Vehicle.Drives;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// A kept drive as a file a player can keep and pass on: its <see cref="ReplayHeader"/> and its
/// <see cref="DriveTrack"/>. The bytes: the 8-byte mark "VRPLAY" + format 1 (two bytes), the
/// header's length and the header (UTF-8 JSON, readable), the track's length and the track
/// (<see cref="DriveTrackCodec"/>, Brotli-compressed), and a SHA-256 of everything before it, so a
/// file damaged anywhere is told from a good one.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The file name extension of kept drives.</summary>
    public const string Extension = ".vrp";

    /// <summary>The most bytes a kept drive's file may have when read (an hour of the busiest driving fits well within it).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private const int FormatVersion = 1;

    /// <summary>Brotli's quality: near its best for these bytes, in a few milliseconds for a whole countdown.</summary>
    private const int PackQuality = 5;
    private const int HashBytes = 32;
    private static readonly byte[] Mark = "VRPLAY"u8.ToArray();

    public ReplayFile(ReplayHeader header, DriveTrack track)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(track);
        Header = header;
        Track = track;
    }

    public ReplayHeader Header { get; }

    public DriveTrack Track { get; }

    public byte[] ToBytes()
    {
        var headerBytes = HeaderBytes(Header);
        var raw = DriveTrackCodec.Encode(Track);
        byte[] packed;
        using (var buffer = new MemoryStream())
        {
            using (var brotli = new BrotliStream(buffer, new BrotliCompressionOptions { Quality = PackQuality }, leaveOpen: true))
            {
                brotli.Write(raw);
            }
            packed = buffer.ToArray();
        }
        var total = Mark.Length + 2 + 4 + headerBytes.Length + 4 + packed.Length + HashBytes;
        var bytes = new byte[total];
        var at = 0;
        Mark.CopyTo(bytes, at);
        at += Mark.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), FormatVersion);
        at += 2;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), headerBytes.Length);
        at += 4;
        headerBytes.CopyTo(bytes, at);
        at += headerBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), packed.Length);
        at += 4;
        packed.CopyTo(bytes, at);
        at += packed.Length;
        SHA256.HashData(bytes.AsSpan(0, at), bytes.AsSpan(at));
        return bytes;
    }

    private static byte[] HeaderBytes(ReplayHeader header)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            header.Write(w);
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a kept drive; anything that is not one, or is damaged, is a <see cref="DriveFormatException"/> saying what is wrong.</summary>
    public static ReplayFile FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Mark.Length + 2 || !bytes[..Mark.Length].SequenceEqual(Mark))
        {
            throw new DriveFormatException("it is not a kept drive of this game (its first bytes are not \"VRPLAY\")");
        }
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Mark.Length..]);
        if (format != FormatVersion)
        {
            throw new DriveFormatException($"it is in format {format}; this game reads format {FormatVersion}");
        }
        if (bytes.Length < Mark.Length + 2 + 4 + 4 + HashBytes)
        {
            throw new DriveFormatException($"it is cut short ({bytes.Length} bytes)");
        }
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(bytes[..^HashBytes], hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..]))
        {
            throw new DriveFormatException("it is damaged (its checksum does not match its contents)");
        }
        var at = Mark.Length + 2;
        var headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (headerLength <= 0 || headerLength > bytes.Length - at - 4 - HashBytes)
        {
            throw new DriveFormatException($"its header's length ({headerLength}) does not fit the file");
        }
        ReplayHeader header;
        try
        {
            using var doc = JsonDocument.Parse(bytes.Slice(at, headerLength).ToArray());
            header = ReplayHeader.Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new DriveFormatException($"its header is not JSON ({e.Message})");
        }
        at += headerLength;
        var packedLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (packedLength <= 0 || packedLength != bytes.Length - at - HashBytes)
        {
            throw new DriveFormatException($"its drive's length ({packedLength}) does not fit the file");
        }
        byte[] raw;
        try
        {
            using var input = new MemoryStream(bytes.Slice(at, packedLength).ToArray());
            using var brotli = new BrotliStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = brotli.Read(chunk, 0, chunk.Length)) > 0)
            {
                output.Write(chunk, 0, n);
                if (output.Length > 64L * 1024 * 1024)
                {
                    throw new DriveFormatException("its drive unpacks to more than 64 MB");
                }
            }
            raw = output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new DriveFormatException($"its drive cannot be unpacked ({e.Message})");
        }
        var track = DriveTrackCodec.Decode(raw);
        if (track.Count != header.Steps)
        {
            throw new DriveFormatException($"its header says {header.Steps} steps, its drive holds {track.Count}");
        }
        return new ReplayFile(header, track);
    }

    /// <summary>Reads a kept drive from a file: only a regular file, at most <see cref="MaxFileBytes"/>; a problem is a <see cref="DriveFormatException"/> naming it.</summary>
    public static ReplayFile Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            // Opened without waiting and looked at through the open file: a named pipe would keep
            // the read waiting for ever, a device would never end.
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > MaxFileBytes)
            {
                throw new DriveFormatException($"{path} is {stream.Length} bytes, more than a kept drive can be ({MaxFileBytes})");
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (NotARegularFileException e)
        {
            throw new DriveFormatException($"{path} is {e.Kind}, not a kept drive");
        }
        catch (FileNotFoundException)
        {
            throw new DriveFormatException($"there is no file {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DriveFormatException($"{path} cannot be read ({e.Message})");
        }
        return FromBytes(bytes);
    }

    /// <summary>Writes the file whole or not at all: to a temporary file beside it, then moved into place (over a file there, unless <paramref name="overwrite"/> is false: then an <see cref="IOException"/> says the name is taken).</summary>
    public void Save(string path, bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".part");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(ToBytes());
                stream.Flush();
            }
            File.Move(temp, path, overwrite);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            throw;
        }
    }
}
