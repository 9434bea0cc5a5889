using Vireo.Engine.Core;

namespace Vireo.Engine.Audio;

/// <summary>A sound the game can play, by name; its length in seconds lets the model keep playback positions.</summary>
public sealed record AudioClip(string Name, float LengthSeconds);

/// <summary>
/// The audio model: master volume, global pause and the sources of shown objects. The window
/// plays what the model says; headless, the model alone keeps positions so tests can read them.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();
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
