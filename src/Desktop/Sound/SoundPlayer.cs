using System.Runtime.InteropServices;
using Raylib_cs;
using Vireo.Desktop.Platform;
using Vireo.Engine.Audio;

namespace Vireo.Desktop.Sound;

/// <summary>
/// Plays the audio model through the sound card: one stream that the card's own thread fills
/// from the <see cref="Mixer"/> whenever it needs samples, so the sound runs on smoothly through a
/// slow frame or a scene load. Each frame <see cref="Sync"/> hands the mixer the sources and cues
/// of the model; the two threads meet only at the mixer, under one short lock. Without a sound
/// card nothing is played and the game goes on silent.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>Samples the card asks for at a time (at most): 23 ms.</summary>
    public const int BlockSamples = 1024;

    /// <summary>Where the card's thread and the frame meet: the mixer, under this lock.</summary>
    private readonly object gate = new();

    /// <summary>The card's thread calls this player's <see cref="Fill"/> through it; kept alive as long as the stream plays.</summary>
    private readonly FillCallback? fill;

    /// <summary>Set while the stream plays; cleared before it stops, so a late call of the card plays silence.</summary>
    private bool playing;

    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    /// <summary>The mixer, once its clips are made (off the window's thread, see <see cref="making"/>).</summary>
    private Mixer? mixer;

    /// <summary>The clips being made: some tenths of a second of synthesis the first frames need not wait for.</summary>
    private readonly Task<Mixer>? making;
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
        making = Task.Run(() => new Mixer(SoundSynth.All()));
        playing = true;
        fill = Fill;
        Raylib.SetAudioStreamBufferSizeDefault(BlockSamples);
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(fill));
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The line said once when there is no sound card.</summary>
    public const string NoDeviceLine = "no audio device: playing silent";

    public bool Available { get; }

    public int VoiceCount
    {
        get
        {
            lock (gate)
            {
                return mixer?.VoiceCount ?? 0;
            }
        }
    }

    public void Sync(AudioSystem model)
    {
        if (mixer == null)
        {
            if (making is not { IsCompleted: true })
            {
                // Silent until the clips are made (the first frames of the start); the cues of
                // those frames are let go rather than played late.
                cuesSeen = model.CueCount;
                return;
            }
            var made = making.GetAwaiter().GetResult();
            lock (gate)
            {
                mixer = made;
            }
        }
        lock (gate)
        {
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
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FillCallback(void* buffer, uint frames);

    /// <summary>Called by the card's thread for the next <paramref name="frames"/> samples.</summary>
    private void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            lock (gate)
            {
                if (!playing || mixer == null)
                {
                    output.Clear();
                    return;
                }
                mixer.Render(output);
            }
        }
        catch (Exception)
        {
            // Nothing may escape into the native thread: a fault here is silence, not a crash.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }
        Raylib.StopAudioStream(stream);
        lock (gate)
        {
            playing = false;
        }
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        GC.KeepAlive(fill);
    }
}
