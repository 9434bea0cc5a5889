namespace Vireo.Desktop.Sound;

/// <summary>Warnings that repeat while a danger lasts.</summary>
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
}
