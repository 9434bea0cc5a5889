namespace Vireo.Desktop.Sound;

/// <summary>A generated sound: mono samples in -1…1 at <see cref="SoundSynth.SampleRate"/>.</summary>
internal sealed record SynthClip(string Name, float[] Samples)
{
    public float LengthSeconds => Samples.Length / (float)SoundSynth.SampleRate;
}

/// <summary>
/// Makes the game's sounds at start-up, so no recorded asset is needed. Clip names the game can
/// ask for (<c>AudioClip.Name</c>): "engine" (1 s hum, loops seamlessly, pitch follows rpm),
/// "click", "coin", "alarm" (0.5 s beep and pause, loops), "impact", "squeal" (tyres),
/// "brake", "music" (an 8 s loop of four chords), "beep" (the parking sensors' short pip) and
/// "tone" (their steady tone, 1 s of whole cycles, loops seamlessly).
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    public static readonly IReadOnlyList<string> Names = new[] { "engine", "click", "coin", "alarm", "impact", "squeal", "brake", "music", "beep", "tone" };

    public static SynthClip Make(string name) => name switch
    {
        "engine" => new(name, Engine()),
        "click" => new(name, Click()),
        "coin" => new(name, Coin()),
        "alarm" => new(name, Alarm()),
        "impact" => new(name, Impact()),
        "squeal" => new(name, Squeal()),
        "brake" => new(name, Brake()),
        "music" => new(name, Music()),
        "beep" => new(name, Beep()),
        "tone" => new(name, Tone()),
        _ => throw new ArgumentException($"no sound is made for the clip name '{name}'", nameof(name)),
    };

    public static IEnumerable<SynthClip> All() => Names.Select(Make);

    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    private static double T(int i) => (double)i / SampleRate;

    /// <summary>Whole cycles of 55 Hz and its harmonics in 1 s, so the loop has no seam.</summary>
    private static float[] Engine()
    {
        var s = Buffer(1.0);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var firing = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 27.5 * 2 * t);
            var v = 0.55 * Math.Sin(2 * Math.PI * 55 * t) + 0.3 * Math.Sin(2 * Math.PI * 110 * t + 0.5)
                + 0.15 * Math.Sin(2 * Math.PI * 165 * t + 1.1) + 0.08 * Saw(220 * t);
            s[i] = (float)(v * (0.75 + 0.25 * firing) * 0.5);
        }
        return s;
    }

    private static float[] Click()
    {
        var s = Buffer(0.05);
        var noise = new Random(1);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var env = Math.Exp(-t * 120);
            s[i] = (float)((0.6 * Math.Sin(2 * Math.PI * 2200 * t) + 0.3 * (noise.NextDouble() * 2 - 1)) * env * 0.7);
        }
        return s;
    }

    private static float[] Coin()
    {
        var s = Buffer(0.3);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var f = t < 0.08 ? 988 : 1319;
            var local = t < 0.08 ? t : t - 0.08;
            var env = Math.Exp(-local * (t < 0.08 ? 10 : 12));
            s[i] = (float)(Square(f * t) * 0.25 * env + Math.Sin(2 * Math.PI * f * t) * 0.2 * env);
        }
        return s;
    }

    private static float[] Alarm()
    {
        var s = Buffer(0.5);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var on = t < 0.25 ? Math.Min(1, Math.Min(t, 0.25 - t) * 400) : 0;
            s[i] = (float)(Square(880 * t) * 0.3 * on);
        }
        return s;
    }

    /// <summary>A soft 1.6 kHz pip of 90 ms with short fades, so rapid repeats do not click.</summary>
    private static float[] Beep()
    {
        var s = Buffer(0.09);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var env = Math.Min(1, Math.Min(t, 0.09 - t) * 200);
            s[i] = (float)((0.8 * Math.Sin(2 * Math.PI * 1600 * t) + 0.2 * Math.Sin(2 * Math.PI * 3200 * t)) * 0.35 * env);
        }
        return s;
    }

    /// <summary>The same pitch held: 1600 whole cycles in 1 s.</summary>
    private static float[] Tone()
    {
        var s = Buffer(1.0);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = (float)((0.8 * Math.Sin(2 * Math.PI * 1600 * t) + 0.2 * Math.Sin(2 * Math.PI * 3200 * t)) * 0.3);
        }
        return s;
    }

    private static float[] Impact()
    {
        var s = Buffer(0.45);
        var noise = new Random(2);
        var low = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            low += 0.08 * ((noise.NextDouble() * 2 - 1) - low);
            var thump = Math.Sin(2 * Math.PI * (70 - 30 * t) * t) * Math.Exp(-t * 9);
            s[i] = (float)((0.7 * thump + 1.4 * low * Math.Exp(-t * 14)) * 0.8);
        }
        return s;
    }

    private static float[] Squeal()
    {
        var s = Buffer(0.6);
        var noise = new Random(3);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var vibrato = 40 * Math.Sin(2 * Math.PI * 5 * t) / (2 * Math.PI * 5);
            var edge = Math.Min(1, Math.Min(t, 0.6 - t) * 30);
            s[i] = (float)((0.35 * Math.Sin(2 * Math.PI * (1750 * t + vibrato)) + 0.08 * (noise.NextDouble() * 2 - 1)) * edge);
        }
        return s;
    }

    private static float[] Brake()
    {
        var s = Buffer(0.5);
        var noise = new Random(4);
        var high = 0.0;
        var previous = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = noise.NextDouble() * 2 - 1;
            high = 0.7 * (high + n - previous);
            previous = n;
            var env = Math.Min(1, t * 40) * Math.Exp(-t * 5);
            s[i] = (float)(high * 0.25 * env);
        }
        return s;
    }

    /// <summary>Four chords of 2 s (C, A minor, F, G): soft pad, bass on the beat, a tick on the off-beat at 120 bpm.</summary>
    private static float[] Music()
    {
        var s = Buffer(8.0);
        double[][] chords =
        {
            new[] { 261.63, 329.63, 392.00 },
            new[] { 220.00, 261.63, 329.63 },
            new[] { 174.61, 220.00, 261.63 },
            new[] { 196.00, 246.94, 293.66 },
        };
        var noise = new Random(5);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var bar = Math.Min(3, (int)(t / 2));
            var inBar = t - bar * 2;
            var padEnv = Math.Min(1, inBar * 4) * Math.Min(1, (2 - inBar) * 4);
            double pad = 0;
            foreach (var f in chords[bar])
            {
                pad += Triangle(f * t);
            }
            var beat = inBar % 0.5;
            var bass = Math.Sin(2 * Math.PI * chords[bar][0] / 2 * t) * Math.Exp(-beat * 6);
            var offBeat = (inBar + 0.25) % 0.5;
            var tick = (noise.NextDouble() * 2 - 1) * Math.Exp(-offBeat * 60) * 0.5;
            s[i] = (float)((pad * 0.09 * padEnv + bass * 0.25 * padEnv + tick * 0.12) * 0.9);
        }
        return s;
    }

    private static double Square(double cycles) => cycles % 1 < 0.5 ? 1 : -1;

    private static double Saw(double cycles) => 2 * (cycles % 1) - 1;

    private static double Triangle(double cycles) => 1 - 4 * Math.Abs(cycles % 1 - 0.5);

    /// <summary>16-bit PCM of a clip.</summary>
    public static short[] Pcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A mono 16-bit WAV file of a clip (what the music stream reads).</summary>
    public static byte[] Wav(float[] samples)
    {
        var pcm = Pcm16(samples);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var v in pcm)
        {
            w.Write(v);
        }
        w.Flush();
        return ms.ToArray();
    }
}
