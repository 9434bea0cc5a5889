namespace Vireo.Desktop.Sound;

/// <summary>
/// <c>--export-sounds DIR</c>: every clip the game makes, and the engine as the jeep plays it at a
/// few engine speeds and throttle settings, written as mono 16-bit WAV files so they can be
/// listened to and measured on a machine without a sound card.
/// </summary>
internal static class SoundExport
{
    /// <summary>An engine setting to render: rpm, throttle 0–1.</summary>
    public sealed record EngineSetting(string Name, float Rpm, float Throttle);

    /// <summary>Idle, part and full throttle across the rev range of the default jeep (idle 850, redline 5200).</summary>
    public static readonly IReadOnlyList<EngineSetting> EngineSettings = new EngineSetting[]
    {
        new("engine-idle", 850, 0f),
        new("engine-1500-coast", 1500, 0f),
        new("engine-2500-half", 2500, 0.5f),
        new("engine-2500-full", 2500, 1f),
        new("engine-4500-full", 4500, 1f),
    };

    private const float RedlineRpm = 5200f;

    /// <summary>Seconds of each engine setting.</summary>
    public const double EngineSeconds = 2.0;

    /// <summary>Writes the files; returns the names written (without folder).</summary>
    public static IReadOnlyList<string> Export(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Write(string name, float[] samples)
        {
            var file = name + ".wav";
            File.WriteAllBytes(Path.Combine(folder, file), SoundSynth.Wav(samples));
            written.Add(file);
        }
        foreach (var clip in SoundSynth.All())
        {
            Write(clip.Name, clip.Samples);
        }
        var engine = SoundSynth.Make("engine").Samples;
        foreach (var e in EngineSettings)
        {
            var frames = Enumerable.Repeat((Pitch(e.Rpm), Volume(e.Throttle)), (int)(EngineSeconds * 60)).ToArray();
            Write(e.Name, Play(engine, frames));
        }
        // A press of the throttle held for a second and released, at 1500 rpm: how the level follows the key.
        var press = new List<(float, float)>();
        for (var f = 0; f < 180; f++)
        {
            press.Add((Pitch(1500), Volume(f is >= 60 and < 120 ? 1f : 0f)));
        }
        Write("engine-press", Play(engine, press));
        return written;
    }

    private static float Pitch(float rpm) => 0.55f + 1.45f * Math.Clamp(rpm / RedlineRpm, 0f, 1f);

    private static float Volume(float throttle) => 0.35f + 0.45f * throttle;

    /// <summary>The looped clip played as the sound card plays it: each 1/60 s frame at its pitch and volume.</summary>
    private static float[] Play(float[] loop, IReadOnlyList<(float Pitch, float Volume)> frames)
    {
        var perFrame = SoundSynth.SampleRate / 60;
        var output = new float[frames.Count * perFrame];
        double position = 0;
        for (var f = 0; f < frames.Count; f++)
        {
            var (pitch, volume) = frames[f];
            for (var i = 0; i < perFrame; i++)
            {
                var k = (int)position;
                var frac = position - k;
                var a = loop[k % loop.Length];
                var b = loop[(k + 1) % loop.Length];
                output[f * perFrame + i] = (float)((a + (b - a) * frac) * volume);
                position = (position + pitch) % loop.Length;
            }
        }
        return output;
    }
}
