using Vireo.Engine.Core;

namespace Vireo.Engine.Audio;

/// <summary>A sound the game can play, by name; its length in seconds lets the model keep playback positions.</summary>
public sealed record AudioClip(string Name, float LengthSeconds);

/// <summary>A one-shot sound asked for by name (a button's click, a coin's tick); <see cref="Number"/> counts every cue ever played.</summary>
public readonly record struct AudioCue(long Number, string Clip, float Volume);

/// <summary>
/// The audio model: master volume, global pause, the sources of shown objects and the one-shot
/// cues. The window plays what the model says; headless, the model alone keeps positions so
/// tests can read them.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many of the latest cues are kept for the player (and tests) to read.</summary>
    public const int CueMemory = 32;

    private readonly List<AudioSource> sources = new();
    private readonly AudioCue[] cues = new AudioCue[CueMemory];
    private readonly Dictionary<string, double> lastCueAt = new(StringComparer.Ordinal);
    private float masterVolume = 1f;

    /// <summary>0–1, applied on top of every source's own volume.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>While true no source advances or is heard.</summary>
    public bool Paused { get; set; }

    /// <summary>False when the machine has no sound card; the game plays silent.</summary>
    public bool DeviceAvailable { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Unscaled seconds the model has run (the clock of the cues' spacing).</summary>
    public double Now { get; private set; }

    /// <summary>Cues played so far; the latest <see cref="CueMemory"/> can be read with <see cref="Cue"/>.</summary>
    public long CueCount { get; private set; }

    /// <summary>
    /// Plays a clip once, not tied to any object: a button's click, a coin's tick. A cue of the
    /// same clip less than <paramref name="minGapSeconds"/> after the last one that played is
    /// dropped, so a sound asked for every physics step still ticks at a pace one can hear.
    /// Returns whether it plays.
    /// </summary>
    public bool PlayCue(AudioClip clip, float volume = 1f, float minGapSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Paused)
        {
            return false;
        }
        if (minGapSeconds > 0 && lastCueAt.TryGetValue(clip.Name, out var last) && Now - last < minGapSeconds)
        {
            return false;
        }
        lastCueAt[clip.Name] = Now;
        cues[CueCount % CueMemory] = new AudioCue(CueCount, clip.Name, Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f));
        CueCount++;
        return true;
    }

    /// <summary>Cue number <paramref name="number"/>, if it is still among the latest <see cref="CueMemory"/>.</summary>
    public AudioCue? Cue(long number) =>
        number >= 0 && number < CueCount && number >= CueCount - CueMemory ? cues[number % CueMemory] : null;

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s))
        {
            sources.Add(s);
        }
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>Advances playback positions by unscaled time.</summary>
    internal void Advance(float unscaledDelta)
    {
        Now += unscaledDelta;
        if (Paused)
        {
            return;
        }
        foreach (var s in sources)
        {
            s.Advance(unscaledDelta);
        }
    }
}

/// <summary>A sound on a scene object: clip, volume, pitch, loop, play-on-awake and playback position.</summary>
public sealed class AudioSource : Component
{
    private float time;

    public AudioClip? Clip { get; set; }

    /// <summary>0–1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed, 1 = as recorded (engine hum follows rpm through it).</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>
    /// 0–1: how hard the thing making the sound works — an engine's load. A sound made live
    /// (the engine) firms up and brightens with it; a fixed clip ignores it.
    /// </summary>
    public float Intensity { get; set; }

    /// <summary>Starts playing when the object is shown.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Counts Play calls; the window restarts a one-shot sound when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => time;
        set => time = Math.Max(0f, value);
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        time = 0f;
    }

    public void Stop()
    {
        IsPlaying = false;
        time = 0f;
    }

    public void Pause() => IsPlaying = false;

    public void UnPause() => IsPlaying = true;

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }
        time += dt * Pitch;
        if (time >= Clip.LengthSeconds)
        {
            if (Loop && Clip.LengthSeconds > 0)
            {
                time %= Clip.LengthSeconds;
            }
            else
            {
                IsPlaying = false;
                time = 0f;
            }
        }
    }

    protected internal override void ShownChanged(bool shown)
    {
        var audio = Owner.Runtime?.Audio;
        if (audio == null)
        {
            return;
        }
        if (shown)
        {
            audio.Register(this);
            if (PlayOnAwake && Owner.Scene!.Phase != ScenePhase.Constructing)
            {
                Play();
            }
        }
        else
        {
            audio.Unregister(this);
            IsPlaying = false;
        }
    }

    protected internal override void Ended()
    {
        Owner.Runtime?.Audio.Unregister(this);
        IsPlaying = false;
    }

    internal void AwakeAfterLoad()
    {
        if (PlayOnAwake && Owner.IsShown && !IsPlaying)
        {
            Play();
        }
    }
}
