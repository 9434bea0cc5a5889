using Raylib_cs;
using Vireo.Desktop.Platform;
using Vireo.Engine.Audio;

namespace Vireo.Desktop.Sound;

/// <summary>
/// Plays the audio model through the sound card: one stream, filled by the <see cref="Mixer"/>
/// each frame with as many blocks as the card has played. The sources of the model and its cues
/// reach the mixer in <see cref="Sync"/>. Without a sound card nothing is played and the game
/// goes on silent.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>Samples in each of the stream's two blocks: 35 ms, so a frame that comes late still finds sound queued.</summary>
    public const int BlockSamples = 1536;

    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly float[] block = new float[BlockSamples];
    private readonly Action<string> log;
    private readonly Mixer? mixer;
    private AudioStream stream;
    private long cuesSeen;

    /// <summary>Opens the sound card; <paramref name="log"/> gets the one line said when there is none.</summary>
    public SoundPlayer(Action<string> log)
    {
        this.log = log;
        // Without a sound card the native libraries print a page of errors and raylib a warning;
        // the one line below says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietStderr.Begin())
        {
            Raylib.InitAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            log(NoDeviceLine);
            return;
        }
        mixer = new Mixer(SoundSynth.All());
        Raylib.SetAudioStreamBufferSizeDefault(BlockSamples);
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 1);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The line said once when there is no sound card.</summary>
    public const string NoDeviceLine = "no audio device: playing silent";

    public bool Available { get; }

    public int VoiceCount => mixer?.VoiceCount ?? 0;

    public void Sync(AudioSystem model)
    {
        if (mixer == null)
        {
            return;
        }
        mixer.BeginSync(model.MasterVolume, model.Paused);
        var sources = model.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var clip = s.Clip?.Name;
            if (clip != null && !mixer.Knows(clip) && unknown.Add(clip))
            {
                log($"no sound for the clip '{clip}'; it plays silent");
            }
            mixer.Sync(s, new VoiceRequest(clip, s.Loop, s.PlayCount, s.IsPlaying, s.Time, s.Volume, s.Pitch, s.Intensity));
        }
        mixer.EndSync();
        // Cues played since the last frame (at most the model's memory of them).
        for (var n = Math.Max(cuesSeen, model.CueCount - AudioSystem.CueMemory); n < model.CueCount; n++)
        {
            if (model.Cue(n) is { } cue)
            {
                if (!mixer.Knows(cue.Clip) && unknown.Add(cue.Clip))
                {
                    log($"no sound for the clip '{cue.Clip}'; it plays silent");
                }
                mixer.Cue(cue.Clip, cue.Volume);
            }
        }
        cuesSeen = model.CueCount;
        // The stream has two blocks: refill those the card has played (never more, should it refuse one).
        for (var k = 0; k < 2 && Raylib.IsAudioStreamProcessed(stream); k++)
        {
            mixer.Render(block);
            fixed (float* p = block)
            {
                Raylib.UpdateAudioStream(stream, p, BlockSamples);
            }
        }
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
