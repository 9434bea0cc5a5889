using Vireo.Vehicle;

namespace Vireo.Desktop.Sound;

/// <summary>What a source of the audio model asks of its voice this frame.</summary>
internal readonly record struct VoiceRequest(string? Clip, bool Loop, int PlayCount, bool Playing, float Time, float Volume, float Pitch, float Intensity);

/// <summary>
/// Mixes the sounds into one mono stream. Each source of the audio model has a voice; the frame's
/// <see cref="Sync"/> sets the targets and <see cref="Render"/> makes the samples, moving every
/// gain, pitch and load towards its target smoothly (time constants <see cref="GainSeconds"/> and
/// <see cref="PitchSeconds"/>), so a key press swells the engine instead of thumping and a pause
/// fades instead of cutting. A restarted or dropped voice fades out under its successor. The sum
/// passes a soft limiter, so the mix never clips. No allocation while it runs, once its voices exist.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Time constant of every gain change, seconds (a change is 90 % done after 2.3 of them).</summary>
    public const double GainSeconds = 0.02;

    /// <summary>Time constant of pitch and load changes, seconds.</summary>
    public const double PitchSeconds = 0.03;

    private const int Rate = SoundSynth.SampleRate;
    private const double Quiet = 1e-4;

    private static readonly double GainStep = 1 - Math.Exp(-1.0 / (GainSeconds * Rate));
    private static readonly double PitchStep = 1 - Math.Exp(-1.0 / (PitchSeconds * Rate));

    private readonly Dictionary<string, SynthClip> clips;
    private readonly Dictionary<object, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> mix = new();
    private readonly List<object> gone = new();
    private readonly Stack<Voice> spare = new();
    private double master;
    private double masterTarget = 1;
    private int round;

    private sealed class Voice
    {
        public SynthClip? Clip;
        public EngineSynth? Engine;
        public string? Name;
        public bool Loop;
        public int PlayCount;
        public double Position;
        public double Gain;
        public double GainTarget;
        public double Pitch = 1;
        public double PitchTarget = 1;
        public double Load;
        public double LoadTarget;
        public int Round;

        /// <summary>Still the voice of a source (else fading out or a cue, recycled when done).</summary>
        public bool Kept;

        /// <summary>Past the end of a one-shot: nothing more to play.</summary>
        public bool Done => Clip != null && !Loop && Position >= Clip.Samples.Length - 1;
    }

    public Mixer(IEnumerable<SynthClip> clips)
    {
        this.clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>Whether it has a sound of this name (the caller says once each of those it has not).</summary>
    public bool Knows(string clip) => clip == SoundSynth.EngineName || clips.ContainsKey(clip);

    public int VoiceCount => mix.Count;

    /// <summary>Starts a frame's sync: the master volume and global pause.</summary>
    public void BeginSync(float masterVolume, bool paused)
    {
        round++;
        masterTarget = paused || !float.IsFinite(masterVolume) ? 0 : Math.Clamp(masterVolume, 0f, 1f);
    }

    /// <summary>What <paramref name="key"/>'s source wants this frame.</summary>
    public void Sync(object key, in VoiceRequest r)
    {
        voices.TryGetValue(key, out var v);
        if (r.Clip == null || !Knows(r.Clip))
        {
            return; // dropped at EndSync: fades out
        }
        if (v != null && (v.Name != r.Clip || v.Loop != r.Loop))
        {
            Release(v);
            voices.Remove(key);
            v = null;
        }
        if (v == null)
        {
            v = Start(r.Clip, r.Loop, r.Playing ? r.Time : 0f);
            v.PlayCount = r.PlayCount;
            voices[key] = v;
        }
        else if (r.PlayCount != v.PlayCount)
        {
            v.PlayCount = r.PlayCount;
            if (r.Playing)
            {
                // Played again: the sound so far fades out under the new start.
                var old = v;
                Release(old);
                v = Start(r.Clip, r.Loop, r.Time);
                v.PlayCount = r.PlayCount;
                voices[key] = v;
            }
        }
        v.Round = round;
        // A value that is not a number is taken as silence, as-recorded pitch and no load.
        v.GainTarget = r.Playing && float.IsFinite(r.Volume) ? Math.Clamp(r.Volume, 0f, 1f) : 0;
        v.PitchTarget = float.IsFinite(r.Pitch) ? Math.Clamp(r.Pitch, 0.05f, 4f) : 1;
        v.LoadTarget = float.IsFinite(r.Intensity) ? Math.Clamp(r.Intensity, 0f, 1f) : 0;
        if (v.Gain == 0 && v.Position == 0 && v.Clip != null && !v.Loop && r.Playing && r.Time < 0.001f)
        {
            // A clip from its start opens on its own envelope: no ramp to soften its attack.
            v.Gain = v.GainTarget;
            v.Pitch = v.PitchTarget;
        }
        if (v.Engine != null && v.Gain == 0)
        {
            v.Pitch = v.PitchTarget;
            v.Load = v.LoadTarget;
        }
    }

    /// <summary>Ends a frame's sync: voices whose source is gone fade out.</summary>
    public void EndSync()
    {
        gone.Clear();
        foreach (var (key, v) in voices)
        {
            if (v.Round != round)
            {
                gone.Add(key);
            }
        }
        foreach (var key in gone)
        {
            Release(voices[key]);
            voices.Remove(key);
        }
    }

    /// <summary>A one-shot not tied to a source (a cue): plays to its end.</summary>
    public void Cue(string clip, float volume)
    {
        if (!clips.TryGetValue(clip, out var c))
        {
            return;
        }
        var v = Take();
        v.Clip = c;
        v.Name = clip;
        v.Gain = v.GainTarget = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0;
        mix.Add(v);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        for (var i = 0; i < output.Length; i++)
        {
            master += (masterTarget - master) * GainStep;
            if (master < Quiet && masterTarget == 0)
            {
                // Paused: everything holds its place until the pause ends.
                master = 0;
                output[i] = 0;
                continue;
            }
            var sum = 0.0;
            for (var k = 0; k < mix.Count; k++)
            {
                sum += Sample(mix[k]);
            }
            output[i] = (float)Limit(sum * master);
        }
        for (var k = mix.Count - 1; k >= 0; k--)
        {
            var v = mix[k];
            if (!v.Kept && (v.Done || (v.GainTarget == 0 && v.Gain < Quiet)))
            {
                mix.RemoveAt(k);
                spare.Push(v);
            }
        }
    }

    private static double Sample(Voice v)
    {
        v.Gain += (v.GainTarget - v.Gain) * GainStep;
        v.Pitch += (v.PitchTarget - v.Pitch) * PitchStep;
        v.Load += (v.LoadTarget - v.Load) * PitchStep;
        if (v.GainTarget == 0 && v.Gain < Quiet)
        {
            v.Gain = 0;
            return 0; // silent and holding its place (a paused source resumes from here)
        }
        if (v.Engine != null)
        {
            return v.Gain * v.Engine.Next(v.Pitch * VehicleClips.EngineClipRpm, v.Load);
        }
        var s = v.Clip!.Samples;
        var n = s.Length;
        if (v.Done || n < 2)
        {
            return 0;
        }
        var k = (int)v.Position;
        var frac = v.Position - k;
        var a = s[k];
        var b = k + 1 < n ? s[k + 1] : (v.Loop ? s[0] : 0f);
        v.Position += v.Pitch;
        if (v.Loop && v.Position >= n)
        {
            v.Position -= n;
        }
        return v.Gain * (a + (b - a) * frac);
    }

    /// <summary>Gain 1 below 0.75, then a smooth bend that never reaches full scale.</summary>
    private static double Limit(double x)
    {
        var m = Math.Abs(x);
        if (m <= 0.75)
        {
            return x;
        }
        return Math.Sign(x) * (0.75 + 0.24 * Math.Tanh((m - 0.75) / 0.24));
    }

    private Voice Start(string clip, bool loop, float at)
    {
        var v = Take();
        v.Name = clip;
        v.Loop = loop;
        if (clip == SoundSynth.EngineName)
        {
            v.Engine = new EngineSynth();
        }
        else
        {
            v.Clip = clips[clip];
            var length = v.Clip.Samples.Length;
            var start = Math.Max(0, at) * Rate;
            v.Position = loop && length > 0 ? start % length : Math.Min(start, length);
        }
        v.Kept = true;
        mix.Add(v);
        return v;
    }

    /// <summary>Lets a voice fade out on its own, then recycles it.</summary>
    private void Release(Voice v)
    {
        v.GainTarget = 0;
        v.Kept = false;
    }

    private Voice Take()
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = null;
        v.Engine = null;
        v.Name = null;
        v.Loop = false;
        v.PlayCount = 0;
        v.Position = 0;
        v.Gain = v.GainTarget = 0;
        v.Pitch = v.PitchTarget = 1;
        v.Load = v.LoadTarget = 0;
        v.Round = 0;
        v.Kept = false;
        return v;
    }
}
