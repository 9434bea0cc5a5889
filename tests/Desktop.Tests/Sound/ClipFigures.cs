using System.Numerics;

namespace Vireo.Desktop.Tests.Sound;

/// <summary>What a listener would notice in a clip, measured on its samples (-1…1).</summary>
internal sealed record ClipFigures(string Name, double PeakDb, double StepRatio, double StepAt, double SeamRatio, double HighShare, double SwingDb)
{
    public const double HighHz = 200;

    /// <summary>-60 dBFS: quieter samples count as silence.</summary>
    private const double Silence = 1e-3;

    public bool Clips { get; init; }

    /// <summary>
    /// Peak level; the largest sample step against the median step (a click stands out of it);
    /// for a loop the step across its seam against the median step and the level swing of
    /// 10 ms windows over the loop played twice (a pulse or a hole shows there); the share of
    /// the energy above 200 Hz.
    /// </summary>
    public static ClipFigures Of(string name, float[] s, int rate, bool loop)
    {
        var peak = 0.0;
        var clips = false;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
            clips |= Math.Abs(v) >= 32766f / 32767f;
        }
        var steps = new List<double>(s.Length);
        double max = 0;
        var at = 0;
        for (var i = 1; i < s.Length; i++)
        {
            var d = Math.Abs(s[i] - s[i - 1]);
            // The median runs over the sounding part only: silence would make any sound a click.
            if (Math.Abs(s[i]) > Silence || Math.Abs(s[i - 1]) > Silence)
            {
                steps.Add(d);
            }
            if (d > max)
            {
                max = d;
                at = i;
            }
        }
        steps.Sort();
        var median = Math.Max(steps.Count == 0 ? 0 : steps[steps.Count / 2], 1e-5);
        var seam = loop ? Math.Abs(s[0] - s[^1]) / median : double.NaN;
        var swing = loop ? Swing(s, rate) : double.NaN;
        return new ClipFigures(name, 20 * Math.Log10(Math.Max(peak, 1e-9)), max / median, (double)at / rate, seam, ShareAbove(s, rate), swing) { Clips = clips };
    }

    public static string Header =>
        "| clip | peak dBFS | max step / median | at s | seam / median | energy > 200 Hz | loop swing dB |\n|---|---|---|---|---|---|---|";

    public string Row() => FormattableString.Invariant(
        $"| {Name} | {PeakDb:F1}{(Clips ? " CLIPS" : "")} | {StepRatio:F1} | {StepAt:F3} | {(double.IsNaN(SeamRatio) ? "—" : SeamRatio.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))} | {HighShare * 100:F0} % | {(double.IsNaN(SwingDb) ? "—" : SwingDb.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))} |");

    private static double Swing(float[] s, int rate)
    {
        var window = rate / 100;
        double lo = double.MaxValue, hi = double.MinValue;
        for (var start = 0; start + window <= s.Length * 2; start += window / 2)
        {
            double sum = 0;
            for (var i = 0; i < window; i++)
            {
                var v = s[(start + i) % s.Length];
                sum += v * v;
            }
            var db = 10 * Math.Log10(Math.Max(sum / window, 1e-10));
            lo = Math.Min(lo, db);
            hi = Math.Max(hi, db);
        }
        return hi - lo;
    }

    /// <summary>Share of the energy above <see cref="HighHz"/>, from Hann-windowed 4096-point spectra.</summary>
    private static double ShareAbove(float[] s, int rate)
    {
        const int n = 4096;
        var buffer = new Complex[n];
        double high = 0, all = 0;
        var cut = (int)(HighHz * n / rate);
        for (var start = 0; start < s.Length; start += n / 2)
        {
            for (var i = 0; i < n; i++)
            {
                var v = start + i < s.Length ? s[start + i] : 0f;
                buffer[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            }
            Fft(buffer);
            for (var k = 1; k < n / 2; k++)
            {
                var p = buffer[k].Magnitude * buffer[k].Magnitude;
                all += p;
                if (k > cut)
                {
                    high += p;
                }
            }
        }
        return all == 0 ? 0 : high / all;
    }

    /// <summary>Magnitude spectrum (first half) of a Hann-windowed stretch, for tone checks.</summary>
    public static double[] Spectrum(float[] s, int start, int n)
    {
        var buffer = new Complex[n];
        for (var i = 0; i < n; i++)
        {
            buffer[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        }
        Fft(buffer);
        return buffer.Take(n / 2).Select(c => c.Magnitude).ToArray();
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}

/// <summary>Reads the mono 16-bit WAV files the export writes.</summary>
internal static class Wav
{
    public static (float[] Samples, int Rate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(b, 22));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        var rate = BitConverter.ToInt32(b, 24);
        var bytes = BitConverter.ToInt32(b, 40);
        var s = new float[bytes / 2];
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = BitConverter.ToInt16(b, 44 + 2 * i) / 32767f;
        }
        return (s, rate);
    }
}
