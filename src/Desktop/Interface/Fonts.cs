using System.Numerics;
using Raylib_cs;

namespace Vireo.Desktop.Interface;

/// <summary>
/// The interface font, DejaVu Sans regular and bold (assets/fonts, licence beside them), each
/// rasterised at two sizes: text is drawn from the atlas closest above its pixel size, with
/// mipmaps for smaller sizes. Glyphs: Latin-1, Latin Extended-A and the few symbols the game
/// writes (dashes, quotes, ellipsis, arrows, stars, check mark, multiplication sign, euro).
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const int SmallAtlas = 40;
    public const int LargeAtlas = 96;

    private readonly Font[] fonts = new Font[4];

    public Fonts(string folder)
    {
        var codepoints = Codepoints();
        var regular = Path.Combine(folder, "DejaVuSans.ttf");
        var bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            throw new FileNotFoundException($"the interface font is missing from {folder} (DejaVuSans.ttf, DejaVuSans-Bold.ttf)");
        }
        fonts[0] = Load(regular, SmallAtlas, codepoints);
        fonts[1] = Load(regular, LargeAtlas, codepoints);
        fonts[2] = Load(bold, SmallAtlas, codepoints);
        fonts[3] = Load(bold, LargeAtlas, codepoints);
    }

    private static Font Load(string file, int size, int[] codepoints)
    {
        var f = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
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
        Raylib.MeasureTextEx(Pick(pixelSize, bold), text, pixelSize, 0);

    public void Draw(string text, Vector2 position, float pixelSize, bool bold, Color color) =>
        Raylib.DrawTextEx(Pick(pixelSize, bold), text, position, pixelSize, 0, color);

    public void Dispose()
    {
        foreach (var f in fonts)
        {
            Raylib.UnloadFont(f);
        }
    }
}
