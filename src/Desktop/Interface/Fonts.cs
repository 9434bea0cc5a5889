using System.Numerics;
using Raylib_cs;

namespace Vireo.Desktop.Interface;

/// <summary>
/// The interface font, DejaVu Sans regular and bold (assets/fonts, licence beside them), each
/// rasterised at two sizes: text is drawn from the atlas closest above its pixel size, with
/// mipmaps for smaller sizes. Glyphs: Latin-1, Latin Extended-A and the few symbols the game
/// writes (dashes, quotes, ellipsis, arrows, stars, check mark, multiplication sign, euro).
/// Each file is checked before it is loaded (<see cref="FontFile"/>): a missing or damaged one is
/// said once through <c>notice</c> and stood in for — bold by regular or the other way round,
/// and with neither the library's small built-in font — so the game still starts and can be read.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const int SmallAtlas = 40;
    public const int LargeAtlas = 96;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly Font[] fonts = new Font[4];
    private readonly bool[] owned = new bool[4];

    public Fonts(string folder, Action<string>? notice = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var codepoints = Codepoints();
        var regular = FontFile.Read(Path.Combine(folder, RegularFile), out var regularProblem);
        var bold = FontFile.Read(Path.Combine(folder, BoldFile), out var boldProblem);
        if (regularProblem != null)
        {
            notice?.Invoke(Notice(folder, RegularFile, regularProblem, bold != null ? "drawing regular text in bold" : null));
        }
        if (boldProblem != null)
        {
            notice?.Invoke(Notice(folder, BoldFile, boldProblem, regular != null ? "drawing bold text in regular" : null));
        }
        regular ??= bold;
        bold ??= regular;
        BuiltIn = regular == null;
        for (var i = 0; i < 4; i++)
        {
            var data = i < 2 ? regular : bold;
            if (data == null)
            {
                fonts[i] = Raylib.GetFontDefault();
                continue;
            }
            fonts[i] = Load(data, i % 2 == 0 ? SmallAtlas : LargeAtlas, codepoints);
            owned[i] = true;
        }
    }

    /// <summary>True when neither file could be used and text is drawn in the library's built-in font.</summary>
    public bool BuiltIn { get; }

    /// <summary>The line said when a font file cannot be used.</summary>
    public static string Notice(string folder, string file, string problem, string? standIn) =>
        $"the interface font {Path.Combine(folder, file)} cannot be used: {problem}; {standIn ?? "drawing text in the small built-in font"}";

    private static Font Load(byte[] data, int size, int[] codepoints)
    {
        var f = Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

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
}
