using System.Numerics;

namespace Vireo.Desktop.Tests.Sound;

/// <summary>What a listener would notice in a clip, measured on its samples (-1…1).</summary>
/// <summary>How a sound is heard: a one-shot starts and ends in silence, a loop repeats, a render is cut from a longer sound.</summary>
public enum ClipKind
{
    OneShot,
    Loop,
    Render,
}

public sealed record ClipFigures(string Name, double PeakDb, double StepRatio, double ClickRatio, double ClickAt, double SeamRatio, double HighShare, double CentroidHz, double SwingDb, double FloorDb)
{
    public const double HighHz = 200;

    /// <summary>-60 dBFS: quieter samples count as silence.</summary>
    private const double Silence = 1e-3;

    public bool Clips { get; init; }

    /// <summary>
    /// Peak level; the largest sample step against the median step of the whole clip; the click
    /// figure: the largest step against the steps around it (the 10 ms about it, itself left out —
    /// an attack or a noise burst that builds up over a few samples stays low, a jump stands out);
    /// for a loop the same figure across its seam; for a loop (played twice) or a render the level
    /// swing of 10 ms windows (a pulse or a hole shows there) and the quietest 10 ms; the share of
    /// the energy above 200 Hz and the spectral centroid (brightness).
    /// </summary>
    public static ClipFigures Of(string name, float[] s, int rate, ClipKind kind)
    {
        var loop = kind == ClipKind.Loop;
        var peak = 0.0;
        var clips = false;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
            clips |= Math.Abs(v) >= 32766f / 32767f;
        }
        var steps = new List<double>(s.Length);
        double max = 0;
        for (var i = 1; i < s.Length; i++)
        {
            var d = Math.Abs(s[i] - s[i - 1]);
            // The median runs over the sounding part only: silence would make any sound a click.
            if (Math.Abs(s[i]) > Silence || Math.Abs(s[i - 1]) > Silence)
            {
                steps.Add(d);
            }
            max = Math.Max(max, d);
        }
        steps.Sort();
        var median = Math.Max(steps.Count == 0 ? 0 : steps[steps.Count / 2], 1e-5);
        var (click, at, seam) = Clicks(s, rate, kind, peak);
        var (swing, floor) = kind == ClipKind.OneShot ? (double.NaN, double.NaN) : Levels(s, rate, loop);
        var (high, centroid) = Spectrum(s, rate);
        return new ClipFigures(name, Db(peak), max / median, click, (double)at / rate, seam, high, centroid, swing, floor) { Clips = clips };
    }

    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    public static string Header =>
        "| clip | peak dBFS | max step / median step | click: step / steps around it | at s | loop seam: same | energy > 200 Hz | spectral centroid Hz | swing of 10 ms levels dB | quietest 10 ms dBFS |\n|---|---|---|---|---|---|---|---|---|---|";

    public string Row()
    {
        static string F(double v, string format) => double.IsNaN(v) ? "—" : v.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        return FormattableString.Invariant(
            $"| {Name} | {PeakDb:F1}{(Clips ? " CLIPS" : "")} | {StepRatio:F1} | {ClickRatio:F1} | {ClickAt:F3} | {F(SeamRatio, "F1")} | {HighShare * 100:F0} % | {CentroidHz:F0} | {F(SwingDb, "F1")} | {F(FloorDb, "F1")} |");
    }

    /// <summary>
    /// Each step against the root-mean-square of the steps within 5 ms either side (wrapping round
    /// a loop; a one-shot is taken to start and end in silence; a render's ends are skipped); steps in silence (−80 dB of the peak)
    /// are not judged. Returns the largest ratio, where it is, and the ratio at a loop's seam.
    /// </summary>
    private static (double Max, int At, double Seam) Clicks(float[] s, int rate, ClipKind kind, double peak)
    {
        var loop = kind == ClipKind.Loop;
        var n = s.Length;
        var half = rate / 200;
        double Step(int i)
        {
            if (loop)
            {
                return Math.Abs(s[((i % n) + n) % n] - s[(((i - 1) % n) + n) % n]);
            }
            var a = i >= 0 && i < n ? s[i] : 0f;
            var b = i - 1 >= 0 && i - 1 < n ? s[i - 1] : 0f;
            return Math.Abs(a - b);
        }
        // A render's cut ends are not part of the sound: only its inside is judged.
        var first = kind == ClipKind.Render ? half + 1 : 0;
        var last = kind switch { ClipKind.Loop => n - 1, ClipKind.Render => n - half - 2, _ => n };
        double sum = 0;
        for (var j = first - half; j <= first + half; j++)
        {
            sum += Step(j) * Step(j);
        }
        double best = 0, seam = double.NaN;
        var at = 0;
        for (var i = first; i <= last; i++)
        {
            var d = Step(i);
            var around = Math.Sqrt(Math.Max(sum - d * d, 0) / (2 * half));
            var ratio = d < peak * 1e-4 ? 0 : d / Math.Max(around, peak * 1e-5);
            if (ratio > best)
            {
                best = ratio;
                at = i;
            }
            if (loop && i == 0)
            {
                seam = ratio;
            }
            var leave = Step(i - half);
            var enter = Step(i + half + 1);
            sum += enter * enter - leave * leave;
        }
        return (best, at, seam);
    }

    /// <summary>Over 10 ms windows (a loop played twice): the loudest against the quietest, dB, and the quietest, dBFS.</summary>
    private static (double Swing, double Floor) Levels(float[] s, int rate, bool loop)
    {
        var window = rate / 100;
        double lo = double.MaxValue, hi = double.MinValue;
        for (var start = 0; start + window <= s.Length * (loop ? 2 : 1); start += window / 2)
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
        return (hi - lo, lo);
    }

    /// <summary>Share of the energy above <see cref="HighHz"/> and the energy-weighted mean frequency, from Hann-windowed 4096-point spectra.</summary>
    private static (double High, double Centroid) Spectrum(float[] s, int rate)
    {
        const int n = 4096;
        var buffer = new Complex[n];
        double high = 0, all = 0, weighted = 0;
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
                weighted += p * k * rate / n;
                if (k > cut)
                {
                    high += p;
                }
            }
        }
        return all == 0 ? (0, 0) : (high / all, weighted / all);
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
