namespace Vireo.Desktop.Sound;

/// <summary>Warnings that repeat while a danger lasts: the obstacle alarm and the parking sensors.</summary>
internal static partial class SoundSynth
{
    /// <summary>
    /// "Obstacle close!": a 880 Hz beep of a quarter second and a quarter second's pause, looped. The
    /// tone is a band-limited square softened by its fundamental, with 6 ms rises and falls.
    /// </summary>
    private static double[] Alarm()
    {
        var s = Buffer(0.5);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var env = Dsp.Envelope(t, 0.25, 0.006, 0.006);
            s[i] = env * (0.5 * Dsp.Square(880 * t, 880) + 0.5 * Math.Sin(2 * Math.PI * 880 * t));
        }
        return s;
    }

    /// <summary>The parking sensors' pip: a soft 1.6 kHz tone with its octave, 90 ms, with 5 ms rises and falls so rapid repeats do not click.</summary>
    private static double[] Beep()
    {
        var s = Buffer(0.09);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = Dsp.Envelope(t, 0.09, 0.005, 0.005) * SensorPitch(t);
        }
        return s;
    }

    /// <summary>The sensors' steady tone when the gap is all but closed: the pip's pitch held, 1600 whole cycles in 1 s, looped.</summary>
    private static double[] Tone()
    {
        var s = Buffer(1.0);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = SensorPitch(T(i));
        }
        return s;
    }

    private static double SensorPitch(double t) => 0.8 * Math.Sin(2 * Math.PI * 1600 * t) + 0.2 * Math.Sin(2 * Math.PI * 3200 * t);
}
