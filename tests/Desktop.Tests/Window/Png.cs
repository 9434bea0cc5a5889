/*
 * Decodes a PNG file into one array of RGBA bytes and answers questions about its pixels, so that
 * tests can judge a screenshot by its colours. Load walks the chunks, joins the compressed image
 * data, inflates it and undoes the row filters with Paeth's help, then hands the pixels to the
 * private constructor. The indexer, Count and DistinctColours only read that array, so a loaded
 * picture does not change.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vireo.Desktop.Tests.Window;

/// <summary>Reads the window's screenshots: 8-bit RGB or RGBA PNG, not interlaced (what the game writes).</summary>
public sealed class Png
{
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, rows from the top with no padding between
    /// them.
    /// </summary>
    private readonly byte[] rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With a width of 1280, pixel (4, 4) starts at (4 * 1280 + 4) * 4 = 20496.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P')
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // Chunks follow the 8-byte signature: 4 bytes of length, 4 of type, the body, then a
        // 4-byte checksum. So a body starts at pos + 8 and the next chunk at pos + 12 + len.
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG is read here");
                }
                colorType = body[9];
            }
            else if (type == "IDAT")
            {
                // The image data may be split over several chunks that form a single zlib stream,
                // so the pieces are joined in file order before inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + len;
        }
        // A file without a header chunk leaves the type at 0 and is rejected here too.
        var channels = colorType switch
        {
            6 => 4,
            2 => 3,
            _ => throw new InvalidDataException($"PNG colour type {colorType} is not read here"),
        };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each inflated row is one filter byte plus the stride: 1280 RGB pixels give 3840 bytes,
        // so row y starts at y * 3841.
        var stride = width * channels;
        // All zeros, as the filters expect above the first row. The two buffers swap after each
        // row, so prev holds the restored row above.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var output = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left (a), above (b) and
                // above left (c). Bytes are restored in place from left to right, so a is already
                // a final value. The byte casts below wrap: 250 + 10 gives 4.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                output[o] = cur[x * channels];
                output[o + 1] = cur[x * channels + 1];
                output[o + 2] = cur[x * channels + 2];
                output[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(width, height, output);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties must go to a, then b, or the decoded bytes go
    /// wrong. For a = 10, b = 20, c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many pixels of a rectangle match a test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Packs R, G and B into one int per pixel; alpha is left out, so pixels differing only in
    /// opacity count as one colour.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        return set.Count;
    }

    /// <summary>
    /// Compares each channel by itself, limits included: with a tolerance of 8, a wanted 24 accepts
    /// 16 to 32.
    /// </summary>
    public static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) want, int tolerance = 8) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;
}
