namespace Vireo.Desktop.Sound;

/// <summary>
/// The building blocks of the generated sounds: oscillators that stay below the Nyquist
/// frequency (no aliasing), note envelopes that start and end at zero, filters, and the cuts
/// that make a clip end or loop without a click.
/// </summary>
internal static class Dsp
{
    public const int Rate = SoundSynth.SampleRate;

    /// <summary>Highest partial an oscillator adds, Hz (well under half the sample rate).</summary>
    public const double TopHz = 16000;

    private const double Tau = 2 * Math.PI;

    /// <summary>A square wave of the odd partials below <see cref="TopHz"/>; <paramref name="cycles"/> is the phase in cycles.</summary>
    public static double Square(double cycles, double hz)
    {
        var v = 0.0;
        for (var k = 1; k * hz < TopHz; k += 2)
        {
            v += Math.Sin(Tau * k * cycles) / k;
        }
        return v * 4 / Math.PI;
    }

    /// <summary>A triangle of the odd partials below <paramref name="topHz"/> (a soft, flute-like tone).</summary>
    public static double Triangle(double cycles, double hz, double topHz = TopHz)
    {
        var v = 0.0;
        var sign = 1;
        for (var k = 1; k * hz < topHz; k += 2)
        {
            v += sign * Math.Sin(Tau * k * cycles) / (k * k);
            sign = -sign;
        }
        return v * 8 / (Math.PI * Math.PI);
    }

    /// <summary>A sawtooth of every partial below <see cref="TopHz"/>, the partials above the <paramref name="bright"/>-th fading.</summary>
    public static double Saw(double cycles, double hz, int bright = 1000)
    {
        var v = 0.0;
        for (var k = 1; k * hz < TopHz; k++)
        {
            var fade = k <= bright ? 1.0 : (double)bright / k;
            v += Math.Sin(Tau * k * cycles) / k * fade;
        }
        return v * 2 / Math.PI;
    }

    /// <summary>One cycle of a periodic wave (phase 0–1) in a table, to be read back with <see cref="Read"/>: quick for long notes.</summary>
    public static double[] Cycle(Func<double, double> wave, int size = 2048)
    {
        var table = new double[size + 1];
        for (var i = 0; i <= size; i++)
        {
            table[i] = wave((double)i / size);
        }
        return table;
    }

    /// <summary>The wave of a <see cref="Cycle"/> table at <paramref name="cycles"/>, interpolated.</summary>
    public static double Read(double[] table, double cycles)
    {
        var size = table.Length - 1;
        var x = (cycles - Math.Floor(cycles)) * size;
        var k = (int)x;
        return table[k] + (table[k + 1] - table[k]) * (x - k);
    }

    /// <summary>
    /// A note's envelope at <paramref name="t"/> seconds after its start: a raised-cosine rise
    /// over <paramref name="attack"/>, an exponential fall with time constant <paramref name="decay"/>
    /// (infinite: held), and a raised-cosine fall to exactly zero over the last <paramref name="release"/>
    /// seconds of <paramref name="length"/>. Zero outside the note.
    /// </summary>
    public static double Envelope(double t, double length, double attack, double release, double decay = double.PositiveInfinity)
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }
        var rise = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        var left = length - t;
        var fall = left < release ? 0.5 - 0.5 * Math.Cos(Math.PI * left / release) : 1;
        var body = double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-t / decay);
        return rise * fall * body;
    }

    /// <summary>A seeded white-noise source, −1…1.</summary>
    public sealed class Noise(int seed)
    {
        private readonly Random random = new(seed);

        public double Next() => random.NextDouble() * 2 - 1;
    }

    /// <summary>A one-pole low-pass filter (6 dB per octave above its corner).</summary>
    public struct LowPass
    {
        private double y;

        public double Step(double x, double hz)
        {
            var a = 1 - Math.Exp(-Tau * hz / Rate);
            y += a * (x - y);
            return y;
        }
    }

    /// <summary>A one-pole high-pass filter: removes what is below its corner (and any offset).</summary>
    public struct HighPass
    {
        private double x1;
        private double y;

        public double Step(double x, double hz)
        {
            var r = Math.Exp(-Tau * hz / Rate);
            y = r * (y + x - x1);
            x1 = x;
            return y;
        }
    }

    /// <summary>A two-pole resonant band-pass (constant peak gain 1 at its centre).</summary>
    public struct BandPass
    {
        private double x1, x2, y1, y2;

        public double Step(double x, double hz, double q)
        {
            var w = Tau * Math.Min(hz, Rate * 0.45) / Rate;
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            var y = (alpha * x - alpha * x2 + 2 * Math.Cos(w) * y1 - (1 - alpha) * y2) / a0;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    /// <summary>Scales the clip so its peak is <paramref name="peak"/> (0–1).</summary>
    public static float[] Normalise(double[] s, double peak)
    {
        var max = s.Length == 0 ? 0 : s.Max(Math.Abs);
        var k = max > 0 ? peak / max : 0;
        return s.Select(v => (float)(v * k)).ToArray();
    }

    /// <summary>
    /// Ends a one-shot clip cleanly: cut at the last rising zero crossing after which it stays below
    /// −60 dB of its peak (or at the end), with a 3 ms fade into that crossing.
    /// </summary>
    public static double[] CutAtZero(double[] s)
    {
        var peak = s.Length == 0 ? 0 : s.Max(Math.Abs);
        var quiet = peak * 1e-3;
        var end = s.Length;
        while (end > 1 && Math.Abs(s[end - 1]) < quiet)
        {
            end--;
        }
        // Walk forward to a zero crossing (or a sample that is nearly zero) at or after the loud part.
        while (end < s.Length - 1 && !(s[end - 1] <= 0 && s[end] >= 0))
        {
            end++;
        }
        var cut = s[..Math.Min(end, s.Length)];
        var fade = Math.Min(cut.Length, Rate * 3 / 1000);
        for (var i = 0; i < fade; i++)
        {
            var left = (double)i / fade;
            cut[cut.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * left);
        }
        return cut;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from a longer render: the part past the end
    /// is faded out while the opening is faded in under it (equal power), so the seam is heard as
    /// the sound going on.
    /// </summary>
    public static double[] FoldIntoLoop(double[] s, int length)
    {
        var overlap = s.Length - length;
        var loop = s[..length];
        for (var i = 0; i < overlap; i++)
        {
            var x = (double)i / overlap;
            var fadeIn = Math.Sin(0.5 * Math.PI * x);
            var fadeOut = Math.Cos(0.5 * Math.PI * x);
            loop[i] = loop[i] * fadeIn + s[length + i] * fadeOut;
        }
        return loop;
    }
}
