/*
 * Checks the files that ship beside the program against the code they must agree with. The icon
 * test compares the stored picture with the one GameIcon draws, and can first rewrite it when an
 * environment variable names a target. The desktop entry test parses the key and value lines and
 * compares them with the game's title, executable and icon names.
 */
using Vireo.Desktop.Platform;
using Vireo.Desktop.Tests.Window;

namespace Vireo.Desktop.Tests.Units;

/// <summary>The files a release folder carries besides the game: its icon and its desktop entry.</summary>
public sealed class ReleaseFilesTests
{
    [Fact]
    public void TheShippedIcon_IsThePictureTheGameDraws()
    {
        // VIREO_WRITE_ICON=src/Desktop/assets/icon/vireo-parking.png rewrites the shipped picture after a change to the drawing.
        var rewrite = Environment.GetEnvironmentVariable("VIREO_WRITE_ICON");
        // Without the variable the test only reads. With it, the picture is written to the given
        // path first, while the comparison below still loads GameIcon.FilePath.
        if (!string.IsNullOrEmpty(rewrite))
        {
            Assert.True(GameIcon.Write(rewrite));
        }
        var png = Png.Load(GameIcon.FilePath);
        Assert.Equal((GameIcon.FileSize, GameIcon.FileSize), (png.Width, png.Height));
        var drawn = GameIcon.Rgba(GameIcon.FileSize);
        // Every third pixel in both directions is compared, about one in nine, which keeps the
        // test quick. Only red, green and blue count; a difference in alpha alone goes unnoticed.
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3)
            {
                var i = (y * png.Width + x) * 4;
                Assert.True(png[x, y] == (drawn[i], drawn[i + 1], drawn[i + 2]),
                    $"the shipped icon differs from the drawing at {x},{y}; rewrite it (VIREO_WRITE_ICON, see above)");
            }
        }
    }

    [Fact]
    public void TheDesktopEntry_StartsTheGameWithItsIcon()
    {
        var entry = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "vireo-parking.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Each line is split at its first equals sign, so a value may contain further ones. Lines
        // without one are skipped, and a repeated key makes ToDictionary throw, which fails the
        // test.
        var keys = entry.Skip(1).Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..], StringComparer.Ordinal);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal(Game.State.GameInfo.Title, keys["Name"]);
        Assert.Equal("VireoParking", keys["Exec"]);
        Assert.Equal("vireo-parking", keys["Icon"]);
        Assert.Contains("Game;", keys["Categories"], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "install-desktop-entry.sh")));
    }
}
