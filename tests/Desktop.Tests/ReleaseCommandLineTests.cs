/*
 * Runs Program.Main in-process for the options that finish without opening the game, and checks
 * exit codes, usage text and the files written. The export test works in a temporary folder of its
 * own, which it deletes at the end.
 */
using Vireo.Desktop;
using Vireo.Game.State;

namespace Vireo.Desktop.Tests;

/// <summary>The options that need neither display nor sound card: the version and the sound export.</summary>
public class ReleaseCommandLineTests
{
    [Fact]
    public void Version_IsTheBuildsVersion_AndExitsZero()
    {
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
        // Three plain numbers and nothing after them: "1.4.0" passes, "1.4.0-beta" does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameInfo.Version);
        Assert.Equal(0, Program.Main(new[] { "--version" }));
        Assert.Contains("--version", CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("--export-sounds DIR", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void ExportSounds_WritesWavFiles_OrSaysWhyNot()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vireo-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--export-sounds", folder }));
            Assert.Contains(Path.Combine(folder, "music.wav"), Directory.GetFiles(folder));
            Assert.Contains(Path.Combine(folder, "engine-idle.wav"), Directory.GetFiles(folder));

            // A file where the folder should be: a clear error, exit 1.
            var blocked = Path.Combine(folder, "music.wav", "inside");
            // The path runs through music.wav, which the first export has just written, so the
            // folder cannot be created; the order of the two exports matters.
            Assert.Equal(1, Program.Main(new[] { "--export-sounds", blocked }));
            Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--export-sounds" }));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
