namespace Vireo.Desktop.Sound;

/// <summary>A generated sound: mono samples in -1…1 at <see cref="SoundSynth.SampleRate"/>; a loop repeats without a seam.</summary>
internal sealed record SynthClip(string Name, float[] Samples, bool Loop)
{
    public float LengthSeconds => Samples.Length / (float)SoundSynth.SampleRate;
}

/// <summary>
/// The game's sounds, made at start-up so no recorded asset is needed, by the name the game asks
/// for (<c>AudioClip.Name</c>). Every note has an envelope that starts and ends at zero, every
/// oscillator stays below the Nyquist frequency, one-shots end at a zero crossing and loops are
/// folded so their seam is heard as the sound going on. The engine is not a clip: it is made live
/// (<see cref="EngineSynth"/>) so its firing follows the rpm and its timbre the load.
/// To add a sound: one line in <see cref="Catalogue"/> and its maker (in a file of its family).
/// </summary>
internal static partial class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The live engine's name (not a clip).</summary>
    public const string EngineName = "engine";

    /// <summary>Every clip: name, whether it loops, its peak level (how loud it is against the others, 0–1), how it is made.</summary>
    private static readonly (string Name, bool Loop, double Peak, Func<double[]> Make)[] Catalogue =
    {
        ("click", false, 0.45, Click),
        ("coin", false, 0.45, Coin),
        ("tick", false, 0.3, Tick),
        ("alarm", true, 0.22, Alarm),
        ("impact", false, 0.8, Impact),
        ("squeal", true, 0.4, Squeal),
        ("brake", false, 0.3, Brake),
        ("music", true, 0.5, Music),
        ("beep", false, 0.35, Beep),
        ("tone", true, 0.3, Tone),
    };

    /// <summary>The clip names (the live engine is not among them).</summary>
    public static readonly IReadOnlyList<string> Names = Catalogue.Select(c => c.Name).ToArray();

    /// <summary>Whether the window has a sound of this name (a clip or the live engine).</summary>
    public static bool Makes(string name) => name == EngineName || Names.Contains(name);

    public static SynthClip Make(string name)
    {
        foreach (var c in Catalogue)
        {
            if (c.Name == name)
            {
                return new SynthClip(name, Dsp.Normalise(c.Make(), c.Peak), c.Loop);
            }
        }
        throw new ArgumentException($"no sound is made for the clip name '{name}'", nameof(name));
    }

    public static IEnumerable<SynthClip> All() => Names.Select(Make);

    private static double[] Buffer(double seconds) => new double[(int)Math.Round(seconds * SampleRate)];

    private static double T(int i) => (double)i / SampleRate;

    /// <summary>16-bit PCM of a clip.</summary>
    public static short[] Pcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A mono 16-bit WAV file of a clip.</summary>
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
