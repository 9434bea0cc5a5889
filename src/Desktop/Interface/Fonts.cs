using System.Numerics;
using System.Text;
using Raylib_cs;
using Vireo.Desktop.Rendering;

namespace Vireo.Desktop.Interface;

/// <summary>
/// The interface font, DejaVu Sans regular and bold (assets/fonts, licence beside them), each
/// rasterised at two sizes: text is drawn from the atlas closest above its pixel size, with
/// mipmaps for smaller sizes. Glyphs: Latin-1, Latin Extended-A and the few symbols the game
/// writes (dashes, quotes, ellipsis, arrows, stars, check mark, multiplication sign, euro).
/// Each file is checked before it is loaded (<see cref="FontFile"/>): a missing or damaged one is
/// said once through <c>notice</c> and stood in for — bold by regular or the other way round,
/// and with neither the library's small built-in font — so the game still starts and can be read.
/// The files are read, checked and rasterised by <see cref="Prepare"/>, which needs no window
/// (the window's start runs it on worker threads while the window opens); the constructor
/// uploads the atlases on the window's thread.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const int SmallAtlas = 40;
    public const int LargeAtlas = 96;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Pixels of empty space around each glyph in an atlas (what the library's own loader leaves).</summary>
    public const int GlyphPadding = 4;

    private readonly Font[] fonts = new Font[4];
    private readonly bool[] owned = new bool[4];

    public Fonts(string folder, Action<string>? notice = null)
        : this(Prepare(folder), notice)
    {
    }

    /// <summary>Says what <paramref name="prepared"/> found wrong through <paramref name="notice"/> and uploads its atlases (the window's thread).</summary>
    public Fonts(Prepared prepared, Action<string>? notice = null)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        foreach (var line in prepared.Notices)
        {
            notice?.Invoke(line);
        }
        BuiltIn = prepared.BuiltIn;
        for (var i = 0; i < 4; i++)
        {
            if (prepared.Take(i) is not { } raster)
            {
                fonts[i] = Raylib.GetFontDefault();
                continue;
            }
            fonts[i] = raster.Upload();
            owned[i] = true;
        }
    }

    /// <summary>
    /// Reads and checks both files and rasterises the four atlases, each on a thread of its own.
    /// Touches no window: it may run on any thread, before the window opens.
    /// </summary>
    public static Prepared Prepare(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var codepoints = Codepoints();
        var regular = FontFile.Read(Path.Combine(folder, RegularFile), out var regularProblem);
        var bold = FontFile.Read(Path.Combine(folder, BoldFile), out var boldProblem);
        var notices = new List<string>();
        if (regularProblem != null)
        {
            notices.Add(Notice(folder, RegularFile, regularProblem, bold != null ? "drawing regular text in bold" : null));
        }
        if (boldProblem != null)
        {
            notices.Add(Notice(folder, BoldFile, boldProblem, regular != null ? "drawing bold text in regular" : null));
        }
        regular ??= bold;
        bold ??= regular;
        var rasters = new Raster?[4];
        if (regular != null)
        {
            Parallel.For(0, 4, i => rasters[i] = Raster.Make(i < 2 ? regular : bold!, i % 2 == 0 ? SmallAtlas : LargeAtlas, codepoints));
        }
        return new Prepared(rasters, notices, regular == null);
    }

    /// <summary>True when neither file could be used and text is drawn in the library's built-in font.</summary>
    public bool BuiltIn { get; }

    /// <summary>The line said when a font file cannot be used.</summary>
    public static string Notice(string folder, string file, string problem, string? standIn) =>
        $"the interface font {Path.Combine(folder, file)} cannot be used: {problem}; {standIn ?? "drawing text in the small built-in font"}";

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713 });
        return list.ToArray();
    }

    public Font Pick(float pixelSize, bool bold) => fonts[(bold ? 2 : 0) + (pixelSize > SmallAtlas * 1.1f ? 1 : 0)];

    public Vector2 Measure(string text, float pixelSize, bool bold) =>
        Raylib.MeasureTextEx(Pick(pixelSize, bold), text, pixelSize, Spacing(pixelSize));

    public void Draw(string text, Vector2 position, float pixelSize, bool bold, Color color) =>
        Raylib.DrawTextEx(Pick(pixelSize, bold), text, position, pixelSize, Spacing(pixelSize), color);

    /// <summary>As <see cref="Measure(string, float, bool)"/>, for characters that are not a string (encoded into a buffer kept here).</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        fixed (byte* p = Utf8(text))
        {
            return Raylib.MeasureTextEx(Pick(pixelSize, bold), (sbyte*)p, pixelSize, Spacing(pixelSize));
        }
    }

    /// <summary>As <see cref="Draw(string, Vector2, float, bool, Color)"/>, for characters that are not a string.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, bool bold, Color color)
    {
        fixed (byte* p = Utf8(text))
        {
            Raylib.DrawTextEx(Pick(pixelSize, bold), (sbyte*)p, position, pixelSize, Spacing(pixelSize), color);
        }
    }

    private byte[] utf8 = new byte[128];

    /// <summary><paramref name="text"/> in UTF-8 with the closing zero the library reads up to, in the kept buffer (grown when a text needs more).</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most)
        {
            utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        }
        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
        return utf8;
    }

    /// <summary>The built-in font's letters touch without a tenth of their size between them.</summary>
    private float Spacing(float pixelSize) => BuiltIn ? pixelSize / 10 : 0;

    public void Dispose()
    {
        for (var i = 0; i < fonts.Length; i++)
        {
            if (owned[i])
            {
                Raylib.UnloadFont(fonts[i]);
                owned[i] = false;
            }
        }
    }

    /// <summary>The four atlases made ready off the window's thread, with what was said about the files.</summary>
    internal sealed class Prepared : IDisposable
    {
        private readonly Raster?[] rasters;

        public Prepared(Raster?[] rasters, IReadOnlyList<string> notices, bool builtIn)
        {
            this.rasters = rasters;
            Notices = notices;
            BuiltIn = builtIn;
        }

        /// <summary>What could not be used and what stands in for it, one line a file.</summary>
        public IReadOnlyList<string> Notices { get; }

        /// <summary>Neither file could be used.</summary>
        public bool BuiltIn { get; }

        /// <summary>Atlas <paramref name="index"/> (regular small, regular large, bold small, bold large), handed over once; null when there is none.</summary>
        public Raster? Take(int index)
        {
            var r = rasters[index];
            rasters[index] = null;
            return r;
        }

        /// <summary>Frees what was never taken (the window did not open).</summary>
        public void Dispose()
        {
            for (var i = 0; i < rasters.Length; i++)
            {
                Take(i)?.Free();
            }
        }
    }

    /// <summary>
    /// One atlas rasterised in memory: the glyphs' metrics and pictures and their places in the
    /// atlas, as the library's own font loader makes them (the same calls, without its upload), and
    /// the atlas with its smaller levels made on the CPU.
    /// </summary>
    internal sealed unsafe class Raster
    {
        private GlyphInfo* glyphs;
        private Rectangle* recs;

        private Raster(GlyphInfo* glyphs, Rectangle* recs, int count, int size, MipChain atlas)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            Count = count;
            Size = size;
            Atlas = atlas;
        }

        public int Count { get; }

        public int Size { get; }

        public MipChain Atlas { get; }

        /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the library cannot read the font.</summary>
        public static Raster? Make(byte[] data, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // Each glyph's own picture becomes its part of the atlas (gray with alpha), as the loader leaves it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2);
            Raylib.UnloadImage(atlas);
            return new Raster(glyphs, recs, codepoints.Length, size, chain);
        }

        /// <summary>The font on the GPU (the window's thread); the font then owns the glyphs, freed by UnloadFont.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = Size,
                GlyphCount = Count,
                GlyphPadding = GlyphPadding,
                Texture = Atlas.Upload(),
                Recs = recs,
                Glyphs = glyphs,
            };
            glyphs = null;
            recs = null;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return font;
        }

        /// <summary>Frees the glyphs when they were never uploaded.</summary>
        public void Free()
        {
            if (glyphs != null)
            {
                Raylib.UnloadFontData(glyphs, Count);
                glyphs = null;
            }
            if (recs != null)
            {
                Raylib.MemFree(recs);
                recs = null;
            }
        }
    }
}
