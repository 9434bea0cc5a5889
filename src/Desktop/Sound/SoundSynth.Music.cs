namespace Vireo.Desktop.Sound;

/// <summary>The menus' music.</summary>
internal static partial class SoundSynth
{
    private const double Beat = 0.5;

    /// <summary>The pad's partials stop here, Hz: soft, and quick to make.</summary>
    private const double PadTopHz = 3000;

    /// <summary>
    /// Four chords of 2 s (C, A minor, F, G) at 120 bpm, 8 s looped: a soft pad whose chords overlap
    /// (each rises over 0.35 s while the last dies away over 0.6 s, so the level holds), a bass note
    /// on every beat with its own rise and fall, and a tick on the off-beats. Notes that run past the
    /// end sound on at the start, so the loop has no seam.
    /// </summary>
    private static double[] Music()
    {
        const double seconds = 8.0;
        var s = Buffer(seconds);
        double[][] chords =
        {
            new[] { 261.63, 329.63, 392.00 },
            new[] { 220.00, 261.63, 329.63 },
            new[] { 174.61, 220.00, 261.63 },
            new[] { 196.00, 246.94, 293.66 },
        };
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var start = bar * 2.0;
            foreach (var hz in chords[bar])
            {
                // Two voices a few cents apart: a slow chorus that keeps the pad alive.
                var wave = Dsp.Cycle(c => Dsp.Triangle(c, hz, PadTopHz));
                Add(s, start, 2.6, t => 0.09 * Dsp.Envelope(t, 2.6, 0.35, 0.6) *
                    (Dsp.Read(wave, hz * t) + Dsp.Read(wave, hz * 1.003 * t + 0.3)));
            }
            var bass = chords[bar][0] / 2;
            for (var beat = 0; beat < 4; beat++)
            {
                Add(s, start + beat * Beat, 0.46, t => 0.3 * Dsp.Envelope(t, 0.46, 0.006, 0.05, 0.3) *
                    (Math.Sin(2 * Math.PI * bass * t) + 0.3 * Math.Sin(4 * Math.PI * bass * t) + 0.12 * Math.Sin(6 * Math.PI * bass * t)));
            }
        }
        var noise = new Dsp.Noise(5);
        var high = new Dsp.HighPass();
        var hat = new double[(int)(0.06 * SampleRate)];
        for (var i = 0; i < hat.Length; i++)
        {
            hat[i] = high.Step(noise.Next(), 6000) * Dsp.Envelope(T(i), 0.06, 0.001, 0.02, 0.012);
        }
        for (var k = 0; k < (int)(seconds / Beat); k++)
        {
            var from = (int)((k * Beat + Beat / 2) * SampleRate);
            for (var i = 0; i < hat.Length; i++)
            {
                s[(from + i) % s.Length] += 0.25 * hat[i];
            }
        }
        return s;
    }

    /// <summary>Adds a note from <paramref name="start"/> seconds, wrapping round the end of the loop.</summary>
    private static void Add(double[] s, double start, double length, Func<double, double> note)
    {
        var from = (int)Math.Round(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            s[(from + i) % s.Length] += note(T(i));
        }
    }
}
