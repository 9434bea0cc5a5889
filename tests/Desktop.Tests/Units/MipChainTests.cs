using Vireo.Desktop.Rendering;

namespace Vireo.Desktop.Tests.Units;

/// <summary>
/// The smaller levels of a picture, made on the CPU before the window opens: as many as the GL
/// would make, each where the upload reads it, each the box-filtered half of the one above.
/// </summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(1024, 512, 11)]
    [InlineData(512, 2048, 12)]
    public void AChain_GoesDownToOnePixelAlongTheLongerSide(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 2], width, height, 2);
        Assert.Equal(levels, chain.Levels);
        var bytes = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 2;
        }
        Assert.Equal(bytes, chain.Pixels.Length);
    }

    [Fact]
    public void EachLevel_IsTheRoundedMeanOfTheFourPixelsItCovers_AndLiesAfterTheOneAbove()
    {
        // 4×2, one byte a pixel: level 1 is 2×1, level 2 is 1×1.
        byte[] picture =
        [
            0, 10, 200, 201,
            3, 10, 255, 255,
        ];
        var chain = MipChain.Build(picture, 4, 2, 1);
        Assert.Equal(picture, chain.Pixels[..8]);
        // (0+10+3+10+2)/4 = 6; (200+201+255+255+2)/4 = 228; then (6+228+6+228+2)/4 along the one-pixel side.
        Assert.Equal([6, 228, 117], chain.Pixels[8..]);
    }

    [Fact]
    public void AFineCheckerboard_TurnsFlatGrey_AtEveryLevelBelowTheTop_InEveryChannel()
    {
        const int n = 64;
        var picture = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var on = (x + y) % 2 == 0;
                var i = (y * n + x) * 4;
                picture[i] = on ? (byte)255 : (byte)0;
                picture[i + 1] = on ? (byte)0 : (byte)255;
                picture[i + 2] = on ? (byte)255 : (byte)1;
                picture[i + 3] = 255;
            }
        }
        var chain = MipChain.Build(picture, n, n, 4);
        var below = chain.Pixels[(n * n * 4)..];
        for (var i = 0; i < below.Length; i += 4)
        {
            Assert.Equal([128, 128, 128, 255], below[i..(i + 4)]);
        }
    }

    [Fact]
    public void APictureOfTheWrongLength_IsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[10], 2, 2, 4));
        Assert.Contains("16 bytes, not 10", e.Message, StringComparison.Ordinal);
    }
}
