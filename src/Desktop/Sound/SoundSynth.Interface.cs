namespace Vireo.Desktop.Sound;

/// <summary>The interface's sounds: a button's click, the coin chime and a coin's tick.</summary>
internal static partial class SoundSynth
{
    /// <summary>A short, dry click: a 1.6 kHz knock with a touch of band-passed noise, 40 ms.</summary>
    private static double[] Click()
    {
        var s = Buffer(0.04);
        var noise = new Dsp.Noise(1);
        var band = new Dsp.BandPass();
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var knock = Math.Sin(2 * Math.PI * 1600 * t) + 0.4 * Math.Sin(2 * Math.PI * 3300 * t);
            var hiss = band.Step(noise.Next(), 4000, 1.2);
            s[i] = (knock * Dsp.Envelope(t, 0.04, 0.0006, 0.01, 0.006) + 1.5 * hiss * Dsp.Envelope(t, 0.04, 0.0004, 0.01, 0.003));
        }
        return Dsp.CutAtZero(s);
    }

    /// <summary>Two bell-like notes (B5 then E6), each with its own envelope; the first rings on under the second.</summary>
    private static double[] Coin()
    {
        var s = Buffer(0.42);
        Note(s, 0.0, 0.3, 987.77, 0.09);
        Note(s, 0.075, 0.345, 1318.51, 0.11);
        return Dsp.CutAtZero(s);

        static void Note(double[] s, double start, double length, double hz, double decay)
        {
            var from = (int)(start * SampleRate);
            for (var i = from; i < s.Length; i++)
            {
                var t = T(i - from);
                var env = Dsp.Envelope(t, length, 0.002, 0.03, decay);
                if (t >= length)
                {
                    break;
                }
                s[i] += env * (0.5 * Math.Sin(2 * Math.PI * hz * t) + 0.25 * Dsp.Square(hz * t, hz) + 0.12 * Math.Sin(2 * Math.PI * 2.76 * hz * t));
            }
        }
    }

    /// <summary>A coin's tick: a bright, metallic 50 ms ping (E7 with an inharmonic partial).</summary>
    private static double[] Tick()
    {
        var s = Buffer(0.05);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var env = Dsp.Envelope(t, 0.05, 0.0008, 0.015, 0.012);
            s[i] = env * (Math.Sin(2 * Math.PI * 2637 * t) + 0.45 * Math.Sin(2 * Math.PI * 6990 * t));
        }
        return Dsp.CutAtZero(s);
    }
}
