using Vireo.Vehicle;

namespace Vireo.Desktop.Sound;

/// <summary>
/// <c>--export-sounds DIR</c>: every clip the game makes, and the engine as the jeep plays it at a
/// few engine speeds and throttle settings, written as mono 16-bit WAV files so they can be
/// listened to and measured on a machine without a sound card. The engine goes through the same
/// mixer as in the game, fed frame by frame as the jeep feeds it.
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

    /// <summary>Seconds of each engine setting.</summary>
    public const double EngineSeconds = 2.0;

    private const int FramesPerSecond = 60;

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
        foreach (var e in EngineSettings)
        {
            // Half a second to settle (the engine starts from silence), then the setting as heard.
            var frames = Enumerable.Repeat((e.Rpm, e.Throttle), (int)((EngineSeconds + 0.5) * FramesPerSecond)).ToArray();
            Write(e.Name, Engine(frames)[(SoundSynth.SampleRate / 2)..]);
        }
        // At 1500 rpm the throttle pressed for a second and let go: how level and timbre follow the key.
        var press = Enumerable.Range(0, 3 * FramesPerSecond).Select(f => (1500f, f is >= 60 and < 120 ? 1f : 0f)).ToArray();
        var pressed = Engine(Enumerable.Repeat((1500f, 0f), FramesPerSecond / 2).Concat(press).ToArray());
        Write("engine-press", pressed[(SoundSynth.SampleRate / 2)..]);
        return written;
    }

    /// <summary>The engine through the game's mixer, one 1/60 s frame per (rpm, throttle).</summary>
    private static float[] Engine(IReadOnlyList<(float Rpm, float Throttle)> frames)
    {
        var mixer = new Mixer(Array.Empty<SynthClip>());
        var key = new object();
        var perFrame = SoundSynth.SampleRate / FramesPerSecond;
        var output = new float[frames.Count * perFrame];
        var load = 0f;
        for (var f = 0; f < frames.Count; f++)
        {
            var (rpm, throttle) = frames[f];
            load = VehicleClips.FollowLoad(load, throttle, 1f / FramesPerSecond);
            mixer.BeginSync(1f, false);
            mixer.Sync(key, new VoiceRequest(SoundSynth.EngineName, true, 1, true, 0f, VehicleClips.EngineVolume(load), VehicleClips.EnginePitch(rpm), load));
            mixer.EndSync();
            mixer.Render(output.AsSpan(f * perFrame, perFrame));
        }
        return output;
    }
}
