namespace Vireo.Desktop.Rendering;

/// <summary>
/// Paints the surface pictures at start-up (no image files are shipped). Every picture tiles
/// seamlessly: the noise is periodic over the picture's size. Pixels are RGBA, row by row.
/// </summary>
internal static class TexturePainter
{
    public const int Size = 256;

    public static byte[] Paint(TextureKind kind) => kind switch
    {
        TextureKind.Asphalt => Asphalt(lines: false),
        TextureKind.AsphaltLines => Asphalt(lines: true),
        TextureKind.Concrete => Concrete(),
        TextureKind.Grass => Grass(),
        TextureKind.Paint => PaintSurface(),
        TextureKind.Shadow => SoftShadow(),
        _ => Solid(255, 255, 255),
    };

    private static byte[] Solid(byte r, byte g, byte b)
    {
        var px = new byte[Size * Size * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 255;
        }
        return px;
    }

    /// <summary>Dark grain with lighter stones and soft patches; with lines, a worn white stripe along one edge of the tile.</summary>
    private static byte[] Asphalt(bool lines)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var patch = PeriodicNoise(x, y, 32, 11) * 0.6f + PeriodicNoise(x, y, 8, 12) * 0.4f;
                var grain = Hash(x, y, 13);
                var v = 62 + patch * 22 + (grain - 0.5f) * 26;
                if (grain > 0.985f)
                {
                    v += 40; // a light stone
                }
                float r = v, g = v, b = v * 1.04f;
                if (lines && x < Size / 24)
                {
                    var wear = PeriodicNoise(x, y, 16, 14);
                    var paint = wear > 0.25f ? 1f : 0.45f;
                    r = r + (235 - r) * paint;
                    g = g + (235 - g) * paint;
                    b = b + (228 - b) * paint;
                }
                Put(px, x, y, r, g, b);
            }
        }
        return px;
    }

    /// <summary>Light grey slab with fine speckle and a dark joint along the tile's edges.</summary>
    private static byte[] Concrete()
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var v = 168 + PeriodicNoise(x, y, 64, 21) * 16 + PeriodicNoise(x, y, 8, 22) * 10 + (Hash(x, y, 23) - 0.5f) * 14;
                if (x < 2 || y < 2)
                {
                    v -= 55;
                }
                Put(px, x, y, v, v * 0.99f, v * 0.96f);
            }
        }
        return px;
    }

    /// <summary>Green with blade-sized light and dark flecks and broad shade changes.</summary>
    private static byte[] Grass()
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var broad = PeriodicNoise(x, y, 64, 31);
                var blades = Hash(x, y / 3, 32);
                var v = 0.75f + broad * 0.25f + (blades - 0.5f) * 0.3f;
                Put(px, x, y, 70 * v, 140 * v, 52 * v);
            }
        }
        return px;
    }

    /// <summary>Nearly white with a faint roughness, tinted by the shape's colour (road and bay markings).</summary>
    private static byte[] PaintSurface()
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Fine grain kept faint: the same paint covers jeep bodies, which should read as smooth.
                var v = 242 + (Hash(x, y, 41) - 0.5f) * 7 - PeriodicNoise(x, y, 16, 42) * 8;
                Put(px, x, y, v, v, v);
            }
        }
        return px;
    }

    /// <summary>
    /// White, opaque at texture coordinates near whole numbers and clear half-way between them, so
    /// a quad mapped from -0.5 to 0.5 (repeating) is a soft-edged patch darkest in its middle.
    /// </summary>
    private static byte[] SoftShadow()
    {
        var px = new byte[Size * Size * 4];
        static float Edge(float d) => 1f - SmoothStep(0.3f, 0.5f, d);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) / Size;
                var v = (y + 0.5f) / Size;
                var a = Edge(MathF.Min(u, 1 - u)) * Edge(MathF.Min(v, 1 - v));
                var i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = ToByte(a * 255);
            }
        }
        return px;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static void Put(byte[] px, int x, int y, float r, float g, float b)
    {
        var i = (y * Size + x) * 4;
        px[i] = ToByte(r);
        px[i + 1] = ToByte(g);
        px[i + 2] = ToByte(b);
        px[i + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>A repeatable pseudo-random number in [0, 1) for a pixel and a seed.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise with a cell of <paramref name="cell"/> pixels that repeats every <see cref="Size"/> pixels.</summary>
    internal static float PeriodicNoise(int x, int y, int cell, int seed)
    {
        var cells = Size / cell;
        var fx = (float)x / cell;
        var fy = (float)y / cell;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        float Corner(int cx, int cy) => Hash(((cx % cells) + cells) % cells, ((cy % cells) + cells) % cells, seed);
        var a = Corner(x0, y0) + (Corner(x0 + 1, y0) - Corner(x0, y0)) * tx;
        var b = Corner(x0, y0 + 1) + (Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
