namespace Vireo.Desktop.Sound;

/// <summary>
/// The jeep's engine, made sample by sample: a four-cylinder four-stroke fires twice a revolution,
/// each firing a pulse — a soft thump and, the harder the engine works, a sharper crack and a burst
/// of noise — that rings in the exhaust's resonances (a low rumble, a mid bark near 400 Hz, an
/// intake rasp above 1 kHz). So the firing rate follows the rpm exactly and the timbre follows rpm
/// and load: at idle a slow, soft burble; under load a dense, bright growl that small speakers play.
/// The cylinders are not quite equal and each firing varies a little, as in a real engine.
/// </summary>
internal sealed class EngineSynth
{
    private const int Rate = SoundSynth.SampleRate;
    private const int Cylinders = 4;
    private const double IdleFiringHz = 850.0 / 60 * Cylinders / 2;

    private static readonly double[] CylinderGain = { 1.0, 0.84, 0.95, 0.88 };

    private readonly Dsp.Noise noise = new(11);
    private Dsp.BandPass rumble;
    private Dsp.BandPass bark;
    private Dsp.BandPass rasp;
    private Dsp.BandPass hum;
    private Dsp.LowPass tone;
    private Dsp.HighPass edge;
    private Dsp.HighPass floor;
    private double phase;
    private double since = 1;
    private double strength = 1;
    private double wobble;
    private int cylinder;

    /// <summary>Overall level: the engine is the sound of a level, idling about as loud as the menu music.</summary>
    private const double Level = 1.0;

    /// <summary>The next sample at <paramref name="rpm"/> and load 0–1.</summary>
    public double Next(double rpm, double load)
    {
        load = Math.Clamp(load, 0, 1);
        var hz = Math.Clamp(rpm, 300, 8000) / 60 * Cylinders / 2;
        var rev = Math.Clamp(rpm / 5200, 0, 1.2);
        phase += hz * (1 + wobble) / Rate;
        if (phase >= 1)
        {
            phase -= 1;
            since = phase / (hz / Rate);
            cylinder = (cylinder + 1) % Cylinders;
            strength = CylinderGain[cylinder] * (1 + 0.07 * noise.Next());
            wobble = 0.02 * noise.Next();
        }
        else
        {
            since++;
        }
        var t = since / Rate;

        // More firings a second carry more energy: each is a little weaker as the rpm rises.
        var each = strength * Math.Pow(hz / IdleFiringHz, -0.4);
        var soft = 0.005 - 0.0015 * Math.Min(rev, 1);
        var sharp = 0.0009 - 0.0005 * load;
        var thump = Pulse(t, soft);
        var crack = Pulse(t, sharp);
        // The exhaust's puff: long and soft when the engine idles, short and hard under load.
        var burst = noise.Next() * (1 - Math.Exp(-t / 0.0008)) * Math.Exp(-t / (0.008 - 0.004 * load));
        var push = each * (0.4 * thump + (0.2 + 1.0 * load) * crack);
        var breath = each * (0.3 + 0.5 * load + 0.2 * rev) * burst;

        // Resonances ring on between firings (gain Q at their centre: the narrower, the longer they ring).
        const double rumbleQ = 3.5, barkQ = 5, raspQ = 1.4;
        var low = rumbleQ * rumble.Step(push, 85 + 50 * rev, rumbleQ);
        // The bark and the rasp hear the firing's edge, not its low body (that is the rumble's).
        var sharpened = edge.Step(push, 160);
        var mid = barkQ * bark.Step(sharpened + 0.4 * breath, 260 + 240 * rev + 60 * load, barkQ);
        var high = raspQ * rasp.Step(breath + 0.2 * sharpened, 1300 + 500 * load + 400 * rev, raspQ);
        // The valve train and the fan: a faint steady hiss under it all.
        var whirr = 0.03 * (1 + rev) * hum.Step(noise.Next(), 900 + 600 * rev, 0.8);
        var y = (0.2 + 0.15 * load) * low + (1.0 - 0.45 * load) * mid + (0.35 + 1.1 * load) * high + 0.1 * push + whirr;
        // Off load and low in the revs the engine is quieter, but not so quiet that small speakers lose it.
        y *= 1 + 0.8 * (1 - load) * (1 - Math.Min(rev, 1));
        y = tone.Step(y, 1500 + 4500 * load + 1500 * rev);
        y = floor.Step(y, 28);
        return Level * Math.Tanh(1.4 * y);
    }

    /// <summary>A smooth pulse rising from zero (flat at first) to 1 at <paramref name="width"/> seconds and falling away.</summary>
    private static double Pulse(double t, double width)
    {
        var x = t / width;
        return x * x * Math.Exp(2 * (1 - x));
    }
}
