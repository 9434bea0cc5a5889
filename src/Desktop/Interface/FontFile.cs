using System.Buffers.Binary;
using Vireo.Engine.Persistence;

namespace Vireo.Desktop.Interface;

/// <summary>
/// A font file read and checked before the native font loader sees it: the loader trusts the
/// file's table directory and reads wherever it points, so a cut or damaged font crashes the
/// process instead of failing. The file must be a plain file of at most <see cref="MaxBytes"/>,
/// an sfnt (TrueType or OpenType) whose tables all lie inside it, with the tables a glyph needs,
/// and every table's checksum right — a cut, a flipped byte or a foreign file is named and refused.
/// </summary>
internal static class FontFile
{
    /// <summary>Largest font read: 32 MB (the interface fonts are under 1 MB).</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>The font's bytes; null, with <paramref name="problem"/> saying why, when it cannot be used.</summary>
    public static byte[]? Read(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            problem = "a folder stands in its place";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = "it is missing";
            return null;
        }
        if (FileKind.NotARegularFile(path) is { } kind)
        {
            problem = $"it is {kind}, not a file";
            return null;
        }
        byte[] data;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxBytes)
            {
                problem = $"it is {length} bytes, more than a font holds";
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
        problem = Check(data);
        return problem == null ? data : null;
    }

    /// <summary>Null when <paramref name="data"/> is a whole sfnt font; otherwise what is wrong with it.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return $"it is {data.Length} bytes, too short for a font";
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            return "it is not a TrueType or OpenType font";
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length)
        {
            return $"its table directory ({tables} tables) runs past the end of the file ({data.Length} bytes)";
        }
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            var tag = TagText(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return $"its table '{tag}' lies past the end of the file ({data.Length} bytes)";
            }
            if (Checksum(data.Slice((int)offset, (int)length), tag == "head") != checksum)
            {
                return $"its table '{tag}' is damaged (checksum)";
            }
            found.Add(tag);
        }
        foreach (var tag in Needed)
        {
            if (!found.Contains(tag))
            {
                return $"it has no '{tag}' table";
            }
        }
        if (!found.Contains("glyf") && !found.Contains("CFF "))
        {
            return "it has no glyph outlines";
        }
        return null;
    }

    /// <summary>The sum of the table as big-endian 32-bit words (the last one padded with zeros); the head table's adjustment word counts as zero.</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            if (head && i == 8)
            {
                continue;
            }
            uint word = 0;
            for (var b = 0; b < 4; b++)
            {
                word = (word << 8) | (i + b < table.Length ? table[i + b] : 0u);
            }
            sum = unchecked(sum + word);
        }
        return sum;
    }

    private static string TagText(ReadOnlySpan<byte> tag)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            c[i] = tag[i] is >= 32 and < 127 ? (char)tag[i] : '?';
        }
        return new string(c);
    }
}
