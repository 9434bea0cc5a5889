namespace Vireo.Desktop.Sound;

/// <summary>The jeep's sounds besides its engine: the knock of a crash, the tyres' squeal, the brake's hiss.</summary>
internal static partial class SoundSynth
{
    /// <summary>A crash: a falling low thump, a body knock at 300 Hz and a short crunch of noise.</summary>
    private static double[] Impact()
    {
        var s = Buffer(0.45);
        var noise = new Dsp.Noise(2);
        var crunch = new Dsp.BandPass();
        var soft = new Dsp.LowPass();
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            phase += (95 - 50 * Math.Min(t / 0.25, 1)) / SampleRate;
            var thump = Math.Sin(2 * Math.PI * phase) * Dsp.Envelope(t, 0.45, 0.0015, 0.05, 0.11);
            var knock = Math.Sin(2 * Math.PI * 310 * t) * Dsp.Envelope(t, 0.2, 0.001, 0.03, 0.04);
            var grit = soft.Step(crunch.Step(noise.Next(), 1200, 0.8), 5000) * Dsp.Envelope(t, 0.25, 0.0008, 0.04, 0.03);
            s[i] = thump + 1.4 * knock + 3.5 * grit;
        }
        return Dsp.CutAtZero(s);
    }

    /// <summary>
    /// Tyres sliding: a 1750 Hz whine with a 5 Hz vibrato, its octave, a slow flutter and a band of
    /// noise, 2 s. Every periodic part makes whole cycles in the loop and the noise is folded over its
    /// seam, so the squeal holds a steady level however long it loops.
    /// </summary>
    private static double[] Squeal()
    {
        const double seconds = 2.0;
        var length = (int)(seconds * SampleRate);
        var extra = SampleRate / 10;
        var noise = new Dsp.Noise(3);
        var band = new Dsp.BandPass();
        var hiss = new double[length + extra];
        for (var i = 0; i < hiss.Length; i++)
        {
            hiss[i] = band.Step(noise.Next(), 2600, 2.5);
        }
        var s = Dsp.FoldIntoLoop(hiss, length);
        for (var i = 0; i < length; i++)
        {
            var t = T(i);
            // Phase of 1750 Hz swung ±40 Hz at 5 Hz: whole cycles of both in 2 s.
            var cycles = 1750 * t - 40 / (2 * Math.PI * 5) * Math.Cos(2 * Math.PI * 5 * t);
            var flutter = 1 + 0.12 * Math.Sin(2 * Math.PI * 3.5 * t);
            var whine = Math.Sin(2 * Math.PI * cycles) + 0.25 * Math.Sin(2 * Math.PI * 2 * cycles + 0.7);
            s[i] = 0.7 * whine * flutter + 1.6 * s[i];
        }
        return s;
    }

    /// <summary>The brake's hiss: high noise rising over 25 ms and dying away.</summary>
    private static double[] Brake()
    {
        var s = Buffer(0.5);
        var noise = new Dsp.Noise(4);
        var high = new Dsp.HighPass();
        var top = new Dsp.LowPass();
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = top.Step(high.Step(noise.Next(), 2500), 9000);
            s[i] = n * Dsp.Envelope(t, 0.5, 0.025, 0.08, 0.18);
        }
        return Dsp.CutAtZero(s);
    }
}
