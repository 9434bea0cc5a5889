using Vireo.Desktop.Sound;
using Xunit.Abstractions;

namespace Vireo.Desktop.Tests.Sound;

/// <summary>
/// The sounds as <c>--export-sounds</c> writes them, read back from the WAV files and measured as a
/// listener would hear them. The figures of every file are printed (run with a detailed console logger).
/// </summary>
public sealed class ExportedSoundTests : IClassFixture<ExportedSoundTests.Export>
{
    /// <summary>A step this many times the steps around it is heard as a click.</summary>
    private const double ClickLimit = 8;

    /// <summary>The highest peak allowed, dBFS: headroom, so nothing clips.</summary>
    private const double PeakLimitDb = -1;

    private readonly Export export;
    private readonly ITestOutputHelper output;

    public ExportedSoundTests(Export export, ITestOutputHelper output)
    {
        this.export = export;
        this.output = output;
    }

    /// <summary>One export for the class. VIREO_SOUNDS=DIR measures the WAV files of an earlier export instead (a before and after).</summary>
    public sealed class Export : IDisposable
    {
        private readonly string? made;

        public Export()
        {
            var given = Environment.GetEnvironmentVariable("VIREO_SOUNDS");
            Earlier = !string.IsNullOrEmpty(given);
            if (!Earlier)
            {
                made = Path.Combine(Path.GetTempPath(), "vireo-sounds-" + Guid.NewGuid().ToString("N"));
                SoundExport.Export(made);
            }
            var folder = Earlier ? given! : made!;
            var loops = SoundSynth.All().Where(c => c.Loop).Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var file in Directory.GetFiles(folder, "*.wav").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var (s, rate) = Wav.Read(file);
                // The engine renders are cut from a running engine; an earlier export's "engine" was a loop.
                var kind = loops.Contains(name) || (Earlier && name == "engine") ? ClipKind.Loop
                    : name.StartsWith("engine", StringComparison.Ordinal) ? ClipKind.Render
                    : ClipKind.OneShot;
                Samples[name] = s;
                Figures[name] = ClipFigures.Of(name, s, rate, kind);
            }
        }

        public bool Earlier { get; }

        public Dictionary<string, ClipFigures> Figures { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, float[]> Samples { get; } = new(StringComparer.Ordinal);

        public void Dispose()
        {
            if (made != null && Directory.Exists(made))
            {
                Directory.Delete(made, true);
            }
        }
    }

    [Fact]
    public void EverySound_IsExported_NeverClips_AndHasNoClick()
    {
        output.WriteLine(ClipFigures.Header);
        foreach (var f in export.Figures.Values)
        {
            output.WriteLine(f.Row());
        }
        if (!export.Earlier)
        {
            var expected = SoundSynth.Names.Concat(SoundExport.EngineSettings.Select(e => e.Name)).Append("engine-press");
            Assert.Equal(expected.Order(StringComparer.Ordinal), export.Figures.Keys.Order(StringComparer.Ordinal));
        }
        var faults = new List<string>();
        foreach (var f in export.Figures.Values)
        {
            if (f.Clips || f.PeakDb > PeakLimitDb)
            {
                faults.Add(FormattableString.Invariant($"{f.Name}: peak {f.PeakDb:F1} dBFS"));
            }
            if (f.ClickRatio > ClickLimit)
            {
                faults.Add(FormattableString.Invariant($"{f.Name}: a click at {f.ClickAt:F3} s, a step {f.ClickRatio:F1} times the steps around it"));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, double, double> SteadyLoops => new()
    {
        // name, largest swing of 10 ms levels over the loop (dB), quietest 10 ms (dBFS)
        { "squeal", 6, -25 },
        { "music", 25, -40 },
    };

    [Theory]
    [MemberData(nameof(SteadyLoops))]
    public void ALoopThatSoundsAllTheTime_HasNoPulseAndNoHole(string name, double swingDb, double floorDb)
    {
        var f = export.Figures[name];
        Assert.True(f.SeamRatio <= ClickLimit, FormattableString.Invariant($"{name}: its seam steps {f.SeamRatio:F1} times the steps around it"));
        Assert.True(f.SwingDb <= swingDb, FormattableString.Invariant($"{name}: its level swings {f.SwingDb:F1} dB as it loops"));
        Assert.True(f.FloorDb >= floorDb, FormattableString.Invariant($"{name}: a hole down to {f.FloorDb:F1} dBFS"));
    }

    [Fact]
    public void TheEngine_HasRealEnergyAbove200Hz_RumblesBetweenFirings_AndBrightensWithLoad()
    {
        var engines = export.Figures.Values.Where(f => f.Name.StartsWith("engine-", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(engines);
        Assert.All(engines, f => Assert.True(f.HighShare >= 0.3, FormattableString.Invariant($"{f.Name}: {f.HighShare:P0} of its energy above 200 Hz")));
        // A running engine, not a train of pops: at a steady setting no 10 ms falls 25 dB below the loudest.
        Assert.All(SoundExport.EngineSettings.Select(e => export.Figures[e.Name]), f => Assert.True(f.SwingDb <= 25, FormattableString.Invariant($"{f.Name}: its level swings {f.SwingDb:F1} dB between firings")));
        var half = export.Figures["engine-2500-half"].CentroidHz;
        var full = export.Figures["engine-2500-full"].CentroidHz;
        Assert.True(full > half * 1.15, FormattableString.Invariant($"at 2500 rpm the centroid is {half:F0} Hz at half and {full:F0} Hz at full throttle"));
    }

    [Theory]
    [InlineData("engine-idle", 850)]
    [InlineData("engine-2500-full", 2500)]
    [InlineData("engine-4500-full", 4500)]
    public void TheEngine_FiresTwiceARevolution(string name, double rpm)
    {
        // The strongest repetition between a half and one and a half firing periods is the firing period.
        var s = export.Samples[name];
        var period = SoundSynth.SampleRate * 60 / (rpm * 2);
        double Correlation(int lag)
        {
            double sum = 0;
            for (var i = 0; i + lag < s.Length; i++)
            {
                sum += s[i] * s[i + lag];
            }
            return sum;
        }
        var best = Enumerable.Range((int)(period * 0.5), (int)period).MaxBy(Correlation);
        Assert.InRange(best, period * 0.95, period * 1.05);
    }

    [Fact]
    public void TheAlarm_IsBandLimited()
    {
        // Over the beep, nothing stands above -50 dB of the 880 Hz tone away from its harmonics.
        var s = export.Samples["alarm"];
        const int n = 8192;
        var spectrum = ClipFigures.Spectrum(s, 1000, n);
        var bin = (double)SoundSynth.SampleRate / n;
        var fundamental = spectrum[(int)Math.Round(880 / bin)];
        var worst = 0.0;
        for (var k = 1; k < spectrum.Length; k++)
        {
            var hz = k * bin;
            var harmonic = Math.Round(hz / 880) * 880;
            if (Math.Abs(hz - harmonic) > 60)
            {
                worst = Math.Max(worst, spectrum[k]);
            }
        }
        var db = 20 * Math.Log10(worst / fundamental);
        Assert.True(db < -50, FormattableString.Invariant($"a partial off the harmonics at {db:F1} dB"));
    }
}
