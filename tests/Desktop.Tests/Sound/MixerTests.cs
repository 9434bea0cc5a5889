/*
 * Feeds the mixer made-up clips and compares the rendered samples with values worked out by hand.
 * Frames plays the part of the game loop: for each frame it syncs one source and then renders a
 * sixtieth of a second. Gain and position live in the mixer under the source's key, so a test
 * makes a change by calling Frames again with the same mixer and key. Cues need no key and are
 * started directly.
 */
using Vireo.Desktop.Sound;

namespace Vireo.Desktop.Tests.Sound;

/// <summary>The mixer turns the audio model's frame-by-frame settings into smooth sound.</summary>
public sealed class MixerTests
{
    private const int Rate = SoundSynth.SampleRate;
    /// <summary>
    /// Samples in one frame at 60 frames a second, so 30 frames make half a second.
    /// </summary>
    private const int Frame = Rate / 60;

    /// <summary>A loop of a steady 0.5: what comes out is 0.5 × the gain at each sample.</summary>
    private static readonly SynthClip Steady = new("steady", Enumerable.Repeat(0.5f, Rate).ToArray(), true);

    /// <summary>
    /// Half a sine wave: it rises from 0 to 0.4 and falls back almost to 0, so the clip has no jump
    /// at either end.
    /// </summary>
    private static readonly SynthClip Blip = new("blip", Enumerable.Range(0, 441).Select(i => (float)Math.Sin(Math.PI * i / 441) * 0.4f).ToArray(), false);

    private static VoiceRequest SteadyAt(float volume, bool playing = true, int plays = 1) =>
        new("steady", true, plays, playing, 0f, volume, 1f, 0f);

    /// <summary>
    /// Returns only the samples of this call; a voice already running under the key carries on from
    /// the call before.
    /// </summary>
    private static float[] Frames(Mixer m, object key, int frames, VoiceRequest r, bool paused = false)
    {
        var output = new float[frames * Frame];
        for (var f = 0; f < frames; f++)
        {
            m.BeginSync(1f, paused);
            m.Sync(key, r);
            m.EndSync();
            m.Render(output.AsSpan(f * Frame, Frame));
        }
        return output;
    }

    public static TheoryData<string, float, float, bool> Changes => new()
    {
        { "a key press: the engine's volume up 7 dB in one frame", 0.35f, 0.8f, false },
        { "a key release", 0.8f, 0.35f, false },
        { "a stop", 0.8f, 0f, false },
        { "a global pause", 0.8f, 0.8f, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeInOneFrame_IsRampedOverTensOfMilliseconds(string what, float from, float to, bool pause)
    {
        var m = new Mixer(new[] { Steady });
        var key = new object();
        // Half a second lets the gain settle at the old volume, so that the change starts from a
        // known level.
        Frames(m, key, 30, SteadyAt(from));
        // A target volume of 0 is sent as a source that has stopped playing, which tests the stop
        // and not just a quiet voice.
        var after = Frames(m, key, 20, SteadyAt(to, playing: to > 0), paused: pause);
        var start = 0.5 * from;
        var end = pause ? 0 : 0.5 * to;
        // Share of the change completed, for rises and falls alike: from 0.35 to 0.8 the output
        // goes from 0.175 to 0.4, so a sample of 0.2875 gives 0.5.
        double Done(int sample) => (after[sample] - start) / (end - start);
        Assert.True(Done(0) < 0.01, $"{what}: {Done(0):P0} of the change in the first sample");
        Assert.InRange(Done(Rate / 100), 0.2, 0.6);
        Assert.True(Done(Rate / 10) > 0.98, $"{what}: only {Done(Rate / 10):P0} of the change after 0.1 s");
        for (var i = 1; i < after.Length; i++)
        {
            // No single step may exceed 1 % of the whole change, 0.00225 for the key press; the
            // small extra allows for rounding.
            Assert.True(Math.Abs(after[i] - after[i - 1]) < 0.01 * Math.Abs(end - start) + 1e-6, $"{what}: a step at sample {i}");
        }
    }

    [Fact]
    public void APausedSource_HoldsItsPlace_AndGoesOnFromThere()
    {
        // 0 to 0.5 over 2 s: the level says where the voice is.
        var ramp = new SynthClip("ramp", Enumerable.Range(0, 2 * Rate).Select(i => (float)i / (2 * Rate) * 0.5f).ToArray(), true);
        var m = new Mixer(new[] { ramp });
        var key = new object();
        var playing = new VoiceRequest("ramp", true, 1, true, 0f, 1f, 1f, 0f);
        var before = Frames(m, key, 30, playing); // 0.5 s in
        Frames(m, key, 30, playing with { Playing = false });
        var again = Frames(m, key, 30, playing);
        // Went on from where its fade ended (0.5 s and under 0.2 s of fading), not from the start nor 0.5 s later.
        Assert.InRange(before[^1] * 4, 0.49, 0.51);
        // The ramp climbs 0.25 a second, so a sample times 4 is the position in seconds. Two half
        // seconds of playing plus the fade give a little over 1.0; a restart would read about 0.5,
        // and a voice that ran on unheard about 1.5.
        Assert.InRange(again[^1] * 4, 1.1, 1.25);
    }

    [Fact]
    public void ACue_PlaysItsClipOnceAtItsVolume_AndTheVoiceIsFreed()
    {
        var m = new Mixer(new[] { Blip });
        // A sync without sources sets the master volume, which needs rendered time to rise; a cue
        // played before that would come out too quiet.
        m.BeginSync(1f, false);
        m.EndSync();
        var warm = new float[Rate / 5];
        m.Render(warm); // the master volume opens
        m.Cue("blip", 0.5f);
        Assert.Equal(1, m.VoiceCount);
        var output = new float[Rate / 10];
        m.Render(output);
        // The cue has to begin on the first rendered sample and at its full volume, since each
        // sample is compared in place.
        for (var i = 0; i < Blip.Samples.Length - 1; i++)
        {
            Assert.True(Math.Abs(Blip.Samples[i] * 0.5f - output[i]) < 1e-3, $"sample {i}: {output[i]}");
        }
        Assert.All(output[Blip.Samples.Length..], s => Assert.Equal(0f, s));
        // Rendering past the clip's end is enough to free the voice; no further sync is made.
        Assert.Equal(0, m.VoiceCount);
        m.Cue("horn", 1f); // no such sound: nothing plays
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void ValuesThatAreNotNumbers_AreSilence_NotNoise()
    {
        var m = new Mixer(new[] { Steady });
        var output = Frames(m, new object(), 10, new VoiceRequest("steady", true, 1, true, 0f, float.NaN, float.PositiveInfinity, float.NaN));
        // A NaN that got through would fail here too, as it does not equal 0.
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void TheMix_NeverClips()
    {
        var m = new Mixer(new[] { Steady });
        // Six keys make six voices of 0.5 each, a sum of 3.0 and so well beyond full scale.
        var keys = Enumerable.Range(0, 6).Select(_ => new object()).ToArray();
        var output = new float[20 * Frame];
        for (var f = 0; f < 20; f++)
        {
            m.BeginSync(1f, false);
            for (var k = 0; k < 6; k++)
            {
                m.Sync(keys[k], SteadyAt(1f));
            }
            m.EndSync();
            m.Render(output.AsSpan(f * Frame, Frame));
        }
        Assert.All(output, s => Assert.InRange(s, -0.99f, 0.99f));
        // Guards against keeping the limit by simply turning everything down: the sum must still
        // come out above 0.9.
        Assert.True(output[^1] > 0.9f);
    }
}
