using Raylib_cs;

namespace Vireo.Desktop.Platform;

/// <summary>
/// The game's icon, drawn in code: a yellow jeep on a blue rounded square. The window sets it at
/// start-up; the release ships the same picture as assets/icon/vireo-parking.png for its desktop
/// entry (a test keeps the two the same).
/// </summary>
internal static unsafe class GameIcon
{
    /// <summary>The size of the shipped picture, pixels.</summary>
    public const int FileSize = 256;

    /// <summary>The shipped picture, beside the executable.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "assets", "icon", "vireo-parking.png");

    /// <summary>The icon at <paramref name="size"/> pixels (a multiple of 64), drawn on the processor: no window needed.</summary>
    public static Image Draw(int size)
    {
        var k = Math.Max(1, size / 64);
        int S(int v) => v * k;
        var img = Raylib.GenImageColor(S(64), S(64), new Color(0, 0, 0, 0));
        var blue = new Color(30, 96, 200, 255);
        Raylib.ImageDrawRectangle(ref img, S(6), 0, S(52), S(64), blue);
        Raylib.ImageDrawRectangle(ref img, 0, S(6), S(64), S(52), blue);
        foreach (var (x, y) in new[] { (6, 6), (57, 6), (6, 57), (57, 57) })
        {
            Raylib.ImageDrawCircle(ref img, S(x), S(y), S(6), blue);
        }
        var yellow = new Color(255, 200, 40, 255);
        Raylib.ImageDrawRectangle(ref img, S(20), S(16), S(24), S(14), yellow);
        Raylib.ImageDrawRectangle(ref img, S(24), S(19), S(7), S(8), blue);
        Raylib.ImageDrawRectangle(ref img, S(33), S(19), S(7), S(8), blue);
        Raylib.ImageDrawRectangle(ref img, S(9), S(28), S(46), S(14), yellow);
        var tyre = new Color(25, 25, 30, 255);
        Raylib.ImageDrawCircle(ref img, S(19), S(44), S(7), tyre);
        Raylib.ImageDrawCircle(ref img, S(45), S(44), S(7), tyre);
        Raylib.ImageDrawCircle(ref img, S(19), S(44), S(3), yellow);
        Raylib.ImageDrawCircle(ref img, S(45), S(44), S(3), yellow);
        return img;
    }

    /// <summary>The icon's pixels, 8-bit RGBA rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        var img = Draw(size);
        try
        {
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes the shipped picture (<see cref="FileSize"/> pixels) to <paramref name="path"/> (through the window's hooks when they are installed).</summary>
    public static bool Write(string path, RaylibHooks? hooks = null)
    {
        var img = Draw(FileSize);
        try
        {
            return hooks?.ExportImage(img, path) ?? Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static void SetOnWindow()
    {
        var img = Draw(64);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
