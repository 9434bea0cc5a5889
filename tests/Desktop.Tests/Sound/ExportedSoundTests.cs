using Vireo.Desktop.Sound;
using Xunit.Abstractions;

namespace Vireo.Desktop.Tests.Sound;

/// <summary>The sounds as the export writes them, measured as a listener would hear them.</summary>
public sealed class ExportedSoundTests : IDisposable
{
    private static readonly HashSet<string> Loops = new(StringComparer.Ordinal) { "engine", "alarm", "squeal", "music" };

    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vireo-sounds-" + Guid.NewGuid().ToString("N"));

    public ExportedSoundTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void EveryExportedSound_IsMeasured()
    {
        var files = SoundExport.Export(folder);
        output.WriteLine(ClipFigures.Header);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var (s, rate) = Wav.Read(Path.Combine(folder, file));
            var f = ClipFigures.Of(name, s, rate, Loops.Contains(name));
            output.WriteLine(f.Row());
        }
    }
}
