using Vireo.Desktop.Interface;
using Vireo.Desktop.Rendering;

namespace Vireo.Desktop.Tests.Units;

/// <summary>
/// The interface fonts are read, checked and rasterised without a window (the window's start does
/// it on worker threads while the window opens): the shipped files give four atlases; a missing or
/// damaged one is said, and the other file, or the built-in font, stands in.
/// </summary>
public sealed class FontPrepareTests
{
    private static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [Fact]
    public async Task TheShippedFonts_GiveFourAtlases_OffTheWindowsThread()
    {
        using var prepared = await Task.Run(() => Fonts.Prepare(FontFolder));
        Assert.Empty(prepared.Notices);
        Assert.False(prepared.BuiltIn);
        var glyphs = Fonts.Codepoints().Length;
        var rasters = Enumerable.Range(0, 4).Select(prepared.Take).ToList();
        try
        {
            Assert.All(rasters, r => Assert.NotNull(r));
            Assert.Equal([Fonts.SmallAtlas, Fonts.LargeAtlas, Fonts.SmallAtlas, Fonts.LargeAtlas], rasters.Select(r => r!.Size));
            foreach (var r in rasters)
            {
                Assert.Equal(glyphs, r!.Count);
                Assert.Equal(2, r.Atlas.Channels);
                Assert.Equal(MipChain.LevelCount(r.Atlas.Width, r.Atlas.Height), r.Atlas.Levels);
                // Glyphs drawn: the top level's alpha is not empty.
                var top = r.Atlas.Pixels.AsSpan(0, r.Atlas.Width * r.Atlas.Height * 2);
                var inked = 0;
                for (var i = 1; i < top.Length; i += 2)
                {
                    inked += top[i] > 128 ? 1 : 0;
                }
                Assert.True(inked > 1000, $"{r.Size} px atlas: only {inked} inked pixels");
            }
            // A larger size needs a larger atlas; bold is not regular.
            Assert.True(rasters[1]!.Atlas.Pixels.Length > rasters[0]!.Atlas.Pixels.Length);
            Assert.NotEqual(rasters[0]!.Atlas.Pixels, rasters[2]!.Atlas.Pixels);
            Assert.Null(prepared.Take(0));
        }
        finally
        {
            rasters.ForEach(r => r?.Free());
        }
    }

    [Fact]
    public void AMissingFont_IsSaid_AndTheOtherStandsIn_AndWithNeitherTheBuiltInFontDoes()
    {
        var folder = Directory.CreateTempSubdirectory("vireo-fonts-");
        try
        {
            File.Copy(Path.Combine(FontFolder, Fonts.BoldFile), Path.Combine(folder.FullName, Fonts.BoldFile));
            using (var prepared = Fonts.Prepare(folder.FullName))
            {
                var line = Assert.Single(prepared.Notices);
                Assert.Contains($"{Fonts.RegularFile} cannot be used: it is missing; drawing regular text in bold", line, StringComparison.Ordinal);
                Assert.False(prepared.BuiltIn);
                var regular = prepared.Take(0)!;
                var bold = prepared.Take(2)!;
                Assert.Equal(bold.Atlas.Pixels, regular.Atlas.Pixels);
                regular.Free();
                bold.Free();
                // What was not taken is freed with the rest.
            }

            File.WriteAllBytes(Path.Combine(folder.FullName, Fonts.BoldFile), new byte[100]);
            using (var prepared = Fonts.Prepare(folder.FullName))
            {
                Assert.Equal(2, prepared.Notices.Count);
                Assert.All(prepared.Notices, n => Assert.EndsWith("drawing text in the small built-in font", n, StringComparison.Ordinal));
                Assert.True(prepared.BuiltIn);
                Assert.All(Enumerable.Range(0, 4), i => Assert.Null(prepared.Take(i)));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
