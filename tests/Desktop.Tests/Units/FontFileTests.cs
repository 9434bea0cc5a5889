/*
 * Takes a shipped font, damages a copy in one named way and checks that FontFile.Check answers
 * with the matching reason, where null means the font is whole. FontFile.Read is tried on paths
 * instead: it returns null and hands out the reason when the path holds a folder, nothing or a
 * pipe. The helpers work on the raw bytes and find a table through the font's own directory, so
 * the damage lands in the table that is meant.
 */
using Vireo.Desktop.Interface;

namespace Vireo.Desktop.Tests.Units;

/// <summary>
/// The interface fonts are checked before the native loader reads them: the shipped files pass;
/// a cut, a damaged byte, a foreign file or something that is no file at all is refused with the
/// reason, never handed on (the loader reads wherever a damaged table directory points).
/// </summary>
public sealed class FontFileTests
{
    private static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(FontFolder, file));

    [Theory]
    [InlineData(Fonts.RegularFile)]
    [InlineData(Fonts.BoldFile)]
    public void TheShippedFonts_AreWholeFonts(string file)
    {
        Assert.Null(FontFile.Check(Shipped(file)));
        Assert.NotNull(FontFile.Read(Path.Combine(FontFolder, file), out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// The first string picks an arm of the switch in Damaged, the second is a fragment the reason
    /// must contain. A row without an arm fails with an ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "too short" },
        { "cut to 11 bytes", "too short" },
        { "cut to 100 bytes", "table directory" },
        { "cut to 2000 bytes", "past the end of the file" },
        { "cut by one byte", "past the end of the file" },
        { "a byte flipped in the outlines", "damaged (checksum)" },
        { "a byte flipped in the character map", "damaged (checksum)" },
        { "the head table's date changed", "damaged (checksum)" },
        { "a PNG picture", "not a TrueType or OpenType font" },
        { "text", "not a TrueType or OpenType font" },
        { "the table count zeroed", "table directory" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFont_IsRefusedWithTheReason(string damage, string reason)
    {
        var font = Shipped(Fonts.RegularFile);
        var damaged = Damaged(font, damage);
        var problem = FontFile.Check(damaged);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    private static byte[] Damaged(byte[] font, string damage)
    {
        // Changes one byte, counted from the start of the table. XOR with a value other than zero
        // cannot leave the byte as it was, and the length and directory stay intact, so only the
        // checksum can give the damage away.
        byte[] Flip(string tag, int at)
        {
            var copy = (byte[])font.Clone();
            var offset = TableOffset(font, tag);
            copy[offset + at] ^= 0x5A;
            return copy;
        }
        // Each cut reaches a different check: 11 bytes is one short of the 12-byte header, 100
        // bytes ends within the directory (12 + 5 × 16 = 92, so five whole records), and 2000
        // bytes leaves tables pointing past the end. The PNG start is 14 bytes long, enough to be
        // refused for its signature and not its length. Byte 20 of the head table begins the
        // creation date.
        return damage switch
        {
            "empty" => Array.Empty<byte>(),
            "cut to 11 bytes" => font[..11],
            "cut to 100 bytes" => font[..100],
            "cut to 2000 bytes" => font[..2000],
            "cut by one byte" => font[..^1],
            "a byte flipped in the outlines" => Flip("glyf", 5000),
            "a byte flipped in the character map" => Flip("cmap", 40),
            "the head table's date changed" => Flip("head", 20),
            "a PNG picture" => new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 0, 0 },
            "text" => "this is not a font at all, just words"u8.ToArray(),
            "the table count zeroed" => Zeroed(font, 4, 2),
            _ => throw new ArgumentException(damage),
        };
    }

    private static byte[] Zeroed(byte[] font, int at, int count)
    {
        var copy = (byte[])font.Clone();
        Array.Clear(copy, at, count);
        return copy;
    }

    /// <summary>
    /// Reads the big-endian directory: the table count at byte 4, then 16-byte records from byte
    /// 12, each holding tag, checksum, offset and length. The third record (i = 2) starts at 12 +
    /// 32 = 44, so its offset is in bytes 52 to 55.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        var tables = (font[4] << 8) | font[5];
        for (var i = 0; i < tables; i++)
        {
            var r = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, r, 4) == tag)
            {
                return (font[r + 8] << 24) | (font[r + 9] << 16) | (font[r + 10] << 8) | font[r + 11];
            }
        }
        // Throwing keeps a missing table from passing as offset 0, which would put the damage in
        // the header and test something else.
        throw new ArgumentException("no table " + tag);
    }

    [Fact]
    public void SomethingThatIsNoFont_IsNamedByWhatItIs()
    {
        var folder = Directory.CreateTempSubdirectory("vireo-fonts-");
        try
        {
            var dir = Path.Combine(folder.FullName, "folder.ttf");
            Directory.CreateDirectory(dir);
            Assert.Null(FontFile.Read(dir, out var asFolder));
            Assert.Equal("a folder stands in its place", asFolder);

            Assert.Null(FontFile.Read(Path.Combine(folder.FullName, "missing.ttf"), out var missing));
            Assert.Equal("it is missing", missing);

            // A pipe would keep the loader waiting for ever; it is refused without being opened.
            var pipe = Path.Combine(folder.FullName, "pipe.ttf");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
            {
                // Until the command has ended the pipe may not exist yet, and Read would then
                // report it as missing.
                mkfifo.WaitForExit();
            }
            Assert.Null(FontFile.Read(pipe, out var asPipe));
            Assert.Equal("it is a named pipe, not a file", asPipe);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
