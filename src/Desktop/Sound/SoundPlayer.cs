using System.Runtime.InteropServices;
using Raylib_cs;
using Vireo.Desktop.Platform;
using Vireo.Engine.Audio;

namespace Vireo.Desktop.Sound;

/// <summary>
/// Plays the audio model through the sound card: master volume, global pause, and each source
/// of the model mirrored by a voice — a music stream for looping sources (seamless loops), a
/// sound alias for one-shots — with its volume and pitch, restarted whenever the source's
/// play count changes. Without a sound card nothing is played and the game goes on silent.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Dictionary<string, (Raylib_cs.Sound Sound, IntPtr Wav, int WavBytes)> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> log;
    private bool pausedAll;

    private sealed class Voice
    {
        public required string Clip;
        public required bool IsMusic;
        public Raylib_cs.Sound Sound;
        public Music Music;
        public int PlayCount;
        public bool Paused;
    }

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
        foreach (var clip in SoundSynth.All())
        {
            var pcm = SoundSynth.Pcm16(clip.Samples);
            Raylib_cs.Sound sound;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            var wav = SoundSynth.Wav(clip.Samples);
            // The music stream reads from this memory for as long as it plays, so it stays unmanaged until the end.
            var native = Marshal.AllocHGlobal(wav.Length);
            Marshal.Copy(wav, 0, native, wav.Length);
            clips[clip.Name] = (sound, native, wav.Length);
        }
    }

    /// <summary>The line said once when there is no sound card.</summary>
    public const string NoDeviceLine = "no audio device: playing silent";

    public bool Available { get; }

    public int VoiceCount => voices.Count;

    public void Sync(AudioSystem model)
    {
        if (!Available)
        {
            return;
        }
        Raylib.SetMasterVolume(model.MasterVolume);
        live.Clear();
        foreach (var s in model.Sources)
        {
            live.Add(s);
        }
        foreach (var gone in voices.Keys.Where(k => !live.Contains(k)).ToList())
        {
            Release(voices[gone]);
            voices.Remove(gone);
        }

        if (model.Paused != pausedAll)
        {
            pausedAll = model.Paused;
            foreach (var v in voices.Values)
            {
                if (pausedAll)
                {
                    Pause(v);
                }
                else if (v.Paused)
                {
                    Resume(v);
                }
            }
        }

        foreach (var source in model.Sources)
        {
            SyncSource(source);
        }
    }

    private void SyncSource(AudioSource source)
    {
        voices.TryGetValue(source, out var v);
        var clip = source.Clip?.Name;
        if (clip == null || !clips.ContainsKey(clip))
        {
            if (clip != null && unknown.Add(clip))
            {
                log($"no sound for the clip '{clip}'; it plays silent");
            }
            if (v != null)
            {
                Release(v);
                voices.Remove(source);
            }
            return;
        }
        if (v != null && (v.Clip != clip || v.IsMusic != source.Loop))
        {
            Release(v);
            voices.Remove(source);
            v = null;
        }
        if (v == null)
        {
            v = Create(clip, source.Loop);
            v.PlayCount = source.PlayCount - (source.IsPlaying ? 1 : 0);
            voices[source] = v;
        }

        var volume = Math.Clamp(source.Volume, 0f, 1f);
        var pitch = Math.Clamp(source.Pitch, 0.05f, 4f);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
        if (pausedAll)
        {
            return;
        }

        if (source.PlayCount != v.PlayCount)
        {
            v.PlayCount = source.PlayCount;
            if (source.IsPlaying)
            {
                Restart(v, source.Time);
            }
        }
        else if (source.IsPlaying && v.Paused)
        {
            Resume(v);
        }
        else if (!source.IsPlaying && Playing(v))
        {
            Pause(v);
        }
        if (v.IsMusic && Playing(v))
        {
            Raylib.UpdateMusicStream(v.Music);
        }
    }

    private Voice Create(string clip, bool loop)
    {
        var c = clips[clip];
        if (loop)
        {
            return new Voice { Clip = clip, IsMusic = true, Music = LoadMusic(c.Wav, c.WavBytes) };
        }
        return new Voice { Clip = clip, IsMusic = false, Sound = Raylib.LoadSoundAlias(c.Sound) };
    }

    private static Music LoadMusic(IntPtr data, int bytes)
    {
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var m = Raylib.LoadMusicStreamFromMemory(ext, (byte*)data, bytes);
        m.Looping = true;
        return m;
    }

    private static bool Playing(Voice v) => v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);

    private static void Restart(Voice v, float at)
    {
        v.Paused = false;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            if (at > 0.01f)
            {
                Raylib.SeekMusicStream(v.Music, at);
            }
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
    }

    private static void Pause(Voice v)
    {
        if (!Playing(v))
        {
            return;
        }
        v.Paused = true;
        if (v.IsMusic)
        {
            Raylib.PauseMusicStream(v.Music);
        }
        else
        {
            Raylib.PauseSound(v.Sound);
        }
    }

    private static void Resume(Voice v)
    {
        v.Paused = false;
        if (v.IsMusic)
        {
            Raylib.ResumeMusicStream(v.Music);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }
        foreach (var v in voices.Values)
        {
            Release(v);
        }
        voices.Clear();
        foreach (var c in clips.Values)
        {
            Raylib.UnloadSound(c.Sound);
            Marshal.FreeHGlobal(c.Wav);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
