/*
 * Checks the sounds, textures and meshes that the program computes instead of loading. Each test
 * asks a generator (SoundSynth, TexturePainter or ShapeGeometry) for its result and measures the
 * raw samples, bytes or vertices, so no audio device or window is needed. The checks are on
 * properties such as loudness, seams, winding and size rather than on stored copies, which lets a
 * generator be retuned as long as those properties hold.
 */
using Vireo.Engine.Core;
using System.Numerics;
using Vireo.Desktop.Rendering;
using Vireo.Desktop.Sound;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Tests.Units;

/// <summary>The sounds, pictures and shapes made at start-up.</summary>
public sealed class GeneratedAssetsTests
{
    [Theory]
    [InlineData("click", 0.04, false)]
    [InlineData("coin", 0.42, false)]
    [InlineData("tick", 0.05, false)]
    [InlineData("alarm", 0.5, true)]
    [InlineData("impact", 0.45, false)]
    [InlineData("squeal", 2.0, true)]
    [InlineData("brake", 0.5, false)]
    [InlineData("music", 8.0, true)]
    [InlineData("beep", 0.09, false)]
    [InlineData("tone", 1.0, true)]
    public void EachClip_IsAudible_InRange_AndAsLongAsSaid(string name, double seconds, bool loop)
    {
        var clip = SoundSynth.Make(name);
        // The range is lopsided: a clip may be up to 20 ms shorter than stated but only 1 ms
        // longer. For the click of 0.04 seconds that allows 0.02 to 0.041.
        Assert.InRange(clip.LengthSeconds, seconds - 0.02, seconds + 0.001);
        Assert.Equal(loop, clip.Loop);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The root mean square measures loudness over the whole clip, so a single loud peak in a
        // silent clip would not pass. The cast makes the squares and their sum double.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
        if (!loop)
        {
            // A one-shot opens from silence and is cut where it has come back to zero.
            Assert.True(Math.Abs(clip.Samples[0]) < 0.01f && Math.Abs(clip.Samples[^1]) < 1e-3f, $"{name} starts at {clip.Samples[0]}, ends at {clip.Samples[^1]}");
        }
    }

    /// <summary>
    /// The size at offset 4 leaves out the 8 bytes up to its own end, and the one at offset 40
    /// counts the sample data at two bytes each. With 100 samples the data takes 200 bytes, the
    /// file 244, and offset 4 holds 236.
    /// </summary>
    [Fact]
    public void TheWavFile_HasAValidHeader()
    {
        var samples = SoundSynth.Make("click").Samples;
        var wav = SoundSynth.Wav(samples);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + samples.Length * 2, wav.Length);
    }

    [Fact]
    public void AnUnknownClipName_IsRefusedByName()
    {
        // The message must contain the requested name, so that a mistyped clip can be found from
        // the exception alone.
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Make("horn"));
        Assert.Contains("horn", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Asphalt")]
    [InlineData("Grass")]
    [InlineData("Paint")]
    public void SurfacePictures_TileWithoutASeam(string name)
    {
        var kind = Enum.Parse<TextureKind>(name);
        var px = TexturePainter.Paint(kind);
        var n = TexturePainter.Size;
        // Pixels lie row by row with four bytes each. The weighted sum turns red, green and blue
        // into one brightness between 0 and 255; the fourth byte is left out.
        double Luma(int x, int y)
        {
            var i = (y * n + x) * 4;
            return 0.3 * px[i] + 0.59 * px[i + 1] + 0.11 * px[i + 2];
        }
        // Average step across the wrap-around edge against the average step inside the picture.
        double across = 0, inside = 0;
        // The last and first columns become neighbours when the picture is tiled, so their
        // difference is the visible seam; two adjacent middle columns give the picture's normal
        // grain. Only this left-to-right join is measured.
        for (var y = 4; y < n - 4; y++)
        {
            across += Math.Abs(Luma(n - 1, y) - Luma(0, y));
            inside += Math.Abs(Luma(n / 2, y) - Luma(n / 2 + 1, y));
        }
        // The limit grows with the grain and adds about 2 brightness levels a row, so a smooth
        // picture is not failed for a tiny step. With an average inside step of 4, a seam of about
        // 12 is still allowed.
        Assert.True(across < inside * 2.5 + 2 * n, $"{kind}: seam {across / n:F1} vs inside {inside / n:F1}");
        // Painting the same kind again must give identical bytes, so the picture may not depend on
        // an unseeded random source.
        Assert.Equal(px, TexturePainter.Paint(kind));
    }

    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Cylinder)]
    [InlineData(ShapeKind.Cone)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.Wedge)]
    [InlineData(ShapeKind.Bevel)]
    public void ShapesFaceOutwards_AndFitTheirSize(ShapeKind kind)
    {
        var size = kind switch
        {
            ShapeKind.Capsule => new Vector3(1, 2, 1),
            // A jeep body: flat and long, so a bevel cut by proportion would show.
            ShapeKind.Bevel => new Vector3(1.8f, 0.5f, 4.2f),
            _ => Vector3.One,
        };
        var g = ShapeGeometry.For(kind, size);
        // The outward test needs a point inside the solid. A wedge's slope runs through the middle
        // of its box, where the test would give about zero, so its reference point is moved down
        // and towards positive z.
        var centre = kind == ShapeKind.Wedge ? new Vector3(0, -0.2f, 0.2f) : Vector3.Zero;
        for (var i = 0; i < g.Indices.Count; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            // The order of the three corners sets the direction of this cross product, so a
            // triangle wound the wrong way round shows up as a negative dot product below.
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-10f)
            {
                continue; // the poles of round shapes
            }
            var outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(cross, outward) > 0, $"{kind}: triangle {i / 3} faces inwards");
            var n = g.Normals[g.Indices[i]];
            // Lighting uses the stored normals, which can be wrong even when the winding is right,
            // so they are checked apart. The small negative limit leaves room for rounding.
            Assert.True(Vector3.Dot(n, outward) > -1e-4f, $"{kind}: normal of triangle {i / 3} points inwards");
        }
        var half = size / 2 + new Vector3(1e-4f);
        Assert.All(g.Positions, p => Assert.True(Vector3.Abs(p).X <= half.X && Vector3.Abs(p).Y <= half.Y && Vector3.Abs(p).Z <= half.Z));
    }

    [Fact]
    public void ABevelledBox_KeepsItsFlatFacesAndCutsEveryEdgeByTheSameWidth()
    {
        var size = new Vector3(1.8f, 0.5f, 4.2f);
        var g = ShapeGeometry.For(ShapeKind.Bevel, size);
        // 6 faces and 12 edges as quads, 8 corners as triangles.
        Assert.Equal(18 * 6 + 8 * 3, g.Indices.Count);
        // Positions and normals are parallel lists, so the index of a position also finds its
        // normal. Exact equality with Up keeps the flat top face and leaves out the slanted edges.
        var top = g.Positions.Where((p, i) => g.Normals[i] == MathUtil.Up).ToList();
        // The top must end the same width short of 0.9 in x and of 2.1 in z. A cut in proportion
        // to the size would take more than twice as much off the long side and fail one of the
        // two.
        Assert.Equal(size.X / 2 - ShapeGeometry.BevelWidth, top.Max(p => p.X), 4);
        Assert.Equal(size.Z / 2 - ShapeGeometry.BevelWidth, top.Max(p => p.Z), 4);
    }
}
