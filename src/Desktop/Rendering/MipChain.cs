using Raylib_cs;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// A picture with its smaller levels made on the CPU, so it can be made on any thread and handed to
/// the window's thread whole: asking the GL to make the levels (glGenerateMipmap) costs the
/// software GL a blit pass per level on the window's thread, over a tenth of a second of the start.
/// Each level halves the one above (never below one pixel a side) with a 2×2 box filter, down to a
/// single pixel along the longer side, as the GL makes them; the levels lie one after the other.
/// </summary>
internal sealed class MipChain
{
    private MipChain(byte[] pixels, int width, int height, int channels, int levels)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Channels = channels;
        Levels = levels;
    }

    /// <summary>Every level's pixels, the largest first.</summary>
    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes a pixel: 4 for RGBA, 2 for gray and alpha.</summary>
    public int Channels { get; }

    public int Levels { get; }

    /// <summary>Levels of a full chain for a picture of that size (1 + log2 of the longer side).</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>The chain of <paramref name="level0"/> (<paramref name="width"/> × <paramref name="height"/>, <paramref name="channels"/> bytes a pixel, row by row).</summary>
    public static MipChain Build(ReadOnlySpan<byte> level0, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1 || level0.Length != width * height * channels)
        {
            throw new ArgumentException($"a {width}×{height} picture of {channels} bytes a pixel holds {width * height * channels} bytes, not {level0.Length}", nameof(level0));
        }
        var levels = LevelCount(width, height);
        var total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }
        var pixels = new byte[total];
        level0.CopyTo(pixels);
        var from = 0;
        var to = level0.Length;
        int sw = width, sh = height;
        for (var l = 1; l < levels; l++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            Halve(pixels.AsSpan(from, sw * sh * channels), sw, sh, pixels.AsSpan(to, dw * dh * channels), dw, dh, channels);
            from = to;
            to += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return new MipChain(pixels, width, height, channels, levels);
    }

    /// <summary>One level from the one above: each pixel the rounded mean of the 2×2 (or, along a side of one pixel, 2×1) it covers.</summary>
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        var stride = sw * channels;
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(2 * y, sh - 1) * stride;
            var y1 = Math.Min(2 * y + 1, sh - 1) * stride;
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1) * channels;
                var x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                var d = (y * dw + x) * channels;
                for (var c = 0; c < channels; c++)
                {
                    dst[d + c] = (byte)((src[y0 + x0 + c] + src[y0 + x1 + c] + src[y1 + x0 + c] + src[y1 + x1 + c] + 2) >> 2);
                }
            }
        }
    }

    /// <summary>Uploads the chain as a texture with every level (on the window's thread).</summary>
    public unsafe Texture2D Upload()
    {
        var format = Channels switch
        {
            4 => PixelFormat.UncompressedR8G8B8A8,
            2 => PixelFormat.UncompressedGrayAlpha,
            _ => throw new InvalidOperationException($"no texture format of {Channels} bytes a pixel"),
        };
        fixed (byte* p = Pixels)
        {
            var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = Levels, Format = format };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
